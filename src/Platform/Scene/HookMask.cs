namespace Ragdrag.Platform.Scene;

/// <summary>The per-frame hooks a behaviour type overrides; behaviours only sit in the lists of those.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    Frame = 1,
    LateFrame = 2,
    PhysicsStep = 4,
}
