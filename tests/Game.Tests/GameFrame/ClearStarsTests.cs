using Ragdrag.Platform.Audio;

namespace Ragdrag.Game.Tests.GameFrame;

/// <summary>Par and stars: what a clear wins, how the clear screen shows it, and what the progress file keeps.</summary>
public sealed class ClearStarsTests
{
    public static TheoryData<int, float, int, float, int> Pars => new()
    {
        // par grabs, par seconds, grabs used, seconds used, stars
        { 0, 0f, 9, 99f, 3 },
        { 2, 0f, 2, 99f, 3 },
        { 2, 0f, 3, 1f, 1 },
        { 2, 10f, 1, 10f, 3 },
        { 2, 10f, 1, 10.5f, 2 },
        { 2, 10f, 3, 5f, 1 },
        { 0, 10f, 5, 12f, 2 },
    };

    [Theory]
    [MemberData(nameof(Pars))]
    public void AClearWinsOneStarAnotherWithinParGrabsAndTheThirdWithinParTimeToo(int parGrabs, float parSeconds, int grabs, float seconds, int stars)
        => Assert.Equal(stars, new LevelPar { grabs = parGrabs, seconds = parSeconds }.Stars(grabs, seconds));

    public static TheoryData<string?, int, int, int, bool, string> Clears => new()
    {
        // progress file before, par grabs, grabs made, stars, new best, progress file after
        { null, 1, 0, 3, true, "{\"stars\":[0,0,0,3]}\n" },
        { null, 1, 2, 1, true, "{\"stars\":[0,0,0,1]}\n" },
        { "{\"stars\":[0,0,0,1]}\n", 2, 2, 3, true, "{\"stars\":[0,0,0,3]}\n" },
        { "{\"stars\":[0,0,0,3]}\n", 1, 0, 3, false, "{\"stars\":[0,0,0,3]}\n" },
        { "{\"stars\":[0,0,0,3]}\n", 1, 2, 1, false, "{\"stars\":[0,0,0,3]}\n" },
    };

    /// <summary>
    /// Level 4 (breaking is its task), grabbed a few times and then broken with the B key: the clear
    /// screen pops the stars in one by one, each with a chime, and says "New best!" where it is one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Clears))]
    public void TheClearScreenPopsTheStarsInOneByOneAndTheProgressFileKeepsTheBest(string? before, int parGrabs, int grabs, int stars, bool newBest, string after)
    {
        using var game = new GameSession(savedText: "{\"level\":4}\n");
        var progressFile = Path.Combine(game.DataDirectory, "GitIgnore", "SaveData", "progress_data.txt");
        if (before is not null) File.WriteAllText(progressFile, before);
        Data.game!.level.Transform.GetChild(3).SceneObject.GetComponent<Level>()!.par.grabs = parGrabs;
        var host = game.Host;
        host.RunFrames(30);
        var level = Data.level!;
        for (int i = 0; i < grabs; i++)
        {
            var chest = level.player!.ragdolls[0].joints.First(j => j.bone == Ragdrag.Platform.Animation.HumanoidBone.Chest);
            var p = Data.game.mainCamera!.WorldToScreenPoint(chest.rigidbody!.WorldCenterOfMass);
            host.Input.PointerDown(new Vector2(p.X, p.Y));
            host.RunFrame();
            host.Input.PointerUp(new Vector2(p.X, p.Y));
            host.RunFrame();
        }
        Assert.Equal(grabs, level.player!.hand!.Grip.Grabs);
        var silent = (SilentAudioBackend)AudioService.Of(host.Engine).Backend;
        game.PressKey(Key.B);
        Assert.True(host.RunUntil(() => level.clearLevel, 200), "breaking him did not clear level 4");
        silent.ClearPlayed();

        var slots = Enumerable.Range(1, 3).Select(i => game.Scene.Find($"Canvas/ClearLevel/Root/Stars/Star{i}")!.GetComponent<Text>()!).ToArray();
        var wonAt = new int[3];
        int frame = 0;
        var root = game.Scene.Find("Canvas/ClearLevel/Root")!;
        do
        {
            host.RunFrame();
            frame++;
            for (int i = 0; i < 3; i++)
                if (wonAt[i] == 0 && slots[i].text == UiClearStars.Won) wonAt[i] = frame;
            if (frame == 1)
            {
                Assert.Equal(newBest ? UiClearLevel.NewBestText : "", game.Scene.Find("Canvas/ClearLevel/Root/NewBest")!.GetComponent<Text>()!.text);
                Assert.Equal(UiClearLevel.StatsText(level.Result), game.Scene.Find("Canvas/ClearLevel/Root/Stats")!.GetComponent<Text>()!.text);
                Assert.StartsWith($"Time {level.PlaySeconds:0.0} s   Grabs {grabs}", UiClearLevel.StatsText(level.Result), StringComparison.Ordinal);
            }
        }
        while (root.ActiveSelf && frame < 300);

        Assert.Equal(stars, level.Result.Stars);
        Assert.Equal(stars, wonAt.Count(f => f > 0));
        // One by one: each star a few frames after the last, each with its chime.
        for (int i = 1; i < stars; i++) Assert.InRange(wonAt[i] - wonAt[i - 1], 15, 21);
        Assert.Equal(stars, silent.Played.Count(p => p.Sound == GameSounds.Star));
        Assert.All(slots.Skip(stars), s => Assert.Equal(UiClearStars.Empty, s.text));
        Assert.True(host.RunUntil(() => game.LevelStarts().Count == 2, 30));
        Assert.Equal(after, File.ReadAllText(progressFile));
        Assert.Equal("{\"level\":5}\n", game.SavedText);
    }
}
