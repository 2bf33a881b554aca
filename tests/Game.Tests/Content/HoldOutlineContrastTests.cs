using System.Text.RegularExpressions;
using Ragdrag.Platform.Animation;
using Ragdrag.Platform.Content;

namespace Ragdrag.Game.Tests.Content;

/// <summary>
/// The hold outline reads on every colour a ragdoll wears: against each shirt of the levels and the
/// figure's own skin, shirt, trousers and shoes, lit anywhere from the shade (ambient light only)
/// to full light, one of its two rings stands out at 4.5:1 or more, and the rings against each other.
/// </summary>
public partial class HoldOutlineContrastTests
{
    [GeneratedRegex("\"(?:shirt|skin|trousers|shoe)Color\": \\[([^\\]]*)\\]")]
    private static partial Regex WornColor();

    /// <summary>Every colour a figure wears: the levels' own and the figure's defaults.</summary>
    public static TheoryData<string> Worn()
    {
        var colours = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(ResourceStore.FindContentRoot(), "*.json", SearchOption.AllDirectories))
            foreach (Match m in WornColor().Matches(File.ReadAllText(file))) colours.Add(string.Join(",", m.Groups[1].Value.Split(',').Take(3).Select(v => v.Trim())));
        var figure = new MannequinMesh();
        foreach (var c in new[] { figure.skinColor, figure.shirtColor, figure.trousersColor, figure.shoeColor })
            colours.Add(FormattableString.Invariant($"{c.R},{c.G},{c.B}"));
        return new TheoryData<string>(colours);
    }

    [Theory]
    [MemberData(nameof(Worn))]
    public void OneRingOfTheOutlineStandsOutAgainstTheColourInShadeAndInLight(string worn)
    {
        var v = worn.Split(',').Select(s => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        var colour = new Color(v[0], v[1], v[2], 1f);
        var outer = new PlayerHand().holdColor;
        var inner = PartHalo.InnerRingColor;
        Assert.True(Wcag.Contrast(outer, inner) >= 4.5, $"the rings against each other {Wcag.Contrast(outer, inner):0.0}:1");
        var light = Light.DefaultColor * Light.DefaultIntensity;
        for (int i = 0; i <= 10; i++)
        {
            // The lit shader: ambient everywhere, plus the light by how squarely it falls.
            var a = Light.DefaultAmbient;
            var lit = new Color(colour.R * (a.R + light.R * i / 10f), colour.G * (a.G + light.G * i / 10f), colour.B * (a.B + light.B * i / 10f), 1f);
            double best = Math.Max(Wcag.Contrast(outer, lit), Wcag.Contrast(inner, lit));
            Assert.True(best >= 4.5, $"{worn} lit at {i / 10f:0.0}: best ring {best:0.00}:1");
        }
    }
}
