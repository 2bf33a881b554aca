namespace Ragdrag.Game.Tests.GameFrame;

/// <summary>The main manager enabled again: the whole boot runs again on the real game scene.</summary>
public class RebootTests
{
    [Fact]
    public void ARepeatedBootKeepsTheTemplatesAsAuthoredAndPlaysOneLevel()
    {
        using var game = new GameSession(savedText: "{\"level\":7}\n");
        game.Host.RunFrames(5);
        var manager = game.Scene.FindFirst<LevelManager>(includeInactive: true)!;
        int templates = manager.maxLevel;
        var first = manager.Transform.GetChild(0).Name;

        var main = game.Scene.FindFirst<MainManager>()!;
        main.Enabled = false;
        main.Enabled = true;
        game.Host.RunFrames(5);

        Assert.Equal(templates, manager.maxLevel);
        Assert.Equal(templates + 1, manager.Transform.ChildCount);
        Assert.Single(Enumerable.Range(0, manager.Transform.ChildCount), i => manager.Transform.GetChild(i).SceneObject.ActiveSelf);

        // Level 8 wraps onto the first template, not onto a copy of the level played before the reboot.
        game.PressKey(Key.Up);
        Assert.True(game.Host.RunUntil(() => game.LevelStarts().Count == 3, 400));
        Assert.Equal(first + "(Clone)", Data.level!.Name);
        Assert.Empty(game.Errors());
    }
}
