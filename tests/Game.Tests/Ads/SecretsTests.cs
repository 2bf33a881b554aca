/*
 * Runs the ad layer with a known key and token, then searches everything it wrote for them. The
 * single test covers refused settings, start-up, a second wrapper with banner and interstitial
 * calls, and the open debugger. It then passes log lines, labels, configuration strings and the
 * log file to `AssertHidden`. The searches come last, since they can only judge text that already
 * exists.
 */
using Orvane;
using Ragdrag.Platform.Services;

namespace Ragdrag.Game.Tests.Ads;

/// <summary>The SDK key and the attribution token are build secrets: nothing logs them or puts them on screen.</summary>
public sealed class SecretsTests
{
    /// <summary>
    /// The 86-character key gives 79 overlapping pieces, starting at positions 0 to 78, so a
    /// shortened key is also found if 8 characters in a row survive. The token is searched for as a
    /// whole.
    /// </summary>
    private static void AssertHidden(string text, string where)
    {
        // Any 8 characters in a row of the key, or the token itself, count as a leak.
        for (int i = 0; i + 8 <= AdTestHost.SdkKey.Length; i++)
            Assert.False(text.Contains(AdTestHost.SdkKey.AsSpan(i, 8), StringComparison.Ordinal), $"part of the SDK key in {where}: {text}");
        Assert.False(text.Contains(AdTestHost.Token, StringComparison.Ordinal), $"the attribution token in {where}: {text}");
    }

    [Fact]
    public void Neither_secret_appears_in_the_log_the_log_file_or_any_ui_text()
    {
        using var ads = new AdTestHost(consent: ConsentDialogState.Applies, options: new AdSimulatorOptions { InitializationSeconds = 0.2f }, logToFile: true);
        // Refused values that differ from the real ones in one character still must not be echoed.
        AdSettings.Read(ads.Engine.DataDirectory, name => name switch
        {
            AdSettings.SdkKeyVariable => AdTestHost.SdkKey[..85] + "+",
            AdSettings.AttributionTokenVariable => AdTestHost.Token.ToUpperInvariant()[..11] + "9",
            _ => null,
        }, ads.Engine.Log);
        ads.Scene.CreateObject("EventSystem").AddComponent<EventSystem>();
        var root = new SceneObject("AdStartup");
        var startup = root.AddComponent<ScalabilityAdWrapper>();
        var command = new SceneObject("HiddenCommand").AddComponent<HiddenCommand>();
        command.password = "5";
        command.Transform.SetParent(root.Transform, worldPositionStays: false);
        startup.hiddenCommand = command;
        ads.Scene.AddRoot(root);

        ads.Host.RunSeconds(0.5f);
        // Built with the key from the settings, so the calls below handle the real value and
        // whatever they log is checked too.
        var wrapper = new VantraSdkWrapper(null, new AdKeysXXX().VantraSdkKey, "inter", "rewarded", "banner");
        ads.Host.RunSeconds(0.5f);
        wrapper.Start();
        wrapper.StartBanner();
        wrapper.LoadInterstitial();
        ads.Host.Input.PointerDown(ads.CellCentre(5));
        ads.Host.RunFrame();
        ads.Host.Input.PointerUp(ads.CellCentre(5));
        ads.Host.RunSeconds(2f);

        Assert.True(ads.Sdk.IsDebuggerOpen);
        Assert.Equal(AdTestHost.Token, ads.Attribution.StartConfig!.AppToken); // the secrets were really used
        var labels = new List<Text>();
        ads.Scene.FindAll(labels, includeInactive: true);
        // Proves that the debugger's own labels are among those collected; with an empty list the
        // loop below would pass without checking anything.
        Assert.Contains(labels, l => l.text.Contains("SDK key: set"));
        foreach (var label in labels) AssertHidden(label.text, "the label " + label.SceneObject.Path);
        Assert.NotEmpty(ads.Log);
        foreach (var line in ads.Log) AssertHidden(line.Text, "the log");
        AssertHidden(ads.Attribution.StartConfig.ToString(), "the attribution configuration");
        AssertHidden(AdSettings.Current.ToString(), "the settings");

        // The log is closed before its file is read, so the check sees the finished file. This has
        // to happen before the host is disposed, which deletes the directory.
        ads.Engine.Log.Dispose();
        AssertHidden(File.ReadAllText(Path.Combine(ads.Engine.DataDirectory, "log.txt")), "the log file");
    }
}
