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
        // Level 8 selects the template at index 7 mod the template count, as authored.
        var eighth = manager.Transform.GetChild(7 % templates).Name;

        var main = game.Scene.FindFirst<MainManager>()!;
        main.Enabled = false;
        main.Enabled = true;
        game.Host.RunFrames(5);

        Assert.Equal(templates, manager.maxLevel);
        Assert.Equal(templates + 1, manager.Transform.ChildCount);
        Assert.Single(Enumerable.Range(0, manager.Transform.ChildCount), i => manager.Transform.GetChild(i).SceneObject.ActiveSelf);

        // Level 8 plays its authored template, not a copy of the level played before the reboot.
        game.PressKey(Key.Up);
        Assert.True(game.Host.RunUntil(() => game.LevelStarts().Count == 3, 400));
        Assert.Equal(eighth + "(Clone)", Data.level!.Name);
        Assert.Empty(game.Errors());
    }
}
