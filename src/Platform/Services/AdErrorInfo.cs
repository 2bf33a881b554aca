namespace Ragdrag.Platform.Services;

/// <summary>Why an ad failed to load or to display.</summary>
/// <param name="Code">The SDK's error code.</param>
/// <param name="Message">A text for developers; never shown to players.</param>
public sealed record AdErrorInfo(int Code, string Message);
