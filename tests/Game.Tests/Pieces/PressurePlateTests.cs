/*
 * Each test sets a trigger-box plate in a headless physics world, puts a crate or ragdoll on it,
 * steps frames and then reads the plate's state and what it changed elsewhere. PieceWorld supplies
 * the ground, the crates and the current Level; the private helpers build the plate and the
 * ragdoll. The results come from simulated time, so the run lengths must outlast the fall plus the
 * plate's hold time.
 */
using Ragdrag.Game.Tests.Ragdoll;
using Ragdrag.Platform.Animation;

namespace Ragdrag.Game.Tests.Pieces;

/// <summary>Pressure plates fire once when their presser stays on them, and drive the level.</summary>
public sealed class PressurePlateTests
{
    /// <summary>
    /// The object's scale makes a zone 1.2 m square and 0.3 m high, so callers centre it at y =
    /// 0.15 to stand it on the ground. clearLevel starts out true; a test that wants the level left
    /// alone must turn it off.
    /// </summary>
    private static PressurePlate Plate(Scene scene, Vector3 position, PlatePresser presser, float holdSeconds = 0.2f)
    {
        var obj = scene.CreateObject("Plate");
        obj.Transform.Position = position;
        obj.Transform.LocalScale = new Vector3(1.2f, 0.3f, 1.2f);
        obj.AddComponent<BoxCollider>().isTrigger = true;
        var plate = obj.AddComponent<PressurePlate>();
        plate.presser = presser;
        plate.holdSeconds = holdSeconds;
        plate.clearLevel = true;
        return plate;
    }

    /// <summary>
    /// Crate is the very body assigned to the plate, OtherCrate a different one. The enum is public
    /// because a public test method takes it as a parameter.
    /// </summary>
    public enum Dropped { Crate, OtherCrate, Ragdoll }

    [Theory]
    [InlineData(PlatePresser.Anything, Dropped.Crate, true)]
    [InlineData(PlatePresser.Anything, Dropped.Ragdoll, true)]
    [InlineData(PlatePresser.AnyRagdoll, Dropped.Crate, false)]
    [InlineData(PlatePresser.AnyRagdoll, Dropped.Ragdoll, true)]
    [InlineData(PlatePresser.Body, Dropped.Crate, true)]
    [InlineData(PlatePresser.Body, Dropped.OtherCrate, false)]
    [InlineData(PlatePresser.Body, Dropped.Ragdoll, false)]
    public void OnlyThePlatesPresserFiresItAndFiringClearsTheLevel(PlatePresser presser, Dropped dropped, bool fires)
    {
        using var world = new PieceWorld();
        var plate = Plate(world.Scene, new Vector3(0f, 0.15f, 0f), presser);
        // Assigned in every case but parked 3 m aside, beyond the zone's edge at x = 0.6, so it
        // presses the plate only when the case moves it there.
        plate.body = world.Crate("Chosen", new Vector3(3f, 0.25f, 0f));
        switch (dropped)
        {
            // A 0.5 m crate centred at 0.6 has its bottom at 0.35, just above the zone's top at
            // 0.3, so it enters by falling.
            case Dropped.Crate: plate.body.Transform.Position = new Vector3(0f, 0.6f, 0f); break;
            case Dropped.OtherCrate: world.Crate("Other", new Vector3(0f, 0.6f, 0f)); break;
            default: SpawnRagdoll(world, new Vector3(0f, 0f, 0f)); break;
        }

        world.Host.RunSeconds(1.5f);

        Assert.Equal(fires, plate.fired);
        Assert.Equal(fires, world.Level.clearLevel);
        Assert.Empty(world.Errors());
    }

    [Theory]
    // Standing on it: the feet press a plate for the feet, but not one for the head.
    [InlineData(new[] { HumanoidBone.LeftFoot, HumanoidBone.RightFoot }, true)]
    [InlineData(new[] { HumanoidBone.Head }, false)]
    [InlineData(new HumanoidBone[0], false)]
    public void ABonesPlateTakesOnlyItsBones(HumanoidBone[] bones, bool fires)
    {
        using var world = new PieceWorld();
        var plate = Plate(world.Scene, new Vector3(0f, 0.15f, 0f), PlatePresser.Bones);
        // With an empty array no part matches, so the plate stays unfired under a standing
        // ragdoll.
        plate.bones = bones;
        SpawnRagdoll(world, Vector3.Zero);

        world.Host.RunSeconds(1.5f);

        Assert.Equal(fires, plate.fired);
    }

