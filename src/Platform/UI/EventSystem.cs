using System.Numerics;
using Ragdrag.Platform.Input;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.UI;

/// <summary>
/// Turns the frame's pointer state into UI events. A scene gets one by adding this component to one
/// of its objects: while it is live it is the scene's <see cref="Scene.Scene.PointerEvents"/>, so the
/// frame loop calls <see cref="Dispatch"/> in the pointer-event phase, before fixed steps and frame
/// hooks. One per scene; a second one that goes live takes over and logs an error.
/// <para>
/// Every live <see cref="BaseRaycaster"/> of the scene is asked what lies under the pointer; the
/// top-most hit (highest sorting order, then the later raycaster in scene order, then the
/// raycaster's own depth) is the one the pointer acts on. Each event goes to the nearest object,
/// the hit itself or an ancestor, that has a live component implementing its receiver interface
/// (every such component on that object gets it):
/// </para>
/// <list type="bullet">
/// <item>down: at the press, to the receiver above the hit;</item>
/// <item>up: at the release, to the up receiver above the object hit at the press, wherever the pointer is now;</item>
/// <item>click: at the release, when the click receiver above the release hit is the one above the press hit and no drag began;</item>
/// <item>begin-drag: once the pointer has moved <see cref="dragThreshold"/> pixels from the press, to the nearest object above the press hit that takes any drag event; then drag each frame it moves, end-drag at the release.</item>
/// </list>
/// A release orders its events up, click, end-drag; movement before a release is delivered as drag
/// first. Press and release within one frame give down, up and click in that order.
/// Allocates nothing per frame.
/// </summary>
public sealed class EventSystem : Behaviour, IPointerEventDispatcher
{
    /// <summary>
    /// Pixels the pointer must move from its press before a drag begins (and the press can no
    /// longer click). Window pixels, not scaled: 10 px is a deliberate move with a mouse and with
    /// a finger on a phone-sized window alike.
    /// </summary>
    public float dragThreshold = 10f;

    private readonly PointerEventData pointer = new();
    private readonly List<BaseRaycaster> raycasters = new();
    private readonly List<RaycastResult> hits = new();
    private static readonly Comparison<RaycastResult> TopMostFirst = CompareTopMostFirst;
    private Scene.Scene? registeredScene;
    private bool isPressed;
    private bool hasLastPosition;
    private Vector2 lastPosition;
    private SceneObject? pressHit;
    private SceneObject? clickAtPress;
    private SceneObject? dragReceiver;

    private enum EventKind { Down, Up, Click, BeginDrag, Drag, EndDrag, AnyDrag }

    /// <summary>Becomes the scene's pointer events (logging an error when another one was).</summary>
    protected internal override void OnEnable()
    {
        var scene = SceneObject.Scene!;
        if (scene.PointerEvents is not null && scene.PointerEvents != this)
            Log.Error($"[EventSystem] Scene '{scene.Name}' already has pointer events; the event system on '{SceneObject.Path}' takes over. Keep one per scene.");
        scene.PointerEvents = this;
        registeredScene = scene;
    }

    /// <summary>Stops being the scene's pointer events and forgets the gesture in progress.</summary>
    protected internal override void OnDisable()
    {
        if (registeredScene is not null && registeredScene.PointerEvents == this) registeredScene.PointerEvents = null;
        registeredScene = null;
        ResetPress();
        hasLastPosition = false;
    }

