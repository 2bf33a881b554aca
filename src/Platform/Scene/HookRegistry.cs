namespace Ragdrag.Platform.Scene;

/// <summary>
/// The lists of live behaviours per per-frame hook, sorted by execution order then enable order,
/// and the behaviours waiting for their start hook. Behaviours that stop being live stay in a list
/// until the next compaction and are skipped; behaviours enabled while a list is walked join it
/// after the walk, so they get no hook in the frame that enabled them before their start hook.
/// </summary>
internal sealed class HookRegistry
{
    private long sequence;

    public HookList Frame { get; } = new(HookMask.Frame);
    public HookList LateFrame { get; } = new(HookMask.LateFrame);
    public HookList PhysicsStep { get; } = new(HookMask.PhysicsStep);
    public List<Behaviour> PendingStart { get; } = new();

    public void Register(Behaviour behaviour)
    {
        if (behaviour.EnableSequence == 0)
        {
            var (mask, order) = HookTypeInfo.For(behaviour.GetType());
            behaviour.Hooks = mask;
            behaviour.ExecutionOrder = order;
        }
        behaviour.EnableSequence = ++sequence;
        if (!behaviour.HasStarted && !behaviour.IsStartPending)
        {
            behaviour.IsStartPending = true;
            PendingStart.Add(behaviour);
        }
        Frame.Add(behaviour);
        LateFrame.Add(behaviour);
        PhysicsStep.Add(behaviour);
    }
}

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
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (items[mid].ExecutionOrder <= behaviour.ExecutionOrder) lo = mid + 1;
            else hi = mid;
        }
        items.Insert(lo, behaviour);
    }
}
