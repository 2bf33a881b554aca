using GameSession = Ragdrag.Game.Tests.GameFrame.GameSession;

namespace Ragdrag.Game.Tests.Frame;

/// <summary>Drives the game's frame (title, pause, map, settings) through the real frame loop of a <see cref="GameSession"/>.</summary>
internal static class FrameDriver
{
    public static global::GameFrame Frame => global::GameFrame.Current ?? throw new InvalidOperationException("the scene has no game frame");

    public static bool IsPaused(this GameSession game) => game.Host.Engine.Loop.IsPaused;

    /// <summary>A press and a release at <paramref name="point"/>, one frame each.</summary>
    public static void Tap(this GameSession game, Vector2 point)
    {
        game.Host.Input.PointerDown(point);
        game.Host.RunFrame();
        game.Host.Input.PointerUp(point);
        game.Host.RunFrame();
    }

    /// <summary>Taps the middle of <paramref name="button"/>.</summary>
    public static void Tap(this GameSession game, MenuButton button)
    {
        Assert.True(button.IsShown, $"{button.SceneObject.Path} is not shown");
        game.Tap(button.ScreenCentre);
    }

    /// <summary>Lets the game run two frames, pauses it with Esc and taps the pause menu's button that <paramref name="pick"/> names; the screen it opens is on top.</summary>
    public static T OpenFromPause<T>(this GameSession game, Func<UiPause, MenuButton> pick, Func<global::GameFrame, T> screen) where T : MenuScreen
    {
        game.Host.RunFrames(2);
        game.PressKey(Key.Escape);
        game.Tap(pick(Frame.pause));
        var opened = screen(Frame);
        Assert.Same(opened, Frame.Top);
        return opened;
    }

    /// <summary>A hash of where every body of the level is and how it is turned.</summary>
    public static int PoseHash()
    {
        var hash = new HashCode();
        foreach (var body in Data.level!.SceneObject.GetComponentsInChildren<Rigidbody>())
        {
            var t = body.Transform;
            hash.Add(t.Position);
            hash.Add(t.Rotation);
        }
        return hash.ToHashCode();
    }

    public static string? ReadData(this GameSession game, string path)
    {
        var full = Path.Combine(game.DataDirectory, path);
        return File.Exists(full) ? File.ReadAllText(full) : null;
    }

    public static void WriteData(this GameSession game, string path, string text)
    {
        var full = Path.Combine(game.DataDirectory, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }
}
