/*
 * Checks that an engine builds each service lazily, once, and keeps it apart from other engines'
 * services.
 */
namespace Ragdrag.Platform.Tests.Hosting;

public sealed class EngineServiceTests
{
    private sealed class Counter
    {
        public int Value;
    }

    [Fact]
    public void GetOrAddServiceCreatesOnceAndEachEngineHasItsOwn()
    {
        // Goes up only inside a factory, so the final count of 2 shows that the second call on the
        // first engine never ran its own.
        int created = 0;
        using var first = new Engine(new EngineOptions { LogToConsole = false });
        var a = first.GetOrAddService(_ => new Counter { Value = ++created });
        var again = first.GetOrAddService(_ => new Counter { Value = ++created });
        using var second = new Engine(new EngineOptions { LogToConsole = false });
        var b = second.GetOrAddService(_ => new Counter { Value = ++created });

        Assert.Same(a, again);
        Assert.Same(a, first.GetService<Counter>());
        Assert.NotSame(a, b);
        Assert.Equal(2, created);
    }

    [Fact]
    public void AFactoryThatThrowsRegistersNothingAndTheNextCallTriesAgain()
    {
        using var engine = new Engine(new EngineOptions { LogToConsole = false });

        Assert.Throws<InvalidOperationException>(() => engine.GetOrAddService<Counter>(_ => throw new InvalidOperationException("no")));
        Assert.Null(engine.GetService<Counter>());
        // Yields 7 only if the factory is handed the very engine it was called on, and only if the
        // failed attempt left nothing registered.
        Assert.Equal(7, engine.GetOrAddService(e => new Counter { Value = e == engine ? 7 : 0 }).Value);
    }
}
