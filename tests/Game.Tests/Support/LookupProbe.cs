namespace Ragdrag.Game.Tests.Support;

/// <summary>A plain component that lookups search for.</summary>
public sealed class LookupProbe : Component
{
    public string label = "";
}
