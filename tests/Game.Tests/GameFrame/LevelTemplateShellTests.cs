/*
 * Shows that keeping the level list as unbuilt shells changes nothing in how a level plays. One
 * test steps through every level of the real game scene and checks that only the played copy is
 * ever built. The other plays the same saved level twice, once from the normal content and once
 * from the WholeLevelsContent copy, and compares a text dump of each object. The altered content
 * is a class fixture, made once and shared by the tests of the class.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Ragdrag.TestSupport;

namespace Ragdrag.Game.Tests.GameFrame;

/// <summary>A copy of content/ whose level list carries an (empty) override on each level, so the scene holds whole copies of the levels instead of shells.</summary>
public sealed class WholeLevelsContent : IDisposable
{
    public WholeLevelsContent()
    {
        Root = ContentCopy.Into(Path.Combine(Path.GetTempPath(), "ragdrag-whole-levels-" + Guid.NewGuid().ToString("N")));
        var scenePath = Path.Combine(Root, "Scenes", "Game.json");
        var scene = JsonNode.Parse(File.ReadAllText(scenePath))!;
        var main = scene["children"]!.AsArray().Single(c => c!["name"]!.GetValue<string>() == "MainManager")!;
        var manager = main["children"]!.AsArray().Single(c => c!["name"]!.GetValue<string>() == "LevelManager")!;
        // The override changes no value; its presence alone makes the scene hold the level as a
        // whole copy. Single above throws if the scene no longer has exactly one manager of that
        // name.
        foreach (var level in manager["children"]!.AsArray()) level!["overrides"] = new JsonObject { ["Level"] = new JsonObject() };
        File.WriteAllText(scenePath, scene.ToJsonString());
    }

    public string Root { get; }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}

/// <summary>The level list of the real game scene holds its levels as shells: only a played copy is built, and it plays like a whole copy.</summary>
public sealed class LevelTemplateShellTests(WholeLevelsContent whole) : IClassFixture<WholeLevelsContent>
{
    /// <summary>
    /// Reads the static Data.game, so a GameSession has to be running. Only the first maxLevel
    /// children are templates; the played copy stands after them.
    /// </summary>
    private static List<SceneObject> Templates()
    {
        var manager = Data.game!.level;
        return Enumerable.Range(0, manager.maxLevel).Select(i => manager.Transform.GetChild(i).SceneObject).ToList();
    }

    [Fact]
    public void OnlyThePlayedLevelIsBuiltAndTheTemplatesStayShellsThroughAWholeCycle()
    {
        using var game = new GameSession();
        var host = game.Host;
        host.RunFrame();
        var templates = Templates();
        Assert.Equal(30, templates.Count);

        // Goes one past the count, so the last pass plays level 31, which wraps to index 30 % 30 =
        // 0. The Right key moves on to the next level for the following pass.
        for (int level = 1; level <= templates.Count + 1; level++)
        {
            Assert.Equal(templates[(level - 1) % templates.Count].Name + "(Clone)", Data.level!.Name);
            Assert.False(Data.level.SceneObject.IsUnbuiltShell);
            Assert.NotEqual(0, Data.level.Transform.ChildCount);
            Assert.All(templates, t => Assert.True(t.IsUnbuiltShell, $"{t.Name} was built while level {level} played"));
            game.PressKey(Key.Right);
            host.RunFrame();
        }
        Assert.Empty(game.Errors());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(17)]
    [InlineData(31)]
    public void APlayedLevelMovesExactlyLikeACopyOfTheWholeTemplate(int level)
    {
        var save = $"{{\"level\":{level}}}\n";
        List<string> shelled, copied;
        // The sessions run one after the other because both use the static Data. AnyShell must be
        // called inside the block, while its own session is the current one.
        using (var game = new GameSession(savedText: save))
        {
            shelled = Play(game);
            Assert.True(AnyShell());
        }
        using (var game = new GameSession(savedText: save, contentRoot: whole.Root))
        {
            copied = Play(game);
            // Guards the comparison: if the override stopped working, both runs would play from
            // shells and agree without proving anything.
            Assert.False(AnyShell());
        }
        // The first line of the dump is the level's name. Level 31 gives (31 - 1) % 30 + 1 = 1,
        // hence Level01(Clone).
        Assert.Equal($"Level{(level - 1) % 30 + 1:00}(Clone)", shelled[0]);
        Assert.Equal(copied, shelled);
    }

    private static bool AnyShell() => Templates().Any(t => t.IsUnbuiltShell);

    /// <summary>Two seconds of the level with nobody touching it, then every object of it: path, flags, components, pose.</summary>
    private static List<string> Play(GameSession game)
    {
        game.Host.RunFrames(120);
        Assert.Empty(game.Errors());
        var root = Data.level!.Transform;
        var lines = new List<string> { root.SceneObject.Name };
        // Inactive objects are included, so a part that is hidden in one run and shown in the
        // other is also caught.
        foreach (var t in root.SceneObject.GetComponentsInChildren<Transform>(includeInactive: true))
        {
            var o = t.SceneObject;
            var p = t.LocalPosition;
            var r = t.LocalRotation;
            // The R format keeps enough digits to tell any two different floats apart, so equal
            // lines mean equal poses with no tolerance; the invariant culture keeps the text
            // independent of the machine.
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"{o.Path} {o.ActiveSelf} {string.Join(",", o.Components.Select(c => c.GetType().Name))} {p.X:R} {p.Y:R} {p.Z:R} {r.X:R} {r.Y:R} {r.Z:R} {r.W:R}"));
        }
        return lines;
    }
}
