using Ragdrag.Platform.Raylib;
using Ragdrag.TestSupport;

namespace Ragdrag.Game.Tests.GameFrame;

/// <summary>The ragdoll's blob shadow as drawn in the window: one soft blob, darkest in the middle and lightening steadily to the ground round it, without streaks.</summary>
[Collection(WindowCollection.Name)]
public sealed class BlobShadowWindowTests(WindowSession session)
{
    [WindowTheory]
    [InlineData("standing", false)]
    [InlineData("lying", true)]
    public void TheRagdollsShadowDarkensSmoothlyToItsMiddle(string pose, bool knockDown)
    {
        var (left, right) = session.Run(window =>
        {
            using var game = new GameWindow(window, level: 1);
            game.Run(30);
            foreach (var hint in game.Engine.Scene.Find("Canvas")!.GetComponentsInChildren<UiDragHint>()) hint.SceneObject.SetActive(false);
            if (knockDown)
            {
                game.Press(Key.B);
                game.Run(55);
            }
            var ragdoll = Data.level!.player!.ragdolls[0];
            var shadow = Data.level.player.SceneObject.GetComponent<LevelFeedback>()!.Shadows!.Of(ragdoll.hips!.rigidbody!)!.Value;
            Assert.True(shadow.Visible, pose);
            // Hide the ragdoll so the ground and the shadow alone show along the rows through its middle.
            foreach (var r in ragdoll.SceneObject.GetComponentsInChildren<Renderer>()) r.Enabled = false;
            var shot = game.Shot();
            var camera = Data.game!.mainCamera!;
            var centre = camera.WorldToScreenPoint(shadow.Centre);
            var edge = camera.WorldToScreenPoint(shadow.Centre + new Vector3(0.75f * shadow.Size, 0f, 0f));
            int y = shot.Height - 1 - (int)centre.Y, cx = (int)centre.X, reach = (int)(edge.X - centre.X);
            Assert.True(reach >= 10, $"{pose}: the blob reaches {reach} px");
            double[] Walk(int direction) => Enumerable.Range(0, reach).Select(d => Wcag.Luminance(shot.GetPixel(cx + direction * d, y))).ToArray();
            return (Walk(-1), Walk(1));
        });
        foreach (var side in new[] { left, right })
        {
            Assert.True(side[^1] - side[0] > 0.02, $"the middle ({side[0]:0.000}) is darker than the ground beyond ({side[^1]:0.000})");
            // Outward from the middle the ground only gets lighter: a streak would darken it again.
            for (int d = 1; d < side.Length; d++)
                Assert.True(side[d] >= side[d - 1] - 0.003, $"{d} px out the shadow darkens again: {side[d - 1]:0.0000} then {side[d]:0.0000}");
        }
    }
}
