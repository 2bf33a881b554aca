using System.Numerics;
using Ragdrag.Platform;
using Ragdrag.Platform.Content;
using Ragdrag.Platform.Diagnostics;
using Ragdrag.Platform.Scene;

namespace Ragdrag.DevTools;

/// <summary>
/// Moving objects of the level with the mouse and saving them into the level's template (a
/// development tool, with the inspector open). A press picks the object under the pointer; while the
/// game is paused, holding it drags the object on the plane z = 0 (its own z stays; its local x and y
/// snap to centimetres). Ctrl+S writes the moved objects' positions into the level's template file
/// through the canonical writer, and the level manager's template follows without a restart.
/// </summary>
internal sealed class MoveAndSave(Engine engine, ToolStatus status, LiveReload reload)
{
    /// <summary>Dragged positions keep two decimals (centimetres), so the saved file shows round numbers.</summary>
    private const int SnapDigits = 2;

    private readonly HashSet<SceneObject> moved = new(ReferenceEqualityComparer.Instance);
    private SceneObject? dragged;
    private Vector3 grabOffset;

    /// <summary>Objects moved since the last save.</summary>
    public IReadOnlyCollection<SceneObject> Moved => moved;

    /// <summary>Follows the pointer: picks on a press, drags while held (paused only), lets go on release.</summary>
    public void Update(Inspector inspector)
    {
        var input = engine.Input;
        var camera = engine.Scene.Rendering.MainCamera;
        if (camera is null) return;
        if (input.WasPointerPressed)
        {
            dragged = null;
            var picked = inspector.PickAt(engine.Scene, camera, input.PointerPosition);
            if (picked is not null && engine.Loop.IsPaused && OnPlane(camera, input.PointerPosition) is { } at)
            {
                dragged = picked;
                grabOffset = picked.Transform.Position - at;
            }
        }
        if (dragged is { IsDestroyed: false } obj && input.IsPointerHeld && OnPlane(camera, input.PointerPosition) is { } point)
        {
            var t = obj.Transform;
            var target = point + grabOffset;
            var local = t.Parent is { } parent ? parent.InverseTransformPoint(new Vector3(target.X, target.Y, t.Position.Z)) : new Vector3(target.X, target.Y, t.Position.Z);
            local = new Vector3(MathF.Round(local.X, SnapDigits), MathF.Round(local.Y, SnapDigits), t.LocalPosition.Z);
            if (local != t.LocalPosition)
            {
                t.LocalPosition = local;
                moved.Add(obj);
            }
        }
        if (!input.IsPointerHeld) dragged = null;
    }

    /// <summary>Writes the moved objects of the level being played into its template file; says on screen what happened.</summary>
    public void Save()
    {
        var level = Data.level;
        if (level is null || level.IsDestroyed)
        {
            status.ShowNote("Nothing to save: no level is being played");
            return;
        }
        var root = level.SceneObject;
        var path = root.TemplateSource?.TemplatePath;
        var objects = moved.Where(o => !o.IsDestroyed && IsUnder(o, root)).ToList();
        if (path is null || objects.Count == 0)
        {
            status.ShowNote(path is null ? "Nothing to save: the level has no template file" : "Nothing to save: no object of the level was moved");
            return;
        }
        try
        {
            TemplateMoveWriter.Save(ResourceStore.Current.ContentRoot, path, root, objects);
        }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException)
        {
            Log.Error("[MoveAndSave] " + e.Message);
            status.ShowError("Save failed: " + e.Message);
            return;
        }
        moved.Clear();
        Log.Info($"[MoveAndSave] saved {path}.json ({objects.Count} moved)");
        if (reload.AcceptOwnWrite(path)) status.ShowNote($"Saved {path}.json ({objects.Count} moved)");
    }

    private static Vector3? OnPlane(Ragdrag.Platform.Rendering.Camera camera, Vector2 pixel)
    {
        var ray = camera.ScreenPointToRay(pixel);
        if (MathF.Abs(ray.Direction.Z) < 1e-6f) return null;
        float distance = -ray.Origin.Z / ray.Direction.Z;
        return distance < 0f ? null : ray.Origin + ray.Direction * distance;
    }

    private static bool IsUnder(SceneObject obj, SceneObject root)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
            if (t.SceneObject == root) return true;
        return false;
    }
}
