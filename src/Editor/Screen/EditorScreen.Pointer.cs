/*
 * Runs pointer gestures as a press, hold and release sequence. Press decides what was hit and
 * records the starting values, Hold previews a drag on the shown copy only, and Release makes the
 * one lasting edit through the editor. The fields drag, moved, pressedAt and the start values
 * carry the gesture between updates, so Press must reset them before Hold or Release reads them.
 * Hold and Release compute their results with the same Target, Degrees and Scale helpers, which
 * keeps the preview and the edit in step.
 */
using Ragdrag.Platform.Input;
using Ragdrag.Platform.Mathematics;
using Ragdrag.Platform.Content;

namespace Ragdrag.Editor;

// The pointer in edit mode: buttons, palette drags, picking, and the move, rotate and scale handles.
public sealed partial class EditorScreen
{
    private const float RotateReach = 70f, ScaleReach = 50f, DragThreshold = 4f;

    private enum DragKind { None, Palette, Move, Rotate, Scale }

    private DragKind drag;
    private PaletteEntry? dragged;
    private Vector2 pressedAt, grabOffset, startScale;
    private float startDegrees, startAngle;
    private bool moved;
    private EditorWidget? pressedTool;

    private void UpdatePointer()
    {
        var input = Engine.Current.Input;
        var p = input.PointerPosition;
        bool free = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (input.WasPointerPressed) Press(p);
        else if (input.IsPointerHeld && drag != DragKind.None) Hold(p, free);
        // Tested apart from the press, so a press and release seen in the same update still
        // complete a click.
        if (input.WasPointerReleased) Release(p, free);
    }

    private void Press(Vector2 p)
    {
        pressedAt = p;
        moved = false;
        drag = DragKind.None;
        // A press anywhere abandons the value being typed; PressField may open a field again
        // further down.
        typing = null;
        // A tool acts when the pointer lets go over it, so the game never sees half a click.
        foreach (var tool in tools)
            if (tool.Contains(p))
            {
                pressedTool = tool;
                return;
            }
        // Tiles and palette entries share their index, so both must stay in the same order.
        for (int i = 0; i < tiles.Count; i++)
            if (tiles[i].Contains(p))
            {
                drag = DragKind.Palette;
                dragged = editor.Palette[i];
                ghost.Label.text = dragged.Label;
                // Half of the 100 by 32 size is subtracted to centre the ghost on the pointer.
                ghost.Place(p.X - 50f, p.Y - 16f, 100f, 32f);
                ghost.Show(true);
                return;
            }
        if (title.Contains(p))
        {
            fieldPage++;
            shownState = -1;
            return;
        }
        for (int i = 0; i < fieldRows.Count; i++)
            if (fieldRows[i].Contains(p))
            {
                PressField(fieldPage * fieldRows.Count + i);
                return;
            }
        if (message.Contains(p) || status.Contains(p)) return;
        // Handles are tried before picking, so a handle lying over another object still acts on
        // the current selection.
        if (editor.SelectedObject is not null && HandleAt(p) is var handle and not DragKind.None)
        {
            BeginHandle(handle, p);
            return;
        }
        showsLevelFields = false;
        // A successful pick starts a move at once, so one press can both select and drag.
        if (editor.SelectAt(p)) BeginHandle(DragKind.Move, p);
    }

    private DragKind HandleAt(Vector2 p)
    {
        if (rotateHandle.Contains(p)) return DragKind.Rotate;
        if (scaleHandle.Contains(p)) return DragKind.Scale;
        if (moveHandle.Contains(p)) return DragKind.Move;
        return DragKind.None;
    }

    private void BeginHandle(DragKind kind, Vector2 p)
    {
        var obj = editor.SelectedObject!;
        var t = obj.Transform;
        drag = kind;
        var center = SelectionScreenPoint() ?? p;
        // Keeps the gap between the object's origin and the grabbed point, so the object does not
        // jump to the pointer when the drag begins.
        if (editor.OnPlane(p) is { } plane) grabOffset = new Vector2(t.Position.X, t.Position.Y) - plane;
        startDegrees = EulerHints.LocalEuler(t).Z;
        startAngle = Angle(p - center);
        startScale = new Vector2(t.LocalScale.X, t.LocalScale.Y);
    }

    private void Hold(Vector2 p, bool free)
    {
        // Once set, moved stays set until the next press, so dragging back to the start still
        // counts as a drag.
        if (Vector2.Distance(p, pressedAt) > DragThreshold) moved = true;
        if (drag == DragKind.Palette)
        {
            ghost.Place(p.X - 50f, p.Y - 16f, 100f, 32f);
            return;
        }
        if (!moved || ShownSelection() is not { } shown) return;
        // The shown copy follows the handle at once; the edit itself is made when the pointer lets go.
        var t = shown.Transform;
        switch (drag)
        {
            // When the pointer has no point on the plane the case does not match, and the copy
            // stays where it was.
            case DragKind.Move when Target(p, free) is { } at:
                t.Position = new Vector3(at, t.Position.Z);
                break;
            case DragKind.Rotate:
                var e = EulerHints.LocalEuler(t);
                t.LocalRotation = Rotations.FromEuler(e.X, e.Y, Degrees(p, free));
                break;
            case DragKind.Scale:
                var s = Scale(p);
                t.LocalScale = new Vector3(s, t.LocalScale.Z);
                break;
        }
    }

