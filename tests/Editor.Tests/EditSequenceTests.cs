/*
 * Runs short edit scripts against a new level and compares the outcome in a compact notation.
 * Apply turns each step into a call on the editor, with one frame after it, and then the level is
 * saved. One Describe reads the saved JSON, the other the live objects in the editor's view, and
 * both must give the expected text. The two overloads therefore have to keep the same notation and
 * leave out the same things.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Ragdrag.Editor.Tests;

/// <summary>Edits made on a new level in the running editor, one frame apart, and the level file they save.</summary>
public sealed class EditSequenceTests
{
    /// <summary>
    /// The rows also fix the editor's rules: positions snap (1.1 to 1), angles too (37 to 30) and
    /// sizes too (6.1 to 6). A second Crate is named Crate2, a duplicate lands 0.5 further along
    /// both axes, and a new edit after an undo leaves nothing to redo.
    /// </summary>
    [Theory]
    [InlineData("place Crate 1 2", "Crate@1,2")]
    [InlineData("place Crate 1.1 2.1", "Crate@1,2")]
    [InlineData("place Crate 1 2; place Crate 0 0", "Crate@1,2 Crate2@0,0")]
    [InlineData("place Crate 1 2; move Crate -1 3", "Crate@-1,3")]
    [InlineData("place Crate 1 2; move Crate -1 3; undo", "Crate@1,2")]
    [InlineData("place Crate 1 2; move Crate -1 3; undo; redo", "Crate@-1,3")]
    [InlineData("place Crate 1 2; undo; undo", "")]
    [InlineData("place Crate 1 2; undo; place Ball 0 1; redo", "Ball@0,1")]
    [InlineData("place Crate 1 2; rotate Crate 37", "Crate@1,2 r30")]
    [InlineData("place Ground block 0 -0.5; scale Ground 6.1 1", "Ground@0,-0.5 s6,1")]
    [InlineData("place Crate 1 2; duplicate Crate", "Crate@1,2 Crate2@1.5,2.5")]
    [InlineData("place Crate 1 2; delete Crate", "")]
    [InlineData("place Crate 1 2; delete Crate; undo", "Crate@1,2")]
    [InlineData("place Ragdoll 0.5 0; place Ragdoll 2 0; undo; redo; undo", "Player/Ragdoll@0.5,0")]
    public void A_sequence_of_edits_saves_the_level_it_describes(string edits, string expected)
    {
        using var session = new EditorSession();
        var editor = session.Editor;
        foreach (var edit in edits.Split("; "))
        {
            Apply(editor, edit);
            session.RunFrames(1);
        }
        // The file is read only after the save; until then the edits need not be on disk.
        Assert.True(editor.Save(), editor.Message);
        var saved = File.ReadAllText(editor.Place.Store.LevelFile(editor.Level.Name));
        Assert.Equal(expected, Describe(saved));
        // The shown copy is the saved tree: the same objects in the same places.
        Assert.Equal(expected, Describe(editor.View!));
    }

    private static void Apply(LevelEditor editor, string edit)
    {
        var words = edit.Split(' ');
        // Parses with the invariant culture, so "0.5" means the same on a machine that writes
        // decimals with a comma.
        float N(int i) => float.Parse(words[i], CultureInfo.InvariantCulture);
        switch (words[0])
        {
            case "place":
                // A palette label may contain spaces, so it is everything between the verb and the
                // last two words: "place Ground block 0 -0.5" gives "Ground block" at (0, -0.5).
                var label = string.Join(' ', words[1..^2]);
                Assert.True(editor.PlaceAt(editor.Palette.Single(e => e.Label == label), new Vector2(N(words.Length - 2), N(words.Length - 1))), editor.Message);
                break;
            case "move":
                // The other verbs take the object's name, not its palette label: what was placed
                // as "Ground block" is selected as "Ground".
                editor.Select(words[1]);
                Assert.True(editor.MoveSelected(new Vector2(N(2), N(3))), editor.Message);
                break;
            case "rotate":
                editor.Select(words[1]);
                Assert.True(editor.RotateSelected(N(2)), editor.Message);
                break;
            case "scale":
                editor.Select(words[1]);
                Assert.True(editor.ScaleSelected(new Vector2(N(2), N(3))), editor.Message);
                break;
            case "duplicate":
                editor.Select(words[1]);
                Assert.True(editor.DuplicateSelected(), editor.Message);
                break;
            case "delete":
                editor.Select(words[1]);
                Assert.True(editor.DeleteSelected(), editor.Message);
                break;
            case "undo":
                // No result is asserted, so a row may undo more often than there are edits.
                editor.Undo();
                break;
            case "redo":
                editor.Redo();
                break;
            default:
                // An unknown verb fails the row instead of being skipped, which could let a
                // misspelled script pass.
                throw new ArgumentException(edit);
        }
    }

    /// <summary>"Name@x,y r30 s6,1" for each placed object of a level file (the new level's camera, player, hand and frame left out).</summary>
    private static string Describe(string levelFile)
    {
        var root = JsonNode.Parse(levelFile)!;
        var parts = new List<string>();
        void Add(JsonNode node, string prefix)
        {
            var name = prefix + (string)node["name"]!;
            if (name is "LevelCamera" or "CameraTarget" or "Player/Hand") return;
            if (name == "Player")
            {
                foreach (var child in node["children"]!.AsArray()) Add(child!, "Player/");
                return;
            }
            // A node without a position counts as standing at 0,0.
            var p = node["position"] as JsonArray;
            var s = p is null ? $"{name}@0,0" : $"{name}@{(float)p[0]!},{(float)p[1]!}";
            if (node["rotation"] is JsonArray r) s += $" r{(float)r[2]!}";
            // Only names starting with Ground show a scale, and only when it is not 4 by 1. The
            // scale of other objects is not compared at all.
            if (node["scale"] is JsonArray sc && name.StartsWith("Ground", StringComparison.Ordinal) && ((float)sc[0]! != 4 || (float)sc[1]! != 1)) s += $" s{(float)sc[0]!},{(float)sc[1]!}";
            parts.Add(s);
        }
        // Entries keep the order of the children in the file, so expected texts list objects in
        // that order.
        foreach (var child in root["children"]!.AsArray()) Add(child!, "");
        return string.Join(' ', parts);
    }

    /// <summary>The same description read off the shown copy's transforms.</summary>
    private static string Describe(SceneObject view)
    {
        var parts = new List<string>();
        void Add(Transform t, string prefix)
        {
            var name = prefix + t.SceneObject.Name;
            if (name is "LevelCamera" or "CameraTarget" or "Player/Hand") return;
            if (name == "Player")
            {
                for (int i = 0; i < t.ChildCount; i++) Add(t.GetChild(i), "Player/");
                return;
            }
            var p = t.LocalPosition;
            var s = FormattableString.Invariant($"{name}@{p.X},{p.Y}");
            // A zero angle is left out here, to match a file node that has no rotation.
            var z = Platform.Content.EulerHints.LocalEuler(t).Z;
            if (z != 0) s += FormattableString.Invariant($" r{z}");
            // Same rule as for the file, 4 by 1 left out; changing it in one overload only would
            // make the two texts differ.
            if (name.StartsWith("Ground", StringComparison.Ordinal) && (t.LocalScale.X != 4 || t.LocalScale.Y != 1)) s += FormattableString.Invariant($" s{t.LocalScale.X},{t.LocalScale.Y}");
            parts.Add(s);
        }
        // Starts at the children, so the level's root object is not described, as with the file.
        for (int i = 0; i < view.Transform.ChildCount; i++) Add(view.Transform.GetChild(i), "");
        return string.Join(' ', parts);
    }
}
