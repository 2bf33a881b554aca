/*
 * Drives the player's hand with scripted presses in a freshly booted level and checks which part
 * it takes and what is drawn around it. The grab tests work in screen pixels: they project a bead
 * or a ragdoll part through the main camera, step off its outline and press there. The last two
 * tests drag the crate instead, checking the highlight, the grab line and the shadow on each
 * frame. Every test has its own session, since xUnit builds the class anew for each case.
 */
namespace Ragdrag.Game.Tests.GameFrame;

/// <summary>Forgiving grabs and the hold highlight in level 1 of the real scene, by scripted pointer input.</summary>
public sealed class ForgivingGrabTests : IDisposable
{
    private readonly GameSession game = new();

    /// <summary>
    /// Two frames run before any test body, which reads the level, player and hand straight from
    /// the static Data.
    /// </summary>
    public ForgivingGrabTests() => game.Host.RunFrames(2);

    public void Dispose() => game.Dispose();

    private HeadlessHost Host => game.Host;
    private PlayerHand Hand => Data.level!.player!.hand!;

    private Vector2 ScreenPointOf(Vector3 world)
    {
        var p = Data.game!.mainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A tiny grabbable bead in the empty sky of the level, held still.</summary>
    private PlayerHandTarget Bead(Vector3 position, float radius = 0.02f)
    {
        // Kinematic, so gravity doesn't pull the bead away from the projected point. A frame runs
        // before it is returned, so the press comes in a later frame than its creation.
        var bead = Host.Engine.Scene.CreateObject("Bead", Data.level!.Transform);
        bead.Transform.Position = position;
        bead.AddComponent<Rigidbody>().isKinematic = true;
        bead.AddComponent<SphereCollider>().radius = radius;
        var target = bead.AddComponent<PlayerHandTarget>();
        Host.RunFrame();
        return target;
    }

    /// <summary>
    /// Returns what the hand held while the pointer was down, or null for nothing. The target is
    /// read before the release, and the second frame lets the hand process that release.
    /// </summary>
    private PlayerHandTarget? PressAt(Vector2 point)
    {
        Host.Input.PointerDown(point);
        Host.RunFrame();
        var held = Hand.target;
        Host.Input.PointerUp(point);
        Host.RunFrame();
        return held;
    }

    [Theory]
    [InlineData(540, 0f, true)]    // on the bead: the ray hits it
    [InlineData(540, 10f, true)]
    [InlineData(540, 22f, true)]   // the radius is 48 × 540 / 1080 = 24 px, from the bead's outline
    [InlineData(540, 26f, false)]
    [InlineData(540, 60f, false)]
    [InlineData(1080, 40f, true)]  // twice as wide a screen, twice the reach
    [InlineData(1080, 52f, false)]
    public void APressBesideAPartHoldsItWithinTheRadiusScaledToTheScreen(int screenWidth, float pixels, bool holds)
    {
        // The size is set before anything is projected, as screen points depend on it. Height
        // follows width at 9:16: 540 gives 960 and 1080 gives 1920, so only the scale differs
        // between the rows.
        Host.Engine.Screen.Width = screenWidth;
        Host.Engine.Screen.Height = screenWidth * 16 / 9;
        Host.RunFrame();
        var bead = Bead(new Vector3(-1.8f, 3f, 0f), radius: 0.1f);
        var centre = ScreenPointOf(bead.Transform.Position);
        var right = Vector3.Transform(Vector3.UnitX, Data.game!.mainCamera!.Transform.Rotation);
        // The bead's radius in pixels, from projecting its centre and a point 0.1 units along the
        // camera's own right. Using the camera's axis keeps that offset parallel to the view
        // plane.
        float beadPixels = Vector2.Distance(centre, ScreenPointOf(bead.Transform.Position + right * 0.1f));
        Assert.True(beadPixels > 3f, $"the bead is {beadPixels} px wide on screen");

        // (0.6, -0.8) has length 1, so the press lands exactly the given pixels beyond the bead's
        // outline. At width 540 the reach is 24, so 22 holds and 26 misses; at 1080 it is 48, so
        // 40 holds and 52 misses.
        var held = PressAt(centre + new Vector2(0.6f, -0.8f) * (beadPixels + pixels));

        Assert.Equal(holds ? bead : null, held);
    }

    /// <summary>The screen point <paramref name="pixels"/> beyond where the camera ray along <paramref name="direction"/> from the part's centre leaves every grabbable part.</summary>
    private Vector2 BesidePart(ActiveRagdollJoint part, Vector2 direction, float pixels)
    {
        // Starts at the projected centre of the collider's bounds and walks one direction step at
        // a time, at most 200, until no hit along the ray belongs to a grabbable object. Hits on
        // anything else, such as scenery, don't prolong the walk. The direction must have length 1
        // for steps and the final offset to count as pixels.
        var point = ScreenPointOf(part.collider!.Bounds.Center);
        var hits = new List<RaycastHit>();
        for (int i = 0; i < 200; i++)
        {
            hits.Clear();
            Physics.RaycastAll(Data.game!.mainCamera!.ScreenPointToRay(new Vector3(point, 0f)), hits);
            if (!hits.Any(h => h.Collider.SceneObject.GetComponentInParent<PlayerHandTarget>() is not null)) break;
            point += direction;
        }
        return point + pixels * direction;
    }

    [Theory]
    [InlineData(Ragdrag.Platform.Animation.HumanoidBone.LeftLowerArm, 1f, 0f, 20f)]   // beside the forearm, away from the body
    [InlineData(Ragdrag.Platform.Animation.HumanoidBone.RightLowerArm, -1f, 0f, 20f)]
    [InlineData(Ragdrag.Platform.Animation.HumanoidBone.LeftUpperArm, 1f, 0f, 14f)]   // beside the upper arm, though the chest's centre is nearer than the arm's ends
    [InlineData(Ragdrag.Platform.Animation.HumanoidBone.Head, 0f, 1f, 16f)]           // above the head
    [InlineData(Ragdrag.Platform.Animation.HumanoidBone.LeftFoot, 0f, -1f, 12f)]      // below a foot (a box), on the ground
    public void APressBesideARagdollPartHoldsThatPartMeasuredFromItsOutline(Ragdrag.Platform.Animation.HumanoidBone bone, float dx, float dy, float pixels)
    {
        var ragdoll = Data.level!.player!.ragdolls[0];
        var part = ragdoll.joints.First(j => j.bone == bone);
        // Outward means away from the hips on screen, whichever way the ragdoll faces.
        float side = MathF.Sign(ScreenPointOf(part.collider!.Bounds.Center).X - ScreenPointOf(ragdoll.hips!.Transform.Position).X);
        // Only whether dx is zero matters here: 1 and -1 both become the side measured above,
        // while a zero dx leaves a purely vertical direction.
        var direction = new Vector2(dx == 0f ? 0f : side, dy);

        var held = PressAt(BesidePart(part, direction, pixels));

        Assert.Same(part.SceneObject, held?.SceneObject);
    }

    [Fact]
    public void APressThreePixelsBesideAThinForearmHoldsARagdollPart()
    {
        var ragdoll = Data.level!.player!.ragdolls[0];
        var forearm = ragdoll.joints.First(j => j.bone == Ragdrag.Platform.Animation.HumanoidBone.LeftLowerArm);
        var centre = ScreenPointOf(forearm.collider!.Bounds.Center);
        // Step sideways until the camera ray leaves the arm, then 3 px more.
        var step = new Vector2(-1f, 0f);
        var point = centre;
        var hits = new List<RaycastHit>();
        // The list is reused, so it is cleared before each cast; old hits would keep the loop from
        // ever seeing the arm's edge.
        for (int i = 0; i < 40; i++)
        {
            hits.Clear();
            Physics.RaycastAll(Data.game!.mainCamera!.ScreenPointToRay(new Vector3(point, 0f)), hits);
            if (!hits.Any(h => h.Collider.SceneObject.GetComponentInParent<PlayerHandTarget>() is not null)) break;
            point += step;
        }
        // Also catches a walk that never left the arm: after all 40 steps the point would be 40
        // pixels away and fail this.
        Assert.True(Vector2.Distance(point, centre) < 20f, "the arm should be a few pixels wide");

        var held = PressAt(point + 3f * step);

        Assert.NotNull(held);
        // Any part of this ragdoll will do, since another part may lie as near to the point as the
        // forearm.
        Assert.Same(ragdoll, held!.SceneObject.GetComponentInParent<ActiveRagdoll>());
    }

    [Fact]
    public void ARayHitWinsOverANearerCentre()
    {
        // The big bead spans x from -2.1 to -0.9 and the press aims at -0.95, inside it. That is
        // 0.55 from its own centre but only 0.25 from the small bead's, so choosing by nearest
        // centre would give the wrong one.
        var big = Bead(new Vector3(-1.5f, 3f, 0f), radius: 0.6f);
        var small = Bead(new Vector3(-0.7f, 3f, 0f));
        // A press on the big bead's right edge, nearer on screen to the small bead's centre than to its own.
        var edge = ScreenPointOf(big.Transform.Position + new Vector3(0.55f, 0f, 0f));
        Assert.True(Vector2.Distance(edge, ScreenPointOf(small.Transform.Position)) < Vector2.Distance(edge, ScreenPointOf(big.Transform.Position)));

        Assert.Same(big, PressAt(edge));
    }

    [Fact]
    public void TheHeldPartWearsAnOutlineThatFollowsItAndGoesOnRelease()
    {
        var crate = Data.level!.Transform.Find("Crate")!;
        var from = ScreenPointOf(crate.Position);
        var highlight = Hand.Highlight!;
        Assert.False(highlight.SceneObject.ActiveSelf);

        Host.Input.PointerDown(from);
        Host.RunFrame();
        Assert.Same(crate, highlight.Part);
        Assert.True(highlight.SceneObject.ActiveInHierarchy);
        var size = crate.SceneObject.GetComponent<BoxCollider>()!.size;
        // An opaque rim round the outline: two shells drawn from behind, the black inner one between the crate and the outer one.
        var inner = highlight.SceneObject.Transform.GetChild(0);
        // Strict order of widths: if two were equal, their surfaces would coincide and no rim
        // would show between them.
        Assert.True(highlight.SceneObject.Transform.LossyScale.X > inner.LossyScale.X && inner.LossyScale.X > size.X, "outer shell, inner shell, crate");
        foreach (var shell in new[] { highlight.SceneObject, inner.SceneObject })
        {
            var material = shell.GetComponent<MeshRenderer>()!.sharedMaterial!;
            Assert.True(material.cullFront && material.color.A == 1f, $"{shell.Name}: an opaque rim");
        }
        Assert.Equal(PartHalo.InnerRingColor, inner.SceneObject.GetComponent<MeshRenderer>()!.sharedMaterial!.color);

        // The drag is spread over 20 frames and checked after each one, so a highlight that lags
        // behind the moving crate fails, not just one that ends in the wrong place.
        var to = ScreenPointOf(crate.Position + new Vector3(0.5f, 1.5f, 0f));
        for (int i = 1; i <= 20; i++)
        {
            Host.Input.PointerMove(Vector2.Lerp(from, to, i / 20f));
            Host.RunFrame();
            Assert.True(Vector3.Distance(crate.DrawnPosition, highlight.SceneObject.Transform.Position) < 1e-3f, "the shell follows the crate where it is drawn");
        }

        Host.Input.PointerUp(to);
        Host.RunFrame();
        Assert.Null(highlight.Part);
        Assert.False(highlight.SceneObject.ActiveSelf);
    }

    [Fact]
    public void InSlowMotionTheGrabLineAndTheShadowFollowThePartWhereItIsDrawn()
    {
        var crate = Data.level!.Transform.Find("Crate")!;
        var body = crate.SceneObject.GetComponent<Rigidbody>()!;
        var shadows = Data.level!.player!.SceneObject.GetComponent<LevelFeedback>()!.Shadows!;
        var from = ScreenPointOf(crate.Position);
        var to = ScreenPointOf(crate.Position + new Vector3(0.8f, 1.2f, 0f));
        // Slowed time makes several frames pass for each physics step, which is when the drawn
        // position parts from the body's own position.
        Time.TimeScale = 0.3f;
        Host.Input.PointerDown(from);
        Host.RunFrame();
        var line = Hand.line!;
        int between = 0;
        for (int i = 1; i <= 24; i++)
        {
            Host.Input.PointerMove(Vector2.Lerp(from, to, i / 24f));
            Host.RunFrame();
            // Counts the frames in which the two positions really differ. Without at least 12 of
            // them the line and shadow checks would also pass for code that followed the undrawn
            // position.
            if (Vector3.Distance(crate.DrawnPosition, crate.Position) > 1e-4f) between++;
            Assert.True(Vector3.Distance(line.GetPosition(0), crate.DrawnPosition) < 1e-4f, $"frame {i}: the line starts at the crate as drawn");
            var shadow = shadows.Of(body)!.Value;
            Assert.True(shadow.Visible, $"frame {i}: the crate casts a shadow");
            Assert.True(MathF.Abs(shadow.Centre.X - crate.DrawnPosition.X) < 0.05f, $"frame {i}: the shadow lies under the crate as drawn ({shadow.Centre.X} against {crate.DrawnPosition.X})");
        }
        Assert.True(between >= 12, $"only {between} of 24 slow frames were drawn between two steps");
    }
}
