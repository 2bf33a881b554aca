using Ragdrag.Platform;
using Ragdrag.Platform.Raylib;
#if DEV_TOOLS
using Ragdrag.DevTools;
#endif

namespace Ragdrag.App;

/// <summary>The level designer's tools, in every build of the App but a player's (a publish for a platform).</summary>
internal static class DevelopmentTools
{
#if DEV_TOOLS
    public const bool AreIncluded = true;
#else
    public const bool AreIncluded = false;
#endif

    /// <summary>What --dev says in a player's build, which then plays the player's game.</summary>
    public const string NotIncludedMessage = "Ragdrag: --dev: this is a player's build, without the development tools; playing the player's game.";

    /// <summary>The tools of a development build, attached to <paramref name="engine"/> and drawn by <paramref name="renderer"/> in a window; null otherwise.</summary>
    public static IDisposable? Attach(Engine engine, RaylibRenderer? renderer = null)
    {
#if DEV_TOOLS
        if (!engine.Options.IsDevelopmentBuild) return null;
        var tools = new DesignerTools(engine);
        if (renderer is not null) tools.AddOverlays(renderer);
        return tools;
#else
        return null;
#endif
    }
}
