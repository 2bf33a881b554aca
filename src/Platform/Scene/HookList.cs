/*
 * Holds the behaviours that override one per-frame hook, sorted by execution order, for callers
 * that walk them by index between BeginWalk and EndWalk. While a walk is open the items neither
 * shift nor grow, because Add parks newcomers. The outermost EndWalk then removes entries that are
 * no longer live and inserts the parked ones.
 */
namespace Ragdrag.Platform.Scene;

/// <summary>One sorted hook list; see <see cref="HookRegistry"/>.</summary>
internal sealed class HookList(HookMask hook)
{
    private readonly List<Behaviour> items = new();
    private readonly List<Behaviour> pendingAdds = new();
    private int walkDepth;

    public int Count => items.Count;

    public Behaviour this[int index] => items[index];

    public void Add(Behaviour behaviour)
    {
        // The membership bit covers parked entries too, so a behaviour enabled again before
        // compaction is not listed twice.
        if ((behaviour.Hooks & hook) == 0 || (behaviour.ListMembership & hook) != 0) return;
        behaviour.ListMembership |= hook;
        if (walkDepth > 0) pendingAdds.Add(behaviour);
        else Insert(behaviour);
    }

    public void BeginWalk() => walkDepth++;

    /// <summary>Ends a walk: drops behaviours that stopped being live and merges those added meanwhile.</summary>
    public void EndWalk()
    {
        if (--walkDepth > 0) return;
        int write = 0;
        for (int read = 0; read < items.Count; read++)
        {
            var b = items[read];
            if (b.IsActiveAndEnabled) items[write++] = b;
            else b.ListMembership &= ~hook;
        }
        items.RemoveRange(write, items.Count - write);
        for (int i = 0; i < pendingAdds.Count; i++)
        {
            var b = pendingAdds[i];
            if (b.IsActiveAndEnabled) Insert(b);
            else b.ListMembership &= ~hook;
        }
        pendingAdds.Clear();
    }

    private void Insert(Behaviour behaviour)
    {
        // Stable: after every entry of the same or lower order.
        int lo = 0, hi = items.Count;
        // Upper-bound search: adding order 0 to orders 0, 0, 5 probes index 1, then 2, and inserts
        // at 2.
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (items[mid].ExecutionOrder <= behaviour.ExecutionOrder) lo = mid + 1;
            else hi = mid;
        }
        items.Insert(lo, behaviour);
    }
}
