/*
 * Grabs one body part in a rendered window and counts near-black and near-white pixels round it,
 * once before the press and once during the hold. The game lives wholly inside the callback given
 * to the session, which hands both counts back for the checks. Everything else that could draw
 * white near the part is switched off before the picture it would disturb.
 */
using Ragdrag.Platform.Animation;
using Ragdrag.Platform.Raylib;
using Ragdrag.TestSupport;

namespace Ragdrag.Game.Tests.GameFrame;

/// <summary>The hold outline as drawn in the window: a black ring and a white ring round the held part, and neither before it is held.</summary>
[Collection(WindowCollection.Name)]
public sealed class HoldOutlineWindowTests(WindowSession session)
{
    [WindowTheory]
    [InlineData(HumanoidBone.Chest)]
    [InlineData(HumanoidBone.LeftLowerArm)]
    public void TheHeldPartShowsABlackAndAWhiteRingRoundItsOutline(HumanoidBone bone)
    {
        var (before, held) = session.Run(window =>
        {
            using var game = new GameWindow(window, level: 1);
            game.Run(30);
            foreach (var hint in game.Engine.Scene.Find("Canvas")!.GetComponentsInChildren<UiDragHint>()) hint.SceneObject.SetActive(false);
            var part = Data.level!.player!.ragdolls[0].joints.First(j => j.bone == bone);
            var camera = Data.game!.mainCamera!;
            (int Black, int White) Rings(FrameCapture shot)
            {
                // Worked out on each call, after the shot was taken, so the square follows a part
                // that moved between the pictures.
                var c = camera.WorldToScreenPoint(part.collider!.Bounds.Center);
                // Screen points count y from the bottom and picture rows from the top: in a
                // picture 720 high, y 100 is row 619.
                int cx = (int)c.X, cy = shot.Height - 1 - (int)c.Y, black = 0, white = 0;
                for (int y = cy - 40; y <= cy + 40; y++)
                    for (int x = cx - 40; x <= cx + 40; x++)
                    {
                        var p = shot.GetPixel(x, y);
                        if (p.R < 16 && p.G < 16 && p.B < 16) black++;
                        if (p.R > 240 && p.G > 240 && p.B > 240) white++;
                    }
                return (black, white);
            }
            var first = Rings(game.Shot());
            var at = camera.WorldToScreenPoint(part.collider!.Bounds.Center);
            game.Input.PointerDown(new Vector2(at.X, at.Y));
            game.Run(1);
            // Makes sure the press took this very part and not a neighbour lying over it, or the
            // rings would be sought in the wrong place.
            Assert.Same(part.SceneObject, Data.level.player.hand!.target?.SceneObject);
            // The cursor's ring is white too: keep it out of the count.
            game.Engine.Scene.Find("Canvas/Cursor")!.SetActive(false);
            return (first, Rings(game.Shot()));
        });
        Assert.True(before.Black < 10 && before.White < 10, $"before the grab: {before}");
        Assert.True(held.Black >= 30 && held.White >= 30, $"held: {held.Black} black and {held.White} white pixels round the part");
    }
}
