namespace Ragdrag.Platform.Services;

/// <summary>What the ad mediation SDK reports when its initialisation has finished.</summary>
public sealed record SdkConfiguration(ConsentDialogState ConsentDialogState);
