namespace Ragdrag.Game.Tests.Pieces;

/// <summary>Hinged bodies (doors, flaps, seesaws) in the physics world, and swinging hammers.</summary>
public sealed class HingeAndSwingTests
{
    /// <summary>A 2 m plank at height 2, hinged at its left end or its centre.</summary>
    private static LevelHinge Plank(PieceWorld world, Vector3 localPivot, float min, float max, bool locked = false)
    {
        var plank = world.Crate("Plank", new Vector3(0f, 2f, 0f), mass: 2f);
        plank.Transform.LocalScale = new Vector3(2f, 0.1f, 0.5f);
        var hinge = plank.SceneObject.AddComponent<LevelHinge>();
        hinge.pivot = localPivot;
        hinge.minAngle = min;
        hinge.maxAngle = max;
        hinge.locked = locked;
        return hinge;
    }

    /// <summary>The plank's turn about +z from lying flat, degrees (positive: its right end up).</summary>
    private static float Tilt(LevelHinge hinge)
    {
        var right = hinge.Transform.Right;
        return MathF.Atan2(right.Y, right.X) * 180f / MathF.PI;
    }

    [Theory]
    // Hinged at its left end, a free plank falls to hang down, or stops at a limit on the way.
    [InlineData(false, -90f, 90f, -90f)]
    [InlineData(false, -30f, 30f, -30f)]
    [InlineData(false, -60f, 0f, -60f)]
    // Locked, it holds its start pose like a shelf.
    [InlineData(true, -90f, 90f, 0f)]
    public void AHingedPlankTurnsUnderItsOwnWeightOnlyAsFarAsItsLimits(bool locked, float min, float max, float expectedTilt)
    {
        using var world = new PieceWorld();
        var hinge = Plank(world, new Vector3(-0.5f, 0f, 0f), min, max, locked);
        var pivotWorld = new Vector3(-1f, 2f, 0f);

        world.Host.RunSeconds(3f);

        Assert.InRange(Tilt(hinge), expectedTilt - 4f, expectedTilt + 4f);
        // The left end stays on the pivot.
        Assert.True(Vector3.Distance(hinge.Transform.TransformPoint(hinge.pivot), pivotWorld) < 0.05f, $"{hinge.Transform.TransformPoint(hinge.pivot)}");
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void UnlockingALockedTrapDoorLetsItFallOpen()
    {
        using var world = new PieceWorld();
        var hinge = Plank(world, new Vector3(-0.5f, 0f, 0f), -90f, 0f, locked: true);
        world.Host.RunSeconds(1f);
        Assert.InRange(Tilt(hinge), -2f, 2f);

        hinge.SetLocked(false);
        world.Host.RunSeconds(2f);

        Assert.InRange(Tilt(hinge), -94f, -86f);
    }

    [Theory]
    [InlineData(0.8f, -20f)]
    [InlineData(-0.8f, 20f)]
    public void ACrateDroppedOnOneEndOfASeesawTipsItToThatLimitAndTheSpringLevelsItOnceTheCrateIsGone(float crateX, float expectedTilt)
    {
        using var world = new PieceWorld();
        var hinge = Plank(world, Vector3.Zero, -20f, 20f);
        hinge.returnSpring = 20f;
        hinge.damper = 3f;
        world.Host.RunSeconds(1f);
        Assert.InRange(Tilt(hinge), -3f, 3f);

        var crate = world.Crate("Crate", new Vector3(crateX, 2.6f, 0f), mass: 5f);
        float deepest = 0f;
        for (int i = 0; i < 60; i++)
        {
            world.Host.RunFrame();
            if (MathF.Abs(Tilt(hinge)) > MathF.Abs(deepest)) deepest = Tilt(hinge);
        }
        Assert.InRange(deepest, expectedTilt - 4f, expectedTilt + 4f);

        // It stays down while the crate weighs on it, and the spring levels it once the crate is gone.
        world.Host.RunSeconds(2f);
        Assert.InRange(Tilt(hinge), expectedTilt - 4f, expectedTilt + 4f);
        crate.SceneObject.SetActive(false);
        world.Host.RunSeconds(4f);
        Assert.InRange(Tilt(hinge), -3f, 3f);
    }

    [Theory]
    // Rest at 10°, 40° either way, 2 s a swing: the angle at 0.5, 1, 1.5 and 2 s.
    [InlineData(0f, 50f, 10f, -30f, 10f)]
    [InlineData(0.25f, 10f, -30f, 10f, 50f)]
    [InlineData(0.5f, -30f, 10f, 50f, 10f)]
    [InlineData(-0.25f, 10f, 50f, 10f, -30f)]
    public void AutoSwingFollowsASineOfGameTimeAboutItsAxisAheadByItsPhase(float phase, float at05, float at1, float at15, float at2)
    {
        using var world = new PieceWorld(withGround: false);
        var arm = world.Scene.CreateObject("Arm");
        arm.Transform.LocalRotation = Rotations.FromEuler(0f, 0f, 10f);
        var swing = arm.AddComponent<AutoSwing>();
        swing.amplitude = 40f;
        swing.period = 2f;
        swing.phase = phase;
        var seen = new List<(float Time, float Angle)>();
        Support.FrameCallback.Add(world.Host, () => seen.Add((Time.GameTime, arm.Transform.LocalEulerAngles.Z)));

        world.Host.FrameDeltaSeconds = 0.25f;
        world.Host.RunFrames(10);

        float At(float t) => (seen.Find(s => MathF.Abs(s.Time - t) < 1e-4f).Angle + 540f) % 360f - 180f;
        Assert.Equal(at05, At(0.5f), 2);
        Assert.Equal(at1, At(1f), 2);
        Assert.Equal(at15, At(1.5f), 2);
        Assert.Equal(at2, At(2f), 2);
        Assert.Equal(at05, At(2.5f), 2);
    }

    [Fact]
    public void ASwingingKinematicHammerKnocksABallAway()
    {
        using var world = new PieceWorld();
        // An arm hanging from (0, 3) with its head just above the ground; it starts swinging toward -x.
        var pivot = world.Scene.CreateObject("Hammer");
        pivot.Transform.Position = new Vector3(0f, 3f, 0f);
        pivot.AddComponent<Rigidbody>().isKinematic = true;
        var swing = pivot.AddComponent<AutoSwing>();
        swing.amplitude = 70f;
        swing.period = 2f;
        swing.phase = 0.5f;
        var head = world.Box("Head", new Vector3(0f, 0.45f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        head.Transform.SetParent(pivot.Transform);
        var ball = world.Ball("Ball", new Vector3(-0.6f, 0.2f, 0f));

        world.Host.RunSeconds(1.5f);

        Assert.True(ball.Transform.Position.X < -2f, $"ball at {ball.Transform.Position}");
    }
}
