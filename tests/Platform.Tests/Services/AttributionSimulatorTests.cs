/*
 * Checks that the attribution simulator keeps its first configuration, counts repeated starts and
 * keeps app tokens out of its log and printed text. The log tests attach a list to the engine's
 * log first, then call Start and read the captured lines.
 */
using Ragdrag.Platform.Services;

namespace Ragdrag.Platform.Tests.Services;

public sealed class AttributionSimulatorTests
{
    [Fact]
    public void It_records_the_first_start_and_ignores_a_second()
    {
        using var host = new HeadlessHost(new EngineOptions { LogToConsole = false });
        var log = new List<LogLine>();
        host.Engine.Log.Captured = log;
        var attribution = new AttributionSimulator(host.Engine);
        var first = new AttributionConfig("abc123def456", AttributionEnvironment.Production);

        // The second call still raises StartCalls to 2 but leaves StartConfig alone. It is
        // answered with an error line and no exception.
        attribution.Start(first);
        attribution.Start(new AttributionConfig("zzzz9999yyyy", AttributionEnvironment.Sandbox));

        Assert.Same(first, attribution.StartConfig);
        Assert.Equal(2, attribution.StartCalls);
        Assert.Equal([LogLevel.Info, LogLevel.Error], log.Select(l => l.Level));
        // Both tokens are searched for, since the rejected configuration could leak through the
        // error line just as easily.
        Assert.DoesNotContain(log, l => l.Text.Contains("abc123def456") || l.Text.Contains("zzzz9999yyyy"));
    }

    [Fact]
    public void A_start_without_a_token_is_recorded_and_reported()
    {
        using var host = new HeadlessHost(new EngineOptions { LogToConsole = false });
        var log = new List<LogLine>();
        host.Engine.Log.Captured = log;
        var attribution = new AttributionSimulator(host.Engine);
        // A null token does not stop the start: IsStarted becomes true and a single line, at Info
        // level, tells that nothing is recorded.
        attribution.Start(new AttributionConfig(null, AttributionEnvironment.Production));
        Assert.True(attribution.IsStarted);
        var line = Assert.Single(log);
        Assert.Equal((LogLevel.Info, "[AttributionSimulator.Start] No app token; attribution (Production) records nothing."), (line.Level, line.Text));
    }

    [Fact]
    public void The_configuration_never_prints_its_token()
    {
        var text = new AttributionConfig("abc123def456", AttributionEnvironment.Production).ToString();
        Assert.Equal("AttributionConfig(Production, app token set)", text);
    }
}
