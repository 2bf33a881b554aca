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
