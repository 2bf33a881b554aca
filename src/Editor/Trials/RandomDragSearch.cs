using System.Text;

namespace Ragdrag.Editor;

/// <summary>
/// The random-drag search that measures how often a level clears by chance, shared by the App's
/// <c>difficulty</c> command and the editor's Verify. Each drag is a fresh start of the level: half a
/// second to look, a press on a random grabbable part, a straight move to a random point of the
/// screen over a random time, a random hold, the release, and then ten seconds to see whether the
/// level clears. The same seed, level and drag number always give the same drag.
/// </summary>
public static class RandomDragSearch
{
    public const int LookFrames = 30, SettleFrames = 600;

    /// <summary>
    /// Plays drag number <paramref name="drag"/> of the seeded set on <paramref name="trial"/> (a fresh
    /// start of the level, numbered <paramref name="level"/> for the seed; the editor's own level is 0);
    /// true when the level clears. The drag's events go into <paramref name="script"/> as an input script.
    /// </summary>
    public static bool Clears(LevelTrial trial, int level, int seed, int drag, StringBuilder? script = null)
    {
        var random = new Random(unchecked(seed * 1_000_003 + level * 7_919 + drag));
        if (trial.RunUntilCleared(LookFrames)) return true;
        var parts = trial.Level.SceneObject.GetComponentsInChildren<PlayerHandTarget>();
        if (parts.Length == 0) return trial.RunUntilCleared(SettleFrames);
        var part = parts[random.Next(parts.Length)];
        var from = trial.ScreenPoint(part.rigidbody!.WorldCenterOfMass);
        var screen = trial.Host.Engine.Screen;
        var to = new Vector2(random.NextSingle() * screen.Width, random.NextSingle() * screen.Height);
        trial.Drag(from, to, frames: random.Next(6, 61), hold: random.Next(0, 31), script);
        return trial.RunUntilCleared(SettleFrames);
    }

    /// <summary>Drag number <paramref name="drag"/> of the seeded set on a fresh start of numbered level <paramref name="level"/>.</summary>
    public static bool Clears(int level, int seed, int drag)
    {
        using var trial = new LevelTrial(level);
        return Clears(trial, level, seed, drag);
    }
}
