/*
 * Records pointer events as text and plays scripted pointer input for the UI tests.
 * PointerScript.Run sets the frame number in the shared EventLog and runs a frame; the recorder
 * components on the scene's objects then append their lines during that frame. The recorders
 * differ in the receiver interfaces they implement, which decides what events can reach them.
 * PointerWatcher sits on the raycasting side and keeps a list of its own.
 */
using Ragdrag.Platform.UI;

namespace Ragdrag.Platform.Tests.UI;

/// <summary>Shared log of a test: events as "frame:object.event".</summary>
internal sealed class EventLog
{
    /// <summary>
    /// Set by PointerScript.Run before it runs a frame, so lines carry the script's frame index and
    /// not an engine count.
    /// </summary>
    public int Frame;
    public readonly List<string> Lines = new();

    /// <summary>
    /// With Frame 1, object A and "down" this adds "1:A.down".
    /// </summary>
    public void Add(string objectName, string what) => Lines.Add($"{Frame}:{objectName}.{what}");

    /// <summary>
    /// An empty log gives an empty string, which is how tests state that no event is expected.
    /// </summary>
    public override string ToString() => string.Join(" ", Lines);
}

/// <summary>Receives every pointer event and writes it to the log.</summary>
internal sealed class PointerRecorder : Behaviour, IPointerDownReceiver, IPointerUpReceiver, IPointerClickReceiver,
    IBeginDragReceiver, IDragReceiver, IEndDragReceiver
{
    /// <summary>
    /// May stay null: the handlers then do nothing and build no string, which the allocation test
    /// relies on.
    /// </summary>
    public EventLog? Log { get; set; }

    public void OnPointerDown(PointerEventData eventData) => Log?.Add(Name, "down");
    public void OnPointerUp(PointerEventData eventData) => Log?.Add(Name, "up");
    public void OnPointerClick(PointerEventData eventData) => Log?.Add(Name, "click");
    public void OnBeginDrag(PointerEventData eventData) => Log?.Add(Name, "begin");
    public void OnDrag(PointerEventData eventData) => Log?.Add(Name, "drag");
    public void OnEndDrag(PointerEventData eventData) => Log?.Add(Name, "end");
}

/// <summary>Receives down, up and click, as a button does.</summary>
internal sealed class ButtonRecorder : Behaviour, IPointerDownReceiver, IPointerUpReceiver, IPointerClickReceiver
{
    /// <summary>
    /// No drag interfaces here, so moving a press across such an object leaves no drag lines.
    /// </summary>
    public EventLog? Log { get; set; }

    public void OnPointerDown(PointerEventData eventData) => Log?.Add(Name, "down");
    public void OnPointerUp(PointerEventData eventData) => Log?.Add(Name, "up");
    public void OnPointerClick(PointerEventData eventData) => Log?.Add(Name, "click");
}

/// <summary>Receives clicks only.</summary>
internal sealed class ClickRecorder : Behaviour, IPointerClickReceiver
{
    public EventLog? Log { get; set; }

    public void OnPointerClick(PointerEventData eventData) => Log?.Add(Name, "click");
}

/// <summary>Watches every pointer raycast and never reports a hit.</summary>
internal sealed class PointerWatcher : BaseRaycaster
{
    public List<string> Seen { get; } = new();
    public EventLog? Log { get; set; }

    /// <summary>
    /// The rank cannot hide anything beneath it, since Raycast adds no results.
    /// </summary>
    public override int SortingOrder => 1000;

    /// <summary>
    /// Writes "frame:x,y,p" while a press can still become a click, otherwise "-" at the end. Both
    /// flags are needed: a running drag is pressed but no longer counts as a click.
    /// </summary>
    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
        => Seen.Add($"{Log?.Frame}:{eventData.Position.X},{eventData.Position.Y},{(eventData.IsPressed && eventData.EligibleForClick ? "p" : "-")}");
}

/// <summary>Plays a compact pointer script, one frame per ';' : "d x,y" press at, "m x,y" move, "u x,y" release at, "-" nothing.</summary>
internal static class PointerScript
{
    /// <summary>
    /// Frame numbers start at 0 on each call. Operations within one frame are all fed in before it
    /// runs, so "d100,100 u100,100" presses and releases in a single frame.
    /// </summary>
    public static void Run(HeadlessHost host, EventLog log, string script)
    {
        var frames = script.Split(';');
        for (int f = 0; f < frames.Length; f++)
        {
            foreach (var op in frames[f].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // Skipped before parsing, as there are no coordinates to read. The frame itself
                // still runs.
                if (op == "-") continue;
                var xy = op[1..].Split(',');
                // The invariant culture reads a decimal point the same way on any machine.
                var p = new Vector2(float.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture));
                switch (op[0])
                {
                    case 'd': host.Input.PointerDown(p); break;
                    case 'm': host.Input.PointerMove(p); break;
                    case 'u': host.Input.PointerUp(p); break;
                    // A mistyped letter stops the test instead of quietly dropping an input.
                    default: throw new ArgumentException($"Unknown pointer op '{op}'.");
                }
            }
            // Must come before RunFrame, because the receivers write their lines while the frame
            // runs.
            log.Frame = f;
            host.RunFrame();
        }
    }
}
