namespace Ragdrag.Platform.Tests.Physics;

/// <summary>
/// Tests that step worlds on worker threads join this collection, so they run one after another:
/// the solver's pool of worker threads serves one stepping world at a time (as in the game, where
/// one world steps), and two stepping at once on it mix their work.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WorkerThreadsCollection
{
    public const string Name = "Worker threads";
}
