/*
 * Checks how SDKs and random numbers are looked up: a service registered with the engine wins,
 * otherwise a default steps in. The lookups are static, so a test creates its host first and they
 * answer for that engine.
 */
using Ragdrag.Platform.Services;

namespace Ragdrag.Platform.Tests.Services;

public sealed class SdkServicesTests
{
    [Fact]
    public void The_first_use_installs_one_simulator_per_engine_and_a_registered_sdk_wins()
    {
        using (var host = new HeadlessHost(new EngineOptions { LogToConsole = false }))
        {
            // The first read creates the simulator and stores it in the engine, which is why later
            // reads and GetService return the same object.
            var sdk = SdkServices.AdMediation;
            Assert.IsType<AdMediationSimulator>(sdk);
            Assert.Same(sdk, SdkServices.AdMediation);
            Assert.Same(sdk, host.Engine.GetService<AdMediationSimulator>());
            Assert.IsType<AttributionSimulator>(SdkServices.InstallAttribution);
        }
        using (var host = new HeadlessHost(new EngineOptions { LogToConsole = false }))
        {
            var own = new AttributionSimulator(host.Engine);
            // Registered before InstallAttribution is first read, so no default gets installed.
            host.Engine.SetService<IInstallAttributionSdk>(own);
            Assert.Same(own, SdkServices.InstallAttribution);
        }
    }

    [Fact]
    public void The_random_source_is_the_registered_one_else_the_engines_shared_generator()
    {
        using var host = new HeadlessHost(new EngineOptions { LogToConsole = false, RandomSeed = 99 });
        // A separate generator with the same seed predicts the engine's first draw; an earlier
        // draw from the shared generator would break the match.
        float expected = new Random(99).NextSingle();
        Assert.Equal(expected, RandomSource.Current.NextFloat());
        var scripted = new ScriptedRandomSource().Enqueue(0.25f);
        host.Engine.SetService<IRandomSource>(scripted);
        Assert.Equal(0.25f, RandomSource.Current.NextFloat());
        Assert.Equal(1, scripted.Draws);
    }
}
