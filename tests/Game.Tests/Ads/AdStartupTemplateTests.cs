/*
 * Checks the ad start-up template on its own and inside the game scene, using offline SDKs. Taps
 * on a three by three grid spell the hidden command's digits, and only the complete pattern may
 * open the debugger. The last test runs the ad layer alone and measures its allocations per frame.
 */
using Orvane;
using Ragdrag.Platform.Content;
using Ragdrag.Platform.Diagnostics;

namespace Ragdrag.Game.Tests.Ads;

public sealed class AdStartupTemplateTests
{
    /// <summary>The pattern documented for testers: top-left, top-right, bottom-right, bottom-left, centre, centre.</summary>
    private const string Pattern = "793155";

    [Fact]
    public void The_template_arms_its_own_hidden_command_with_the_documented_pattern()
    {
        using var ads = new AdTestHost();
        var tree = ResourceStore.Current.LoadTemplate("Ads/AdStartup")!;
        var startup = tree.GetComponent<ScalabilityAdWrapper>()!;
        // The wrapper must point at the command inside its own tree, not at one somewhere else.
        Assert.Same(tree.Transform.Find("HiddenCommand")!.SceneObject.GetComponent<HiddenCommand>(), startup.hiddenCommand);
        Assert.True(startup.bannerEnabled);
        Assert.Equal(Pattern, startup.hiddenCommand!.password);
    }

    /// <summary>
    /// Without an SDK key the test skips the wait for initialization, and the pattern must open the
    /// debugger all the same.
    /// </summary>
    [Theory]
    [InlineData(AdTestHost.SdkKey)]
    [InlineData(null)]
    public void In_the_main_scene_the_pattern_opens_the_debugger_once_the_sdk_is_ready(string? sdkKey)
    {
        using var ads = new AdTestHost(sdkKey: sdkKey);
        var scene = ResourceStore.Current.LoadScene("Scenes/Game");
        Assert.NotNull(scene.FindFirst<ScalabilityAdWrapper>());
        ads.Host.RunFrame();
        if (sdkKey is not null) Assert.True(ads.Host.RunUntil(() => ads.Sdk.IsInitialized, 120));

        // All digits but the last go in first, which shows that an incomplete pattern opens
        // nothing.
        ads.TapDigits(Pattern[..^1]);
        Assert.False(ads.Sdk.IsDebuggerOpen);
        ads.TapDigits(Pattern[^1..]);
        Assert.True(ads.Sdk.IsDebuggerOpen);

        ads.Host.RunFrame();
        Assert.Same(scene, ads.Sdk.Overlay!.SceneObject.Scene);
        ads.Host.Input.PointerDown(new Vector2(270f, 480f));
        ads.Host.RunFrame();
        ads.Host.Input.PointerUp(new Vector2(270f, 480f));
        ads.Host.RunFrame();
        Assert.False(ads.Sdk.IsDebuggerOpen); // a click anywhere closes it
    }

    [Fact]
    public void Once_started_the_ad_layer_allocates_nothing_per_frame()
    {
        // The short start-up of 0.2 seconds is well over after the one second run below, so its
        // allocations stay out of the measurement.
        using var ads = new AdTestHost(options: new Ragdrag.Platform.Services.AdSimulatorOptions { InitializationSeconds = 0.2f });
        // The ad layer alone: the game scene would start and clear levels, which allocate by design.
        var scene = ads.Engine.Scene;
        scene.CreateObject("EventSystem").AddComponent<EventSystem>();
        SceneObject.Instantiate(ResourceStore.Current.LoadTemplate("Ads/AdStartup")!, null);
        ads.Host.RunSeconds(1f);
        Assert.True(ads.Sdk.IsInitialized);
        // The press is never released, so the measured frames include the work of watching it.
        // Cell 2 does not occur in the pattern.
        ads.Host.Input.PointerDown(ads.CellCentre(2));
        ads.Host.RunFrames(30); // a held press is watched every frame

        // A few allocating samples are tolerated as noise, up to the shared limit.
        Assert.InRange(Allocations.AllocatingSamples(() => ads.Host.RunFrames(120)), 0, Allocations.NoiseSamples);
    }
}
