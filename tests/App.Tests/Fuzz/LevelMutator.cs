/*
 * Turns the text of a level file into a damaged one, chosen entirely by a seed. Mutate creates one
 * Random and passes it on, and each later choice draws from it in turn. Adding, removing or
 * reordering draws, or changing the length of a table, therefore changes what existing seeds
 * produce. Two kinds of damage work on raw characters or cut the text, and may leave it
 * unreadable; MutateTree edits the parsed tree and writes JSON again.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Ragdrag.App.Tests.Fuzz;

/// <summary>
/// Seeded breakage of a level file: one change per case, picked from the kinds of damage a hand edit,
/// a bad merge or a broken disk makes (odd numbers, odd strings, removed or doubled parts, values of
/// the wrong kind, a cut or a stray byte). The same seed gives the same text.
/// </summary>
internal static class LevelMutator
{
    /// <summary>
    /// Kept as text so that values C# could not hold can be written: 1e39 is beyond float, 1e400
    /// beyond double, and 2147483648 is one more than the largest int.
    /// </summary>
    private static readonly string[] Numbers =
        ["0", "-1", "1e15", "-1e15", "1e38", "1e39", "-3.4e38", "1e-45", "123456789", "2147483648", "-0.0", "1e400", "0.5"];

    private static readonly JsonNode?[] OddValues =
        [null, true, 0, -7, 1e30, "NaN", "Infinity", "", "Nope", "../Outside", "\u0001\u0002", new JsonObject(), new JsonArray()];

    public static string Mutate(string text, int seed)
    {
        var random = new Random(seed);
        // Of ten equal draws, 0 to 2 replace a number, 3 to 7 change the tree, 8 cuts the text
        // short by at least one character, and 9 inserts a stray one.
        return random.Next(10) switch
        {
            < 3 => ReplaceNumber(text, random),
            < 8 => MutateTree(text, random),
            8 => text[..random.Next(text.Length)],
            _ => InsertByte(text, random),
        };
    }

    private static string ReplaceNumber(string text, Random random)
    {
        var numbers = new List<(int Start, int Length)>();
        for (int i = 0; i < text.Length; i++)
        {
            // A number may not start after a letter, digit, point, quote or minus, which keeps out
            // the digits of a name like Level01 and the middle of a number already begun.
            if (!(char.IsAsciiDigit(text[i]) || text[i] == '-') || i > 0 && (char.IsAsciiLetterOrDigit(text[i - 1]) || text[i - 1] is '.' or '"' or '-')) continue;
            int end = i + 1;
            while (end < text.Length && (char.IsAsciiDigit(text[end]) || text[end] is '.' or 'e' or 'E' or '-' or '+')) end++;
            // A quote straight after the digits means they end a string, as in "Crate 2".
            if (end < text.Length && text[end] == '"') continue;
            numbers.Add((i, end - i));
            i = end;
        }
        if (numbers.Count == 0) return text;
        var (start, length) = numbers[random.Next(numbers.Count)];
        return text[..start] + Numbers[random.Next(Numbers.Length)] + text[(start + length)..];
    }

    private static string MutateTree(string text, Random random)
    {
        // The input must be valid JSON, as Parse throws otherwise.
        var root = JsonNode.Parse(text)!;
        var places = new List<JsonNode>();
        Collect(root, places);
        var target = places[random.Next(places.Count)];
        switch (random.Next(4))
        {
            case 0: // take it away
                Remove(target);
                break;
            case 1: // put a copy beside it
                // A node can have only one parent, so the copy has to be a clone. An object cannot
                // hold one name twice, so there an odd value is put in instead.
                if (target.Parent is JsonArray array) array.Insert(array.IndexOf(target), target.DeepClone());
                else Replace(target, OddValues[random.Next(OddValues.Length)]?.DeepClone());
                break;
            case 2: // a value of another kind
                Replace(target, OddValues[random.Next(OddValues.Length)]?.DeepClone());
                break;
            default: // a very long string
                Replace(target, new string((char)('A' + random.Next(26)), 1 + random.Next(200_000)));
                break;
        }
        return root.ToJsonString();
    }

    private static void Collect(JsonNode node, List<JsonNode> places)
    {
        // The root has no parent and is left out, since it could be neither removed nor replaced.
        // Null values are skipped too, having no node to point at.
        if (node.Parent is not null) places.Add(node);
        if (node is JsonObject o) foreach (var (_, value) in o) { if (value is not null) Collect(value, places); }
        else if (node is JsonArray a) foreach (var value in a) { if (value is not null) Collect(value, places); }
    }

    private static void Remove(JsonNode node)
    {
        if (node.Parent is JsonArray array) array.Remove(node);
        else if (node.Parent is JsonObject o) o.Remove(node.GetPropertyName());
    }

    private static void Replace(JsonNode node, JsonNode? value)
    {
        // IndexOf finds the node by reference, so a sibling with an equal value is not replaced by
        // mistake.
        if (node.Parent is JsonArray array) array[array.IndexOf(node)] = value;
        else if (node.Parent is JsonObject o) o[node.GetPropertyName()] = value;
    }

    private static string InsertByte(string text, Random random)
    {
        // The upper bound is one past the length, so the character can also land after the end of
        // the text.
        int at = random.Next(text.Length + 1);
        const string strays = "{}[],:\"\\\0\u00ff";
        char stray = strays[random.Next(strays.Length)];
        return new StringBuilder(text).Insert(at, stray).ToString();
    }
}
