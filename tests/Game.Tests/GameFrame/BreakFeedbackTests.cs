/*
 * Breaks or kills the ragdoll of level 1 and follows the effects that come of it: the crack, the
 * camera shake, the flash, the slow motion and the hit-stop. GameFeel holds the shake and both
 * time effects, while LevelFeedback on the player holds the flashes. StartSlam sets up a hard foot
 * landing, and Key.B serves where a quick kill is enough. Slow motion and hit-stop change
 * Time.TimeScale, so their lengths are measured in unscaled time. Each test gets its own session,
 * run for two frames first.
 */
using Ragdrag.Platform.Audio;
using Ragdrag.Platform.Animation;

namespace Ragdrag.Game.Tests.GameFrame;

/// <summary>What the player feels when a ragdoll breaks, in level 1 of the real scene: crack, camera shake, hit flash and the last ragdoll's slow motion, each switchable in the settings file.</summary>
public sealed class BreakFeedbackTests : IDisposable
{
    private readonly GameSession game = new();

    public BreakFeedbackTests() => game.Host.RunFrames(2);

    public void Dispose() => game.Dispose();

    private HeadlessHost Host => game.Host;
    private GameFeel Feel => GameFeel.Current!;
    private ActiveRagdoll Ragdoll => Data.level!.player!.ragdolls[0];
    private Transform Camera => Data.game!.mainCamera!.Transform;
    private LevelFeedback Feedback => Data.level!.player!.SceneObject.GetComponent<LevelFeedback>()!;

    /// <summary>Makes the ragdoll's joints break on a hard hit of the ground and slams its left foot down.</summary>
    private ActiveRagdollJoint SlamFootIntoTheGround()
    {
        StartSlam(Ragdoll);
        // Gives up after 30 frames. The joint returned is the first broken one in the ragdoll's
        // list, which need not be the foot.
        Assert.True(Host.RunUntil(() => Ragdoll.joints.Any(j => j.breaked), 30), "no joint broke");
        return Ragdoll.joints.First(j => j.breaked);
    }

    /// <summary>
    /// Only prepares the hit; the caller must run frames for it to land. It takes the ragdoll as an
    /// argument so that a test with its own session can use it too.
    /// </summary>
    private static void StartSlam(ActiveRagdoll ragdoll)
    {
        foreach (var joint in ragdoll.joints)
        {
            joint.breakCollision = true;
            joint.breakCollisionGround = true;
            // The same low threshold goes on every joint, so the hit can break any of them.
            joint.breakCollisionForce = 300f;
        }
        var foot = ragdoll.joints.First(j => j.bone == HumanoidBone.LeftFoot);
        // Lifts the foot off the ground so that it strikes anew: at 25 m/s the 0.4 m take 0.016 s,
        // about one frame at 60 per second.
        foot.Transform.Position += new Vector3(0f, 0.4f, 0f);
        foot.rigidbody!.Velocity = new Vector3(0f, -25f, 0f);
    }

    [Fact]
    public void AJointBreakCracksShakesTheCameraAndFlashesThePartThatBrokeUntilTheFlashFades()
    {
        var silent = (SilentAudioBackend)AudioService.Of(Host.Engine).Backend;
        // Drops whatever was played while the level started, so that the sounds found below come
        // from the break.
        silent.ClearPlayed();
        var broken = SlamFootIntoTheGround();
        // The joint has just broken; this further frame gives the effects time to show.
        Host.RunFrame();

        Assert.Contains(silent.Played, p => p.Sound == GameSounds.Crack);
        Assert.True(Feel.IsShaking);
        Assert.NotEqual(Vector3.Zero, Feel.ShakeOffset);
        // Flashes can hold empty or idle entries; one with a Part is in use. Exactly one may be,
        // on the part that broke.
        var flash = Assert.Single(Feedback.Flashes.ToArray(), h => h?.Part is not null)!;
        Assert.Same(broken.Transform, flash.Part);
        Assert.True(flash.SceneObject.ActiveInHierarchy);
        Assert.True(Vector3.Distance(broken.Transform.Position, flash.SceneObject.Transform.Position) < 0.3f);
        float alpha = flash.Color.A;
        Host.RunFrames(3);
        Assert.True(flash.Color.A < alpha, "the flash fades");

        // The flash and the shake have separate lengths, so it waits for the longer one and a
        // little more.
        Host.RunSeconds(Math.Max(LevelFeedback.FlashSeconds, Feel.shakeSeconds) + 0.05f);
        // The flash object is switched off, not destroyed, and can still be read here.
        Assert.False(flash.SceneObject.ActiveSelf);
        Assert.False(Feel.IsShaking);
        Assert.Equal(Vector3.Zero, Feel.ShakeOffset);
    }

