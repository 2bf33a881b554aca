/*
 * Builds a shared level file for each case, imports it into an empty level store and checks both
 * the outcome and what the store holds afterwards. The valid parts come from the game's Level01
 * and its solution, and each case damages one of them or replaces the whole text. A refused import
 * must return null with a telling reason and leave the store empty.
 */
using System.Text.Json.Nodes;
using Ragdrag.Platform.Content;

namespace Ragdrag.Editor.Tests;

/// <summary>A shared level file is taken in only whole: a level that reads and starts, with a solution that clears it.</summary>
public sealed class ImportTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ragdrag-import-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Theory]
    [InlineData("not json", "cannot read shared.level.json")]
    [InlineData("""{ "name": "../x", "level": {}, "solution": "" }""", "\"name\" must be a level name")]
    [InlineData("""{ "name": "Mine", "level": "text", "solution": "" }""", "a shared level holds \"name\", \"level\"")]
    [InlineData("LEVEL:unknownField", "Mine.json: Level01: wings: unknown key")]
    [InlineData("LEVEL:noRagdoll", "'Level01/Player' cannot start: it holds no ragdoll")]
    [InlineData("SOLUTION:10 jump 3 4", "unknown event 'jump'")]
    [InlineData("SOLUTION:10 press 1 1\n11 release 1 1", "the solution does not clear the level")]
    [InlineData("OK", "")]
    public void A_shared_file_is_imported_only_when_it_is_whole(string shared, string problem)
    {
        var content = ResourceStore.FindContentRoot();
        var level = JsonNode.Parse(File.ReadAllText(Path.Combine(content, "Levels", "Level01.json")))!.AsObject();
        string solution = File.ReadAllText(Path.Combine(content, "Levels", "Solutions", "Level01.txt"));
        // An extra key at the root is enough to have the level refused.
        if (shared == "LEVEL:unknownField") level["wings"] = 2;
        if (shared == "LEVEL:noRagdoll")
        {
            var player = level["children"]!.AsArray().Single(c => (string?)c!["name"] == "Player")!;
            var children = player["children"]!.AsArray();
            // Only the ragdoll goes, so the level still reads and the refusal comes from the check
            // that it can start.
            children.Remove(children.Single(c => (string?)c!["name"] == "Ragdoll"));
        }
        if (shared.StartsWith("SOLUTION:", StringComparison.Ordinal)) solution = shared["SOLUTION:".Length..];
        // Raw texts are written untouched. The other cases are wrapped under the name "Mine" while
        // the level's root stays "Level01", which is why one message names Mine.json and another
        // 'Level01/Player'.
        string text = shared.StartsWith('{') || shared == "not json" ? shared
            : new JsonObject { ["name"] = "Mine", ["level"] = level, ["solution"] = solution }.ToJsonString();
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "shared.level.json");
        File.WriteAllText(file, text);
        // The store gets its own subfolder, apart from the shared file.
        var store = new LevelStore(Path.Combine(folder, "data"));

        var name = store.Import(file, out var reason);

        if (problem.Length == 0)
        {
            Assert.Equal("Mine", name);
            Assert.Equal(["Mine"], store.Names());
            return;
        }
        Assert.Null(name);
        Assert.Contains(problem, reason, StringComparison.Ordinal);
        Assert.Empty(store.Names());
    }
}