    /// <summary>
    /// Replaces <paramref name="results"/> with everything the live raycasters of the scene report
    /// under <paramref name="eventData"/>'s position, top-most first.
    /// </summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(results);
        if (SceneObject.Scene is { } scene) CollectRaycasters(scene);
        else raycasters.Clear();
        Raycast(eventData, results);
    }

    /// <summary>Called by the frame loop in the pointer-event phase; see the type's summary for the events.</summary>
    public void Dispatch(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var scene = SceneObject.Scene;
        if (scene is null) return;
        CollectRaycasters(scene);

        var position = input.PointerPosition;
        pointer.Delta = hasLastPosition ? position - lastPosition : Vector2.Zero;
        pointer.Position = position;
        lastPosition = position;
        hasLastPosition = true;

        bool pressed = input.WasPointerPressed;
        bool released = input.WasPointerReleased;
        bool held = input.IsPointerHeld;
        bool releaseUsed = false;
        bool stepped = false;

        if (isPressed && released)
        {
            ProcessDrag();
            Release();
            releaseUsed = true;
            stepped = true;
        }
        if (pressed && !isPressed)
        {
            Press();
            stepped = true;
            if (released && !releaseUsed)
            {
                Release();
                if (held) Press();
            }
            else if (!held)
            {
                Release();
            }
        }
        else if (isPressed && !held)
        {
            // The release happened while nobody listened (the input source changed); end the gesture cleanly.
            ProcessDrag();
            Release();
            stepped = true;
        }

        if (!stepped)
        {
            // No press or release this frame: raycasters still watch the pointer.
            Raycast(pointer, hits);
            ProcessDrag();
        }
        hits.Clear();
    }

    private void Press()
    {
        pointer.IsPressed = true;
        pointer.EligibleForClick = true;
        pointer.IsDragging = false;
        pointer.PressPosition = pointer.Position;
        Raycast(pointer, hits);
        pressHit = hits.Count > 0 ? hits[0].Target : null;
        var down = FindReceiver(pressHit, EventKind.Down);
        clickAtPress = FindReceiver(pressHit, EventKind.Click);
        dragReceiver = FindReceiver(pressHit, EventKind.AnyDrag);
        pointer.PressTarget = down ?? clickAtPress;
        isPressed = true;
        Send(down, EventKind.Down);
    }

    private void Release()
    {
        pointer.IsPressed = false;
        Raycast(pointer, hits);
        var releaseHit = hits.Count > 0 ? hits[0].Target : null;
        Send(FindReceiver(pressHit, EventKind.Up), EventKind.Up);
        if (pointer.EligibleForClick && clickAtPress is not null && FindReceiver(releaseHit, EventKind.Click) == clickAtPress)
            Send(clickAtPress, EventKind.Click);
        if (pointer.IsDragging)
        {
            Send(dragReceiver, EventKind.EndDrag);
            pointer.IsDragging = false;
        }
        ResetPress();
    }

    private void ProcessDrag()
    {
        if (!isPressed || dragReceiver is null) return;
        if (!pointer.IsDragging && Vector2.DistanceSquared(pointer.Position, pointer.PressPosition) >= dragThreshold * dragThreshold)
        {
            pointer.IsDragging = true;
            pointer.EligibleForClick = false;
            Send(dragReceiver, EventKind.BeginDrag);
        }
        if (pointer.IsDragging && pointer.Delta != Vector2.Zero) Send(dragReceiver, EventKind.Drag);
    }

    private void ResetPress()
    {
        isPressed = false;
        pressHit = null;
        clickAtPress = null;
        dragReceiver = null;
        pointer.IsPressed = false;
        pointer.IsDragging = false;
        pointer.EligibleForClick = false;
        pointer.PressTarget = null;
    }

    private void CollectRaycasters(Scene.Scene scene)
    {
        raycasters.Clear();
        scene.FindAll(raycasters);
    }

    private void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        for (int i = 0; i < raycasters.Count; i++)
        {
            var raycaster = raycasters[i];
            if (!raycaster.IsActiveAndEnabled) continue;
            int first = results.Count;
            int order;
            try
            {
                raycaster.Raycast(eventData, results);
                order = raycaster.SortingOrder;
            }
            catch (Exception e)
            {
                Log.Error($"[EventSystem.Raycast] {raycaster.GetType().FullName} on '{raycaster.SceneObject.Path}' threw {e}");
                results.RemoveRange(first, results.Count - first);
                continue;
            }
            for (int r = first; r < results.Count; r++)
            {
                var hit = results[r];
                hit.SortingOrder = order;
                hit.RaycasterIndex = i;
                results[r] = hit;
            }
        }
        if (results.Count > 1) results.Sort(TopMostFirst);
    }

    private static int CompareTopMostFirst(RaycastResult a, RaycastResult b)
    {
        if (a.SortingOrder != b.SortingOrder) return b.SortingOrder.CompareTo(a.SortingOrder);
        if (a.RaycasterIndex != b.RaycasterIndex) return b.RaycasterIndex.CompareTo(a.RaycasterIndex);
        return b.Depth.CompareTo(a.Depth);
    }

    private static SceneObject? FindReceiver(SceneObject? hit, EventKind kind)
    {
        if (hit is null || hit.IsDestroyed) return null;
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (IsLive(components[i]) && Handles(components[i], kind)) return t.SceneObject;
        }
        return null;
    }

    private void Send(SceneObject? receiver, EventKind kind)
    {
        if (receiver is null || receiver.IsDestroyed) return;
        var components = receiver.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!IsLive(c) || !Handles(c, kind)) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.Down: ((IPointerDownReceiver)c).OnPointerDown(pointer); break;
                    case EventKind.Up: ((IPointerUpReceiver)c).OnPointerUp(pointer); break;
                    case EventKind.Click: ((IPointerClickReceiver)c).OnPointerClick(pointer); break;
                    case EventKind.BeginDrag: ((IBeginDragReceiver)c).OnBeginDrag(pointer); break;
                    case EventKind.Drag: ((IDragReceiver)c).OnDrag(pointer); break;
                    case EventKind.EndDrag: ((IEndDragReceiver)c).OnEndDrag(pointer); break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"[{kind}] {c.GetType().FullName} on '{(c.IsDestroyed ? "(destroyed)" : c.SceneObject.Path)}' threw {e}");
            }
        }
    }

    private static bool Handles(Component c, EventKind kind) => kind switch
    {
        EventKind.Down => c is IPointerDownReceiver,
        EventKind.Up => c is IPointerUpReceiver,
        EventKind.Click => c is IPointerClickReceiver,
        EventKind.BeginDrag => c is IBeginDragReceiver,
        EventKind.Drag => c is IDragReceiver,
        EventKind.EndDrag => c is IEndDragReceiver,
        _ => c is IBeginDragReceiver or IDragReceiver or IEndDragReceiver,
    };

    private static bool IsLive(Component c) => c is Behaviour b ? b.IsActiveAndEnabled : !c.IsDestroyed && c.SceneObject.ActiveInHierarchy;
}
