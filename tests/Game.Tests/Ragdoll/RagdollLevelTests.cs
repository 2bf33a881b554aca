using Ragdrag.Game.Tests.GameFrame;
using Ragdrag.Platform.Animation;

namespace Ragdrag.Game.Tests.Ragdoll;

/// <summary>The ragdoll levels of the real main scene, played with scripted drags through the grab hand.</summary>
public sealed class RagdollLevelTests
{
    private static SceneObject ClearScreen(GameSession game) => game.Scene.Find("Canvas/ClearLevel/Root")!;

    private static Vector2 ScreenPointOf(Vector3 world)
    {
        var p = Data.game!.mainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Grabs the part at its centre of mass (or whichever part of the same ragdoll lies in front of it),
    /// drags it through <paramref name="path"/> (world points, <paramref name="framesPerLeg"/> frames
    /// each), lets go, and runs <paramref name="settleFrames"/> more frames; <paramref name="eachFrame"/>
    /// runs after every frame.
    /// </summary>
    private static void Drag(HeadlessHost host, ActiveRagdollJoint part, int framesPerLeg, Vector3[] path, int settleFrames = 0, Action? eachFrame = null)
    {
        void Frame()
        {
            host.RunFrame();
            eachFrame?.Invoke();
        }
        var from = ScreenPointOf(part.rigidbody!.WorldCenterOfMass);
        host.Input.PointerDown(from);
        Frame();
        var held = Data.level!.player!.hand!.target;
        Assert.True(held is not null && held.SceneObject.GetComponentInParent<ActiveRagdoll>() == part.SceneObject.GetComponentInParent<ActiveRagdoll>(),
            $"the press on {part.Name} grabbed {held?.Name ?? "nothing"}");
        foreach (var point in path)
        {
            var to = ScreenPointOf(point);
            for (int i = 1; i <= framesPerLeg; i++)
            {
                host.Input.PointerMove(Vector2.Lerp(from, to, (float)i / framesPerLeg));
                Frame();
            }
            from = to;
        }
        host.Input.PointerUp(from);
        for (int i = 0; i <= settleFrames; i++) Frame();
    }

    /// <summary>Lifts the part high above the middle, then slams it down onto the spikes on one side.</summary>
    private static void ThrowOntoSpikes(HeadlessHost host, ActiveRagdollJoint part, float side, Action? eachFrame = null)
        => Drag(host, part, 20, [new Vector3(0f, 3f, 0f), new Vector3(0f, 3f, 0f), new Vector3(2.6f * side, -0.5f, 0f)], 60, eachFrame);

    private static int BrokenJoints(ActiveRagdoll ragdoll) => ragdoll.joints.Count(j => j.breaked);

    [Fact]
    public void ThrowingTheRagdollOntoSpikesUntilItBreaksClearsTheLevelOneSecondLater_AndSavesTheNextLevel()
    {
        using var game = new GameSession(savedText: "{\"level\":4}");
        var host = game.Host;
        host.RunFrames(30);
        var level = Data.level!;
        var ragdoll = Assert.Single(level.player!.ragdolls);
        Assert.Equal(2, ragdoll.killedCount);

        int throws = 0;
        float died = -1f, cleared = -1f;
        bool bled = false;
        void Watch()
        {
            bled |= ragdoll.SceneObject.GetComponentsInChildren<ParticleBurst>().Length > 0;
            if (ragdoll.killed && died < 0f) died = Time.GameTime;
            if (level.clearLevel && cleared < 0f) cleared = Time.GameTime;
        }
        while (!ragdoll.killed && throws < 6)
        {
            ThrowOntoSpikes(host, RagdollWorld.Joint(ragdoll, HumanoidBone.Chest), throws % 2 == 0 ? 1f : -1f, Watch);
            throws++;
        }
        Assert.True(ragdoll.killed, $"{throws} throws broke {BrokenJoints(ragdoll)} joints");
        Assert.True(BrokenJoints(ragdoll) >= 2);
        Assert.Contains(game.Log, l => l.Text == "--------");
        Assert.True(bled, "the parts that hit the spikes should bleed");

        Assert.True(cleared > 0f || host.RunUntil(() => { Watch(); return cleared > 0f; }, 200));
        // The clear routine waits just over a second of frame time after the death (the death's slow motion stretches it in frames).
        Assert.InRange(cleared - died, 1f - 1f / 60f, 1f + 3f / 60f);
        host.RunFrame();
        Assert.True(ClearScreen(game).ActiveSelf);
        Assert.True(host.RunUntil(() => game.LevelStarts().Count == 2, 200));
        Assert.Equal([4, 5], game.LevelStarts());
        Assert.Equal("{\"level\":5}\n", game.SavedText);
        Assert.Empty(game.Errors());
    }

    [Fact]
    public void TheBasketTakesTheHeadButNotAHand()
    {
        using var game = new GameSession(savedText: "{\"level\":5}");
        var host = game.Host;
        host.RunFrames(30);
        var level = Data.level!;
        var ragdoll = Assert.Single(level.player!.ragdolls);
        var hoop = level.Transform.Find("Basket/Hoop")!.Position;

        // A forearm in the basket: the rest of him hangs below its floor.
        Drag(host, RagdollWorld.Joint(ragdoll, HumanoidBone.LeftLowerArm), 20, [hoop + new Vector3(0f, 1.2f, 0f), hoop + new Vector3(0f, 1.2f, 0f), hoop], 30);
        Assert.False(level.clearLevel);

        // The head over the rim and down into it.
        host.RunFrames(60);
        var head = ragdoll.head!;
        var from = ScreenPointOf(head.rigidbody!.WorldCenterOfMass);
        host.Input.PointerDown(from);
        host.RunFrame();
        // Out to the side, up past the rim, over the basket, down into it.
        foreach (var point in new[] { hoop + new Vector3(-1.1f, -0.2f, 0f), hoop + new Vector3(-1.1f, 1.3f, 0f), hoop + new Vector3(0f, 1.3f, 0f), hoop })
        {
            var to = ScreenPointOf(point);
            for (int i = 1; i <= 25 && !level.clearLevel; i++)
            {
                host.Input.PointerMove(Vector2.Lerp(from, to, i / 25f));
                host.RunFrame();
            }
            from = to;
        }
        Assert.True(host.RunUntil(() => level.clearLevel, 60), $"head at {head.Transform.Position}, hoop at {hoop}");
        Assert.Empty(game.Errors());
    }

    /// <summary>
    /// He falls head first into the basket, facing the screen or turned side-on (his body then lies
    /// across the play plane, so the head can come down near the basket's front or back).
    /// </summary>
    [Theory]
    [InlineData(-0.25f, 0f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.25f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(-0.2f, 90f, 0f)]
    [InlineData(0f, 0f, 12f)]
    [InlineData(0f, 0f, -12f)]
    [InlineData(0.2f, 0f, 14f)]
    [InlineData(0.2f, 0f, -14f)]
    public void AHeadThatFallsIntoTheBasketAndLiesThereClears(float across, float yaw, float tilt)
    {
        using var game = new GameSession(savedText: "{\"level\":5}");
        var template = Data.game!.level.Transform.GetChild(4);
        var hoop = template.Find("Basket/Hoop")!;
        var ragdoll = template.Find("Player/Ragdoll")!;
        // Upside down, the crown of his head a little above the basket's floor.
        var floor = hoop.Position.Y - 0.5f * hoop.LocalScale.Y;
        ragdoll.Position = new Vector3(hoop.Position.X + across, floor + 1.95f, 0f);
        ragdoll.LocalEulerAngles = new Vector3(tilt, yaw, 180f);
        var host = game.Host;
        host.RunFrame();
        Assert.True(host.RunUntil(() => Data.level!.clearLevel, 240), $"head at {Data.level!.player!.ragdolls[0].head!.Transform.Position}, hoop at {hoop.Position}");
    }

    [Fact]
    public void OnTheSlideLevelTheMannequinPushedDownTheTubeReachesTheGoal()
    {
        using var game = new GameSession(savedText: "{\"level\":6}");
        var host = game.Host;
        host.RunFrames(30);
        var level = Data.level!;
        var ragdoll = Assert.Single(level.player!.ragdolls);
        var goal = level.Transform.Find("Goal")!.Position;
        var slideTop = level.Transform.Find("Slide")!.TransformPoint(level.Transform.Find("Slide/Marker0")!.LocalPosition);

        // Pulled by the chest onto the top of the slide and let go: the tube carries him to the goal.
        var chest = RagdollWorld.Joint(ragdoll, HumanoidBone.Chest);
        Drag(host, chest, 20, [slideTop + new Vector3(0.3f, 0.8f, 0f), slideTop + new Vector3(1f, 0.4f, 0f)]);
        Assert.True(host.RunUntil(() => level.clearLevel, 600), $"hips at {ragdoll.hips!.Transform.Position}, goal at {goal}");
        Assert.False(ragdoll.killed);
        Assert.Empty(game.Errors());
    }

    [Fact]
    public void WithThreeRagdollsTheLevelClearsOnlyOnceAllAreBroken()
    {
        using var game = new GameSession(savedText: "{\"level\":14}");
        var host = game.Host;
        host.RunFrames(30);
        var level = Data.level!;
        Assert.Equal(3, level.player!.ragdolls.Length);
        var shirts = level.player.ragdolls.Select(r => r.SceneObject.GetComponentInChildren<MannequinMesh>()!.shirtColor).ToList();
        Assert.Equal(3, shirts.Distinct().Count());

        var sides = new[] { -1f, -1f, 1f };
        for (int k = 0; k < 3; k++)
        {
            var ragdoll = level.player.ragdolls[k];
            // Straight up from where he stands, clear of the others, then down onto the spikes.
            var chest = RagdollWorld.Joint(ragdoll, HumanoidBone.Chest);
            var above = new Vector3(ragdoll.hips!.Transform.Position.X, 3.5f, 0f);
            for (int i = 0; i < 4 && !ragdoll.killed; i++) Drag(host, chest, 20, [above, above, new Vector3(2.3f * sides[k], -0.5f, 0f)], 60);
            Assert.True(host.RunUntil(() => ragdoll.killed, 60), $"{ragdoll.Name} survived");
            if (k == 2) break;
            Assert.All(level.player.ragdolls.Skip(k + 1), r => Assert.False(r.killed));
            host.RunSeconds(2f);
            Assert.False(level.clearLevel);
        }
        Assert.True(host.RunUntil(() => level.clearLevel, 70));
        Assert.Empty(game.Errors());
    }

    [Fact]
    public void AFlungArmThrowsTheWholeFigureWhichStaysInViewAndInOnePiece()
    {
        using var game = new GameSession();
        var host = game.Host;
        host.RunFrames(30);
        var ragdoll = Assert.Single(Data.level!.player!.ragdolls);
        var hipsStart = ragdoll.hips!.Transform.Position;

        // Up and away from the goal beside him.
        Drag(host, RagdollWorld.Joint(ragdoll, HumanoidBone.RightLowerArm), 8, [hipsStart + new Vector3(1.2f, 2.4f, 0f), hipsStart + new Vector3(0.4f, 3.4f, 0f)]);
        float farthest = 0f;
        for (int frame = 0; frame < 180; frame++)
        {
            host.RunFrame();
            var hips = ragdoll.hips.Transform.Position;
            farthest = MathF.Max(farthest, Vector3.Distance(hips, hipsStart));
            Assert.True(float.IsFinite(hips.X) && float.IsFinite(hips.Y));
            // The screen walls keep him between the edges of the view.
            var onScreen = Data.game!.mainCamera!.WorldToScreenPoint(hips);
            Assert.InRange(onScreen.X, 0f, Screen.Width);
        }
        Assert.True(farthest > 1.5f, $"the figure moved only {farthest:F2} m");
        Assert.Equal(0, BrokenJoints(ragdoll));
        Assert.False(ragdoll.killed);
    }

    [Fact]
    public void TheScreenWallsRunAlongTheLeftTopAndRightEdgesOfTheView()
    {
        using var game = new GameSession();
        var host = game.Host;
        host.RunFrames(3);
        var target = Data.level!.Transform.Find("CameraTarget")!;
        var walls = Enumerable.Range(0, target.ChildCount).Select(target.GetChild).Where(t => t.SceneObject.Name == "Wall").ToList();

        Assert.Equal(3, walls.Count);
        Assert.All(walls, w => Assert.Equal(Layers.Wall, w.SceneObject.Layer));
        var camera = Data.game!.mainCamera!;
        Vector3 EdgePoint(float x, float y)
        {
            var ray = camera.ScreenPointToRay(new Vector2(x, y));
            return RaycastUtil.Plane(ray.Origin, ray.Direction, Vector3.Zero, Vector3.UnitZ);
        }
        // Signed distance of a plane point from the wall's inner face, positive on the screen's side.
        float Inside(Transform wall, Vector3 point, Vector3 screenCentre)
        {
            var axis = Vector3.Normalize(wall.TransformDirection(Vector3.UnitX));
            if (Vector3.Dot(screenCentre - wall.Position, axis) < 0f) axis = -axis;
            return Vector3.Dot(point - wall.Position, axis) - 0.5f * wall.LocalScale.X;
        }
        float w = Screen.Width, h = Screen.Height;
        var centre = EdgePoint(0.5f * w, 0.5f * h);
        // Along each whole edge, bottom to top and left to right, the inner face lies on the edge line.
        foreach (float f in new[] { 0f, 0.25f, 0.5f, 0.75f, 1f })
        {
            Assert.Equal(0f, Inside(walls[0], EdgePoint(0f, f * h), centre), 3);
            Assert.Equal(0f, Inside(walls[1], EdgePoint(f * w, h), centre), 3);
            Assert.Equal(0f, Inside(walls[2], EdgePoint(w, f * h), centre), 3);
        }
        // The view looks down, so the plane's visible band narrows toward the top and the side walls lean in.
        Assert.True(EdgePoint(0f, h).X > EdgePoint(0f, 0f).X);
        Assert.InRange(walls[0].LocalEulerAngles.Z, 350f, 359.5f);
        Assert.Equal(90f, walls[1].LocalEulerAngles.Z, 3);
        Assert.Equal(new Vector3(1f, 100f, 100f), walls[2].LocalScale);
    }

    [Fact]
    public void WithoutTheColliderSettingNoWallIsBuilt()
    {
        using var game = new GameSession();
        Data.game!.level.Transform.GetChild(0).Find("CameraTarget")!.SceneObject.GetComponent<LevelCameraTarget>()!.collider = false;
        game.Host.RunFrames(5);
        var target = Data.level!.Transform.Find("CameraTarget")!;
        Assert.Equal(["BottomLeft", "TopRight"], Enumerable.Range(0, target.ChildCount).Select(i => target.GetChild(i).SceneObject.Name));
    }
}
