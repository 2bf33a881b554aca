/*
 * Checks which template a level manager picks for a level number and how it turns that template
 * into the level being played. The constructor builds a headless engine with templates A, B and C
 * under the manager, puts a new UserData in the static Data.user and calls Initialize. Most tests
 * then go through Start, which writes the level number to Data.user and reads the played level
 * back from Data.level.
 */
namespace Ragdrag.Game.Tests.GameFrame;

/// <summary>Template selection and the first-load mode on a level manager built in code.</summary>
public sealed class LevelManagerTests : IDisposable
{
    private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "ragdrag-levels-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;
    private readonly LevelManager manager;

    public LevelManagerTests()
    {
        host = new HeadlessHost(new EngineOptions { DataDirectory = dataDirectory, LogToConsole = false });
        manager = host.Engine.Scene.CreateObject("Levels").AddComponent<LevelManager>();
        foreach (var name in new[] { "A", "B", "C" })
        {
            var level = host.Engine.Scene.CreateObject(name, manager.Transform);
            level.AddComponent<Level>();
            // The letter gives each template its own x (A 0, B 1, C 2), so a test can tell whether
            // a copy starts from the authored pose.
            level.Transform.LocalPosition = new Vector3(name[0] - 'A', 0f, 0f);
        }
        Data.user = new UserData();
        manager.Initialize();
    }

    public void Dispose()
    {
        host.Dispose();
        // Directory.Delete throws on a missing directory, and a test that saves nothing may leave
        // none behind.
        if (Directory.Exists(dataDirectory)) Directory.Delete(dataDirectory, recursive: true);
    }

    /// <summary>
    /// Returns the name of the played level. The number has to be in Data.user before StartLevel,
    /// which takes no argument.
    /// </summary>
    private string Start(int number)
    {
        Data.user.level = number;
        manager.StartLevel();
        return Data.level!.Name;
    }

    [Fact]
    public void InitializeCountsTheTemplatesAndHidesThemAll()
    {
        Assert.Equal(3, manager.maxLevel);
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(manager.Transform.GetChild(i).SceneObject.ActiveSelf));
        // Level numbers count from 1 and wrap around the templates: level 5 of 3 gives index (5 -
        // 1) % 3 = 1, which is B.
        Assert.Equal("B", manager.GetLevelPrefab(5)!.Name);
    }

    [Fact]
    public void EachStartPlaysAFreshActiveCopyAndDestroysThePreviousOne()
    {
        Assert.Equal("A(Clone)", Start(1));
        var first = Data.level!;
        Assert.True(first.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(0f, 0f, 0f), first.Transform.LocalPosition);
        host.RunFrame();

        // Level 4 wraps to index 0, so A is played twice running and only the object's identity
        // shows that a new copy was made.
        Assert.Equal("A(Clone)", Start(4));
        Assert.NotSame(first, Data.level);
        Assert.Equal("LevelManager: A(Clone)", manager.Name);
        host.RunFrame();
        Assert.True(first.IsDestroyed);
        // Three templates and the one played copy; the copy before it has left the children by the
        // end of the frame.
        Assert.Equal(4, manager.Transform.ChildCount);
    }

    [Fact]
    public void FirstLoadPlaysTheSceneChildItselfAndLeavesAPristineCopyAsTheTemplate()
    {
        manager.firstLoadEnabled = true;
        var sceneChild = manager.Transform.GetChild(1).SceneObject;

        Assert.Equal("B(Clone)", Start(2));
        Assert.Same(sceneChild, Data.level!.SceneObject);
        Assert.True(sceneChild.ActiveSelf);
        Assert.False(manager.firstLoad);
        // The pristine copy takes over index 1 and the played child moves to the end, because
        // templates are found by child index and a shift would change which level a number
        // selects.
        var pristine = manager.Transform.GetChild(1).SceneObject;
        Assert.Equal(("B", false), (pristine.Name, pristine.ActiveSelf));
        Assert.Same(sceneChild, manager.Transform.GetChild(3).SceneObject);

        // From now on copies are made as usual.
        Assert.Equal("C(Clone)", Start(3));
    }

    [Fact]
    public void AfterAFirstLoadRetriesStartFromTheAuthoredLevelAndTheTemplatesKeepTheirOrder()
    {
        manager.firstLoadEnabled = true;
        Start(2);
        var played = Data.level!;
        played.Transform.LocalPosition = new Vector3(9f, 9f, 9f); // what play did to it

        // A retry in the same frame, while the played child still stands among the children.
        Assert.Equal("B(Clone)", Start(2));
        Assert.NotSame(played, Data.level);
        // B was authored at x = 1, so the retry was copied from the pristine template and not from
        // the child that had been moved to 9, 9, 9.
        Assert.Equal(new Vector3(1f, 0f, 0f), Data.level!.Transform.LocalPosition);

        var names = new List<string>();
        // Levels 3 to 7 give the indices 2, 0, 1, 2, 0. A played child left among the first three,
        // or a changed order, would show up in the names.
        for (int level = 3; level <= 7; level++)
        {
            host.RunFrame();
            names.Add(Start(level));
        }
        Assert.Equal(["C(Clone)", "A(Clone)", "B(Clone)", "C(Clone)", "A(Clone)"], names);
    }

    [Fact]
    public void ATemplateWithoutALevelCannotStartAndSaysWhichOneItIs()
    {
        host.Engine.Scene.CreateObject("Broken", manager.Transform);
        // Counts the children again, so the broken one becomes the fourth template and level 4
        // reaches it at index 3 instead of wrapping to A.
        manager.Initialize();
        Assert.Null(manager.GetLevelPrefab(4));
        var e = Assert.Throws<InvalidOperationException>(() => Start(4));
        Assert.Contains("'Broken'", e.Message);
    }

    [Fact]
    public void DebugActiveShowsOnlyTheTemplateOfTheSavedLevel()
    {
        // DebugActive works from the save file, not from Data.user. A stored 0 is raised to 1 and
        // written back, which selects A; the 6 further down gives (6 - 1) % 3 = 2, which is C.
        SaveDataUtil.Save(UserData.FilePath, "{\"level\":0}");
        manager.DebugActive();
        Assert.Equal([true, false, false], Enumerable.Range(0, 3).Select(i => manager.Transform.GetChild(i).SceneObject.ActiveSelf));
        Assert.Equal("{\"level\":1}\n", SaveDataUtil.Load(UserData.FilePath));

        SaveDataUtil.Save(UserData.FilePath, "{\"level\":6}");
        manager.DebugActive();
        Assert.Equal([false, false, true], Enumerable.Range(0, 3).Select(i => manager.Transform.GetChild(i).SceneObject.ActiveSelf));
    }
}
