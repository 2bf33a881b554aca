using Ragdrag.TestSupport;

namespace Ragdrag.DevTools.Tests;

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowSession>
{
    /// <summary>Every window test joins this collection, so they run one after another.</summary>
    public const string Name = "Window";
}
