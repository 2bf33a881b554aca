/*
 * Pins down the array extensions: searches return the first match, ForEach goes in index order,
 * and a null predicate or action is accepted without an exception.
 */
namespace Ragdrag.Game.Tests.Support;

public class ArrayExtensionTests
{
    private static readonly string[] Words = ["ant", "bee", "bat", "cow"];

    /// <summary>
    /// Both "bee" and "bat" start with b, so 1 and not 2 shows that the lowest index wins.
    /// </summary>
    public static TheoryData<string[], Predicate<string>?, int> Searches => new()
    {
        { [], s => true, -1 },
        { Words, null, -1 },
        { Words, s => s.StartsWith('z'), -1 },
        { Words, s => s.StartsWith('b'), 1 },
        { Words, s => s == "cow", 3 },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void IndexOfAndFindReturnTheFirstMatchInIndexOrder(string[] array, Predicate<string>? predicate, int expected)
    {
        Assert.Equal(expected, array.IndexOf(predicate));
        // A search without a match gives null here, in step with the -1 above.
        Assert.Equal(expected < 0 ? null : array[expected], array.Find(predicate));
    }

    [Fact]
    public void ForEachVisitsInIndexOrderAndAMissingActionDoesNothing()
    {
        var visited = new List<string>();
        Words.ForEach(s => visited.Add(s));
        Words.ForEach((s, i) => visited.Add(i + s));
        Assert.Equal(["ant", "bee", "bat", "cow", "0ant", "1bee", "2bat", "3cow"], visited);

        // The casts choose the overload, since a bare null would fit both.
        Words.ForEach((Action<string>?)null);
        Words.ForEach((Action<string, int>?)null);
    }
}