    [Fact]
    public void TheShakeGrowsWithTheBreakForceAndLeavesTheCameraWhereTheDriverPutsIt()
    {
        // Waits half a second for an earlier shake to die down, starts one of the given force and
        // keeps the largest offset of 20 frames, because the offset changes from frame to frame.
        float Peak(float force)
        {
            Host.RunSeconds(0.5f);
            Feel.Shake(force);
            float peak = 0f;
            for (int i = 0; i < 20; i++)
            {
                Host.RunFrame();
                peak = MathF.Max(peak, Feel.ShakeOffset.Length());
            }
            return peak;
        }
        // Five times the force must shake over 1.5 times as far, while ten times more again may
        // not pass shakeAmplitude, with 1% allowed for rounding.
        float weak = Peak(800f), strong = Peak(4000f), stronger = Peak(40000f);
        Assert.True(weak > 0f);
        Assert.True(strong > 1.5f * weak, $"{weak} then {strong}");
        Assert.True(stronger <= Feel.shakeAmplitude * 1.01f, $"capped at the amplitude, got {stronger}");

        // After the shake the camera is back on the driver's pose: a frame without a shake does not move it.
        Host.RunSeconds(0.5f);
        var rest = Camera.Position;
        Host.RunFrame();
        Assert.True(Vector3.Distance(rest, Camera.Position) < 1e-3f);
    }