    private void Release(Vector2 p, bool free)
    {
        if (pressedTool is { } tool)
        {
            pressedTool = null;
            // The tool runs only if the pointer is still over it, so sliding off before letting go
            // cancels the press.
            if (tool.Contains(p)) tool.Pressed?.Invoke();
            return;
        }
        var kind = drag;
        // Cleared before any edit is made, so SelectionScreenPoint measures from the stored object
        // again rather than from the dragged copy.
        drag = DragKind.None;
        ghost.Show(false);
        if (kind == DragKind.Palette)
        {
            if (dragged is not null && OverLevel(p) && editor.OnPlane(p) is { } at) editor.PlaceAt(dragged, at, free);
            dragged = null;
            return;
        }
        // A press that never passed the drag threshold only selects; it makes no edit.
        if (!moved) return;
        switch (kind)
        {
            case DragKind.Move when Target(p, free) is { } at:
                editor.MoveSelected(at, free);
                break;
            case DragKind.Rotate:
                editor.RotateSelected(Degrees(p, free), free);
                break;
            case DragKind.Scale:
                editor.ScaleSelected(Scale(p), free);
                break;
        }
    }

    private Vector2? Target(Vector2 p, bool free)
    {
        if (editor.OnPlane(p) is not { } plane) return null;
        var at = plane + grabOffset;
        // The offset is added before rounding, so the object's origin lands on the grid, not the
        // pointer. With a step of 0.25, 1.30 gives 5.2 steps, rounds to 5 and becomes 1.25.
        return free ? at : new Vector2(MathF.Round(at.X / LevelEditor.GridStep), MathF.Round(at.Y / LevelEditor.GridStep)) * LevelEditor.GridStep;
    }

    private float Degrees(Vector2 p, bool free)
    {
        var center = SelectionScreenPoint() ?? p;
        // Adds the pointer's turn about the centre since the press: from 10 degrees, a pointer
        // going from 30 to 52 gives 32, which snaps to 30. Where Angle jumps from 180 to -180 the
        // result is off by a full 360, which is the same rotation.
        float degrees = startDegrees + Angle(p - center) - startAngle;
        return free ? degrees : MathF.Round(degrees / 15f) * 15f;
    }

    private Vector2 Scale(Vector2 p)
    {
        var center = SelectionScreenPoint() ?? p;
        var from = pressedAt - center;
        var to = p - center;
        // Each axis grows by the ratio of the pointer's distance from the centre now to that at
        // the press: a scale of 2 pressed at 50 and dragged to 75 becomes 3. An axis pressed
        // within 8 of the centre keeps its scale, since so small a divisor would make it leap or
        // divide by zero.
        float sx = MathF.Abs(from.X) > 8f ? startScale.X * to.X / from.X : startScale.X;
        float sy = MathF.Abs(from.Y) > 8f ? startScale.Y * to.Y / from.Y : startScale.Y;
        // Dragging past the centre turns the ratio negative; the floor of 0.05 keeps the scale
        // above zero, as LevelEdits.Scale requires.
        return new Vector2(MathF.Max(0.05f, sx), MathF.Max(0.05f, sy));
    }

    private static float Angle(Vector2 v) => MathF.Atan2(v.Y, v.X) * (180f / MathF.PI);

    /// <summary>True over the level, not over the editor's own boxes.</summary>
    private bool OverLevel(Vector2 p)
    {
        foreach (var tool in tools) if (tool.Contains(p)) return false;
        foreach (var tile in tiles) if (tile.Contains(p)) return false;
        return !message.Contains(p) && !status.Contains(p);
    }

    /// <summary>
    /// The view is a separate tree from the stored level, so the selection is looked up in it by
    /// path.
    /// </summary>
    private SceneObject? ShownSelection()
        => editor.View is { } view && editor.Selected is { } path ? LevelEdits.Find(view, path) : null;

    /// <summary>Where the selection shows: the stored tree's place, or the shown copy's while a handle drags it.</summary>
    private Vector2? SelectionScreenPoint()
    {
        // The moved test applies to all three drag kinds, so until the threshold is passed the
        // stored object is used.
        var shown = drag is DragKind.Move or DragKind.Rotate or DragKind.Scale && moved ? ShownSelection() : editor.SelectedObject;
        if (shown is null || Data.game?.mainCamera is not { } camera) return null;
        var s = camera.WorldToScreenPoint(shown.Transform.Position);
        // A point with no positive depth is not in front of the camera, so it has no usable screen
        // position.
        return s.Z > 0f ? new Vector2(s.X, s.Y) : null;
    }

    private void PlaceHandles()
    {
        bool shown = editor.Mode == EditorMode.Editing && drag != DragKind.Palette && SelectionScreenPoint() is not null;
        moveHandle.Show(shown);
        rotateHandle.Show(shown);
        scaleHandle.Show(shown);
        if (!shown) return;
        var c = SelectionScreenPoint()!.Value;
        Put(moveHandle, c);
        Put(rotateHandle, c + new Vector2(0f, RotateReach));
        Put(scaleHandle, c + new Vector2(ScaleReach, ScaleReach));
    }

    private static void Put(EditorWidget handle, Vector2 center)
    {
        var size = handle.Rect.sizeDelta;
        // Handles are positioned by their corner, so half the size is taken off to centre them.
        var at = center - size / 2f;
        if (handle.Rect.anchoredPosition != at) handle.Rect.anchoredPosition = at;
    }
}
