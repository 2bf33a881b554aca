/*
 * Builds a rig of canvas, banner, label, target group and virtual camera in code, writes it to a
 * JSON template with TemplateWriter and reads it back with TemplateReader. The copy is then
 * checked for component values, for hierarchy and for references between its own objects. Writing
 * the copy again must give the same JSON as the first time.
 */
using Ragdrag.Platform.CameraFollow;
using Ragdrag.Platform.Content;
using Ragdrag.Platform.UI;

namespace Ragdrag.Platform.Tests.UI;

public class UiTemplateTests
{
    [Fact]
    public void A_ui_and_camera_rig_survives_a_template_round_trip()
    {
        using var host = UiTestScene.Host();
        var root = new SceneObject("Rig");
        var canvasObject = new SceneObject("Canvas");
        canvasObject.Transform.SetParent(root.Transform, false);
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>().sortingOrder = 7;
        canvasObject.AddComponent<CanvasScaler>().screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
        canvasObject.AddComponent<GraphicRaycaster>();
        var banner = new SceneObject("Banner");
        banner.Transform.SetParent(canvasObject.Transform, false);
        var rect = banner.AddComponent<RectTransform>();
        // The anchors span the parent's full width and the lowest tenth of its height; with a zero
        // sizeDelta the rect is exactly that area.
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = new Vector2(1, 0.1f);
        rect.pivot = new Vector2(0.5f, 0);
        rect.sizeDelta = Vector2.Zero;
        var image = banner.AddComponent<Image>();
        image.color = new Color(1, 0, 0, 0.5f);
        // Disabled on purpose, so that the copy shows whether the enabled state is carried over.
        image.Enabled = false;
        var label = new SceneObject("Label");
        label.Transform.SetParent(banner.Transform, false);
        label.AddComponent<RectTransform>();
        var text = label.AddComponent<Text>();
        text.text = "Level 1";
        text.alignment = TextAlignment.MiddleCenter;
        text.fontSize = 64;
        var group = root.AddComponent<TargetGroup>();
        // This reference points from the root down to a descendant, so the template has to record
        // which object in the tree is meant.
        group.AddMember(banner.Transform, 2f, 0.6f);
        var vcam = root.AddComponent<VirtualCamera>();
        vcam.follow = group;
        vcam.priority = 3;

        // The callbacks passed to writer and reader answer null to whatever they are asked, so the
        // round trip has to work without any help from them.
        var json = TemplateWriter.Write(root, "Rig", _ => null);
        var copy = TemplateReader.Read(json, "Rig", _ => null);

        // Looking objects up by path also proves that names and nesting survived; a missing object
        // fails the test here.
        var copyCanvas = copy.Transform.Find("Canvas")!.SceneObject;
        Assert.Equal(7, copyCanvas.GetComponent<Canvas>()!.sortingOrder);
        Assert.Equal(ScreenMatchMode.MatchWidthOrHeight, copyCanvas.GetComponent<CanvasScaler>()!.screenMatchMode);
        Assert.NotNull(copyCanvas.GetComponent<GraphicRaycaster>());
        var copyBanner = copy.Transform.Find("Canvas/Banner")!.SceneObject;
        var copyRect = copyBanner.GetComponent<RectTransform>()!;
        Assert.Equal((new Vector2(0, 0), new Vector2(1, 0.1f), new Vector2(0.5f, 0), Vector2.Zero), (copyRect.anchorMin, copyRect.anchorMax, copyRect.pivot, copyRect.sizeDelta));
        var copyImage = copyBanner.GetComponent<Image>()!;
        Assert.Equal(new Color(1, 0, 0, 0.5f), copyImage.color);
        Assert.False(copyImage.Enabled);
        var copyText = copy.Transform.Find("Canvas/Banner/Label")!.SceneObject.GetComponent<Text>()!;
        // raycastTarget is not set above, yet it must be false in the copy.
        Assert.Equal(("Level 1", TextAlignment.MiddleCenter, 64, false), (copyText.text, copyText.alignment, copyText.fontSize, copyText.raycastTarget));
        var copyGroup = copy.GetComponent<TargetGroup>()!;
        var member = Assert.Single(copyGroup.members);
        // Assert.Same compares identity: the member must target the copied banner, not the one in
        // the source rig, which would look equal by value.
        Assert.Same(copyBanner.Transform, member.target);
        Assert.Equal((2f, 0.6f), (member.weight, member.radius));
        Assert.Same(copyGroup, copy.GetComponent<VirtualCamera>()!.follow);
        // Comparing the whole text also covers written values that have no assertion of their own,
        // and it needs the writer's output to be repeatable.
        Assert.Equal(json, TemplateWriter.Write(copy, "Rig", _ => null));
    }
}
