using System.Numerics;
using Ragdrag.Platform;
using Ragdrag.Platform.Physics;
using Ragdrag.Platform.Rendering;

namespace Ragdrag.App.Tests.Levels;

/// <summary>Every level played headless from its start: left alone, framed by the camera, and with its bodies thrown at the screen's edges.</summary>
public sealed class LevelPlayTests
{
    private const int Second = 60;
    /// <summary>Pixels kept free at the screen's sides and bottom, and under the HUD at the top.</summary>
    private const float Margin = 12f, HudMargin = 130f;
    /// <summary>How far outside the frame a body may come to rest, in pixels.</summary>
    private const float RestTolerance = 20f;

    [Fact]
    public void Left_alone_a_level_stays_uncleared_and_unfailed_for_30_seconds_and_its_ragdolls_stand_after_10()
    {
        EachLevel.Check(level =>
        {
            using var trial = new LevelTrial(level);
            var ragdolls = trial.Level.player!.ragdolls;
            if (ragdolls.Length == 0) return "the level has no ragdoll";
            if (trial.RunUntilCleared(10 * Second - trial.Frame)) return $"cleared by itself in frame {trial.Frame}";
            if (trial.Level.failLevel) return "failed by itself";
            foreach (var r in ragdolls)
            {
                float upright = r.head!.Transform.Position.Y - r.hips!.Transform.Position.Y;
                if (r.killed || !r.standUp || upright < 0.4f) return $"{r.Name} is not standing after 10 s (killed {r.killed}, standUp {r.standUp}, head {upright:F2} above the hips)";
            }
            if (trial.RunUntilCleared(30 * Second - trial.Frame)) return $"cleared by itself in frame {trial.Frame}";
            // A failed level starts again, so its old level object is the one that tells.
            return trial.Level.failLevel ? "failed by itself" : null;
        });
    }

    [Fact]
    public void Every_collider_and_goal_lies_inside_the_view_with_a_margin()
    {
        EachLevel.Check(level =>
        {
            using var trial = new LevelTrial(level);
            // The screen walls and a generated tube's mesh are built in the first frames.
            for (int i = 0; i < 3; i++) trial.RunFrame();
            var problems = new List<string>();
            foreach (var collider in trial.Level.SceneObject.GetComponentsInChildren<Collider>())
            {
                if (collider.Name == LevelCameraTarget.WallName || collider.SceneObject.GetComponentInParent<ActiveRagdoll>() is not null) continue;
                var b = collider.Bounds;
                // The floor may run on past the sides and the bottom, as the ground does; nothing stands above it out of view.
                bool floor = collider.Name.StartsWith("Ground", StringComparison.Ordinal) && b.Max.Y <= 0.01f;
                foreach (var corner in Corners(b))
                {
                    var p = trial.ScreenPoint(corner);
                    bool inside = p.Y <= Screen.Height - HudMargin && (floor || (p.X >= Margin && p.X <= Screen.Width - Margin && p.Y >= Margin));
                    if (!inside) { problems.Add($"{collider.SceneObject.Name} reaches {corner} at pixel ({p.X:F0}, {p.Y:F0})"); break; }
                }
            }
            return problems.Count == 0 ? null : string.Join("; ", problems);
        });
    }

    [Fact]
    public void A_ragdoll_flung_at_either_top_corner_comes_to_rest_inside_the_frame()
    {
        EachLevel.Check(level =>
        {
            foreach (float side in new[] { -1f, 1f })
            {
                using var trial = new LevelTrial(level);
                trial.RunFrame();
                var ragdoll = trial.Level.player!.ragdolls[0];
                var chest = ragdoll.joints.First(j => j.bone == Ragdrag.Platform.Animation.HumanoidBone.Chest);
                var from = trial.ScreenPoint(chest.rigidbody!.WorldCenterOfMass);
                var corner = new Vector2(side < 0 ? 0f : Screen.Width, Screen.Height);
                trial.Drag(from, Vector2.Lerp(from, corner, 0.9f), frames: 8);
                trial.RunUntilCleared(4 * Second);
                // A cleared level moves on; where he lies then does not matter.
                if (trial.Cleared || ragdoll.IsDestroyed) continue;
                var hips = trial.ScreenPoint(ragdoll.hips!.Transform.Position);
                if (hips.X < -RestTolerance || hips.X > Screen.Width + RestTolerance || hips.Y > Screen.Height + RestTolerance)
                    return $"flung toward the {(side < 0 ? "left" : "right")} corner, his hips rest at pixel ({hips.X:F0}, {hips.Y:F0})";
            }
            return null;
        });
    }

    private static IEnumerable<Vector3> Corners(Bounds b)
    {
        for (int i = 0; i < 8; i++)
            yield return new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
    }
}