    [Fact]
    public void TheLastRagdollsDeathSlowsTimeForAnUnscaledMomentThenTheClearFollowsAsBefore()
    {
        Data.level!.breakingTask = true;   // the described all-killed rule (level 1's task is the goal)
        game.PressKey(Key.B);
        Host.RunFrame();
        Assert.True(Ragdoll.killed);
        Assert.True(Feel.IsSlowMotion);
        Assert.Equal(Feel.slowMotionScale, Time.TimeScale);

        // It lasts its time in unscaled seconds, however slow the game runs meanwhile.
        float from = Time.UnscaledGameTime - Time.UnscaledDeltaTime;
        Assert.True(Host.RunUntil(() => Time.TimeScale == 1f, 60));
        Assert.False(Feel.IsSlowMotion);
        // The start is taken as the beginning of the frame in which the slow motion began, hence
        // the subtracted delta. An effect can only end on a frame, so one frame of 1/60 s is
        // allowed either way.
        Assert.InRange(Time.UnscaledGameTime - from, Feel.slowMotionSeconds - 1f / 60f, Feel.slowMotionSeconds + 1f / 60f);

        // The clear comes only after the slow motion is over, and by then time runs at full speed.
        Assert.True(Host.RunUntil(() => Data.level!.clearLevel, 90));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void SoundsStartedDuringTheSlowMotionArePitchedDownWithItAndThoseAfterItAreNot()
    {
        var silent = (SilentAudioBackend)AudioService.Of(Host.Engine).Backend;
        silent.ClearPlayed();
        game.PressKey(Key.B);
        Host.RunFrame();
        var crack = Assert.Single(silent.Played, p => p.Sound == GameSounds.Crack);
        // The crack belongs to the very break that starts the slow motion, and it is already
        // lowered to the slow scale.
        Assert.Equal(Feel.slowMotionScale, crack.Pitch, 4);
        Assert.True(GameSounds.Play(GameSounds.Click));
        Assert.Equal(Feel.slowMotionScale, silent.Played[^1].Pitch, 4);

        Assert.True(Host.RunUntil(() => !Feel.IsSlowMotion, 60));
        // A zero minInterval keeps the Click played a moment ago from holding this one back.
        Assert.True(GameSounds.Play(GameSounds.Click, minInterval: 0f));
        Assert.Equal(1f, silent.Played[^1].Pitch);
    }

    [Fact]
    public void AHardBreakStandsTheGameStillForAnUnscaledInstantWithoutSlowingItsSoundsThenItGoesOn()
    {
        var silent = (SilentAudioBackend)AudioService.Of(Host.Engine).Backend;
        silent.ClearPlayed();
        Feel.hitStopForce = 0f; // every break is hard enough
        var broken = SlamFootIntoTheGround();
        Host.RunFrame();
        Assert.True(Feel.IsHitStop);
        Assert.Equal(0f, Time.TimeScale);
        // The time scale is 0 here, yet the crack plays at pitch 1: the hit-stop's scale must not
        // be passed on to the sounds.
        Assert.Equal(1f, silent.Played.Last(p => p.Sound == GameSounds.Crack).Pitch);

        // Frozen: no game time passes and the parts hold their pose, while unscaled time runs on.
        float gameTime = Time.GameTime, from = Time.UnscaledGameTime - Time.UnscaledDeltaTime;
        var pose = broken.Transform.Position;
        Assert.True(Host.RunUntil(() => !Feel.IsHitStop, 30));
        Assert.InRange(Time.UnscaledGameTime - from, Feel.hitStopSeconds - 1f / 60f, Feel.hitStopSeconds + 1f / 60f);
        // Exact equality is meant: not even a small step of game time may slip through while the
        // game is frozen.
        Assert.Equal(gameTime, Time.GameTime);
        Assert.Equal(pose, broken.Transform.Position);
        // The hit may also have killed the last ragdoll. Then the slow motion takes over when the
        // hit-stop ends; otherwise time returns to full speed.
        Assert.Equal(Ragdoll.killed ? Feel.slowMotionScale : 1f, Time.TimeScale);
        Host.RunFrames(2);
        Assert.NotEqual(pose, broken.Transform.Position);
    }

    [Fact]
    public void AHitStopDuringTheSlowMotionHoldsItsClockAndGivesBackTheSlowMotion()
    {
        game.PressKey(Key.B);
        Host.RunFrame();
        Host.RunFrames(3);
        // A force exactly at the threshold is enough to stop the game.
        Feel.HitStop(Feel.hitStopForce);
        Assert.Equal(0f, Time.TimeScale);
        float from = Time.UnscaledGameTime;
        Assert.True(Host.RunUntil(() => !Feel.IsHitStop, 30));
        Assert.Equal(Feel.slowMotionScale, Time.TimeScale);
        // If the slow motion's clock ran on during the hit-stop, it would end hitStopSeconds too
        // early and the sum below would not be reached. The 4/60 s, about 0.067 s, are the frames
        // it had already used.
        Assert.True(Host.RunUntil(() => !Feel.IsSlowMotion, 60));
        // The slow motion had all of its time after the four frames before the hit-stop.
        Assert.True(Time.UnscaledGameTime - from >= Feel.hitStopSeconds + Feel.slowMotionSeconds - 4f / 60f - 1e-3f);
    }

    [Fact]
    public void ARetryDuringTheSlowMotionStartsTheNextAttemptAtFullSpeed()
    {
        game.PressKey(Key.B);
        Host.RunFrame();
        Assert.Equal(Feel.slowMotionScale, Time.TimeScale);
        game.PressKey(Key.R);
        Host.RunFrame();
        // Time.TimeScale belongs to no level, so building the next attempt does not reset it by
        // itself; the retry has to end the effect.
        Assert.Equal(1f, Time.TimeScale);
        // The property looks the ragdoll up again, so this is the one of the new attempt.
        Assert.False(Ragdoll.killed);
    }

    [Theory]
    [InlineData("{\"cameraShake\":false}", false, true, true, true)]
    [InlineData("{\"slowMotion\":false}", true, false, true, true)]
    [InlineData("{\"hitFlash\":false}", true, true, false, true)]
    [InlineData("{\"hitStop\":false}", true, true, true, false)]
    public void EachEffectIsSwitchedOffByItsSetting(string settings, bool shakes, bool slows, bool flashes, bool stops)
    {
        // A session of its own, since the class's shared one has already run its frames and the
        // settings file must be there first.
        using var session = new GameSession();
        var file = Path.Combine(session.DataDirectory, FeelSettings.FilePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Written before this session's frames run. The file names a single switch, and the others
        // keep their default, which is on.
        File.WriteAllText(file, settings + "\n");
        session.Host.RunFrames(2);
        var feel = GameFeel.Current!;
        feel.hitStopForce = 0f;
        var ragdoll = Data.level!.player!.ragdolls[0];
        StartSlam(ragdoll);
        // Waits for the death and not just a broken joint, because the slow motion comes only with
        // the last ragdoll's death.
        Assert.True(session.Host.RunUntil(() => ragdoll.killed, 30));
        session.Host.RunFrame();

        var feedback = Data.level!.player!.SceneObject.GetComponent<LevelFeedback>()!;
        Assert.Equal(shakes, feel.IsShaking);
        Assert.Equal(slows, feel.IsSlowMotion);
        Assert.Equal(flashes, feedback.Flashes.ToArray().Any(h => h?.Part is not null));
        Assert.Equal(stops, feel.IsHitStop);
    }
}