    [Fact]
    public void APresserThatLeavesBeforeTheHoldTimeDoesNotFireIt()
    {
        using var world = new PieceWorld();
        var plate = Plate(world.Scene, new Vector3(0f, 0.15f, 0f), PlatePresser.Anything, holdSeconds: 1f);
        var crate = world.Crate("Crate", new Vector3(0f, 0.3f, 0f));

        world.Host.RunSeconds(0.5f);
        Assert.True(plate.pressed);
        // Deactivating the crate takes it away without moving it out of the zone, and the plate
        // must still notice that it is gone.
        crate.SceneObject.SetActive(false);
        world.Host.RunSeconds(1.5f);
        Assert.False(plate.pressed);
        Assert.False(plate.fired);

        // Back on it, it fires after a full second.
        crate.SceneObject.SetActive(true);
        // The hold has to start over: had the earlier 0.5 s counted, 0.5 + 0.8 = 1.3 s would
        // exceed the 1 s hold and the plate would have fired by now.
        world.Host.RunSeconds(0.8f);
        Assert.False(plate.fired);
        world.Host.RunSeconds(0.5f);
        Assert.True(plate.fired);
    }

    [Fact]
    public void FiringUnlocksAHingeSwitchesAStageAndLightsTheLampButClearsOnlyWhenAskedTo()
    {
        using var world = new PieceWorld();
        var plate = Plate(world.Scene, new Vector3(0f, 0.15f, 0f), PlatePresser.Anything);
        plate.clearLevel = false;
        var trapDoor = world.Crate("TrapDoor", new Vector3(3f, 2f, 0f), mass: 2f);
        trapDoor.Transform.LocalScale = new Vector3(2f, 0.1f, 0.5f);
        var hinge = trapDoor.SceneObject.AddComponent<LevelHinge>();
        hinge.pivot = new Vector3(-0.5f, 0f, 0f);
        hinge.locked = true;
        plate.unlock = hinge;
        var stage = world.Scene.CreateObject("Stage").AddComponent<LevelStage>();
        // Creation order gives the child indices, Before 0 and After 1, so stageIndex 1 selects
        // After.
        var before = world.Scene.CreateObject("Before", stage.Transform);
        var after = world.Scene.CreateObject("After", stage.Transform);
        after.SetActive(false);
        plate.stage = stage;
        plate.stageIndex = 1;
        var lamp = world.Box("Lamp", new Vector3(-3f, 2f, 0f), Vector3.One).AddComponent<MeshRenderer>();
        plate.lamp = lamp;
        var button = world.Scene.CreateObject("Button", plate.Transform);
        button.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        plate.button = button.Transform;

        world.Host.RunSeconds(1f);
        Assert.False(plate.fired);
        Assert.Equal(0.5f, button.Transform.LocalPosition.Y, 4);
        // Right.Y is the sine of the door's tilt: -0.05 allows about 3° of sag, while the -0.9
        // checked after firing needs more than 64°.
        Assert.True(trapDoor.Transform.Right.Y > -0.05f, "the locked trap door sagged");

        world.Crate("Crate", new Vector3(0f, 0.6f, 0f));
        world.Host.RunSeconds(2f);

        Assert.True(plate.fired);
        Assert.False(world.Level.clearLevel);
        Assert.True(trapDoor.Transform.Right.Y < -0.9f, $"the trap door hangs at {trapDoor.Transform.Right}");
        Assert.False(before.ActiveSelf);
        Assert.True(after.ActiveSelf);
        Assert.Equal(plate.firedColor, lamp.color);
        // Both values are in the plate's local space, where 0.5 is its top face, so pressDepth is
        // scaled by the plate's 0.3 height.
        Assert.Equal(0.5f - plate.pressDepth, button.Transform.LocalPosition.Y, 4);
    }

    /// <summary>A copy of the shipped ragdoll standing at <paramref name="feet"/>.</summary>
    private static ActiveRagdoll SpawnRagdoll(PieceWorld world, Vector3 feet)
    {
        var template = Ragdrag.Platform.Content.ResourceStore.Current.LoadTemplate(RagdollWorld.Template)!;
        var copy = SceneObject.Instantiate(template);
        copy.Transform.Position = feet;
        var ragdoll = copy.GetComponent<ActiveRagdoll>()!;
        ragdoll.StartLevel();
        return ragdoll;
    }
}
