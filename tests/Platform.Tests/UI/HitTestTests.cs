/*
 * Checks which UI objects lie under a screen point and in what order, topmost first. A test builds
 * canvases and images with UiTestScene, then asks HitNames, which runs the event system's raycast
 * directly and returns the object names. No frame is run in between, so changes to order, activity
 * or enabled flags have to take effect at once.
 */
using Ragdrag.Platform.UI;

namespace Ragdrag.Platform.Tests.UI;

public class HitTestTests
{
    /// <summary>
    /// The middle of the 540x960 test screen, covered by the images that stretch over anchors 0..1.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);

    [Fact]
    public void Higher_sorting_order_is_hit_first_whatever_the_scene_order()
    {
        using var host = UiTestScene.Host();
        var scene = host.Engine.Scene;
        var events = UiTestScene.EventSystem(scene);
        // Top is created first on purpose: scene order alone would put it below Bottom, so the
        // first check passes only if the sorting order of 5 decides.
        var top = UiTestScene.Canvas(scene, "Top", sortingOrder: 5);
        UiTestScene.Image(top.Transform, "TopImage", 0, 0, 1, 1);
        var bottom = UiTestScene.Canvas(scene, "Bottom", sortingOrder: 0);
        UiTestScene.Image(bottom.Transform, "BottomImage", 0, 0, 1, 1);

        Assert.Equal(["TopImage", "BottomImage"], HitNames(events, Centre));

        top.sortingOrder = -1;
        Assert.Equal(["BottomImage", "TopImage"], HitNames(events, Centre));

        // Equal orders: the canvas later in the scene lies on top, as it is drawn later.
        top.sortingOrder = 0;
        Assert.Equal(["BottomImage", "TopImage"], HitNames(events, Centre));
    }

    /// <summary>
    /// Hits come in reverse drawing order. Drawing goes parent, child, next sibling (First,
    /// FirstChild, Second), so the hit list reads Second, FirstChild, First.
    /// </summary>
    [Fact]
    public void Within_a_canvas_children_and_later_siblings_lie_on_top()
    {
        using var host = UiTestScene.Host();
        var scene = host.Engine.Scene;
        var events = UiTestScene.EventSystem(scene);
        var canvas = UiTestScene.Canvas(scene);
        var first = UiTestScene.Image(canvas.Transform, "First", 0, 0, 1, 1);
        UiTestScene.Image(first.Transform, "FirstChild", 0, 0, 1, 1);
        var second = UiTestScene.Image(canvas.Transform, "Second", 0, 0, 1, 1);

        Assert.Equal(["Second", "FirstChild", "First"], HitNames(events, Centre));

        // Drawing order becomes Second, First, FirstChild. The child moves along with its parent
        // and still lies above it.
        second.Transform.SetAsFirstSibling();
        Assert.Equal(["FirstChild", "First", "Second"], HitNames(events, Centre));
    }

    [Theory]
    [InlineData("raycastTarget off")]
    [InlineData("image disabled")]
    [InlineData("object inactive")]
    [InlineData("parent inactive")]
    public void Only_live_raycast_targets_are_hit(string change)
    {
        using var host = UiTestScene.Host();
        var scene = host.Engine.Scene;
        var events = UiTestScene.EventSystem(scene);
        var canvas = UiTestScene.Canvas(scene);
        UiTestScene.Image(canvas.Transform, "Below", 0, 0, 1, 1);
        var holder = UiTestScene.Image(canvas.Transform, "Holder", 0, 0, 1, 1);
        // Holder is no target itself, yet its child Above is hit in the check below: the flag
        // counts for one graphic and is not passed down.
        holder.raycastTarget = false;
        var above = UiTestScene.Image(holder.Transform, "Above", 0, 0, 1, 1);
        Assert.Equal(["Above", "Below"], HitNames(events, Centre));

        // The labels must match the InlineData strings. A string without a case would change
        // nothing, leave Above in the list and fail the last check.
        switch (change)
        {
            case "raycastTarget off": above.raycastTarget = false; break;
            case "image disabled": above.Enabled = false; break;
            case "object inactive": above.SceneObject.SetActive(false); break;
            // Unlike raycastTarget, inactivity does reach the children, so Above drops out
            // although its own flags are untouched.
            case "parent inactive": holder.SceneObject.SetActive(false); break;
        }

        Assert.Equal(["Below"], HitNames(events, Centre));
    }

    [Fact]
    public void Points_outside_a_rect_and_switched_off_canvases_hit_nothing()
    {
        using var host = UiTestScene.Host();
        var scene = host.Engine.Scene;
        var events = UiTestScene.EventSystem(scene);
        var canvas = UiTestScene.Canvas(scene);
        // Covers the left half, x 0..270. The right edge is exclusive: 269.9 hits and 270 does
        // not.
        UiTestScene.Image(canvas.Transform, "Left", 0, 0, 0.5f, 1);

        Assert.Equal(["Left"], HitNames(events, new Vector2(269.9f, 10)));
        Assert.Empty(HitNames(events, new Vector2(270, 10)));

        canvas.Enabled = false;
        Assert.Empty(HitNames(events, new Vector2(10, 10)));
        // Switched on again so that the next check sees the raycaster alone turned off.
        canvas.Enabled = true;
        canvas.SceneObject.GetComponent<GraphicRaycaster>()!.Enabled = false;
        Assert.Empty(HitNames(events, new Vector2(10, 10)));
    }

    [Fact]
    public void Labels_let_the_pointer_through_unless_asked()
    {
        using var host = UiTestScene.Host();
        var scene = host.Engine.Scene;
        var events = UiTestScene.EventSystem(scene);
        var canvas = UiTestScene.Canvas(scene);
        UiTestScene.Image(canvas.Transform, "PlayArea", 0, 0, 1, 1);
        // Built by hand because a Text is needed here. Zero to one anchors with a zero sizeDelta
        // stretch it over the canvas, so a miss can only come from its raycastTarget, not from its
        // size.
        var labelObject = new SceneObject("Label");
        labelObject.Transform.SetParent(canvas.Transform, false);
        var label = labelObject.AddComponent<Text>();
        label.RectTransform.anchorMax = Vector2.One;
        label.RectTransform.anchorMin = Vector2.Zero;
        label.RectTransform.sizeDelta = Vector2.Zero;

        Assert.Equal(["PlayArea"], HitNames(events, Centre));
        label.raycastTarget = true;
        Assert.Equal(["Label", "PlayArea"], HitNames(events, Centre));
    }

    /// <summary>
    /// Raycasts at the point and keeps the order in which RaycastAll fills the list. A point that
    /// hits nothing gives an empty array.
    /// </summary>
    private static string[] HitNames(EventSystem events, Vector2 point)
    {
        var results = new List<RaycastResult>();
        events.RaycastAll(new PointerEventData { Position = point }, results);
        return results.Select(r => r.Target.Name).ToArray();
    }
}
