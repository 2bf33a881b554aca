namespace Ragdrag.Platform.Services;

/// <summary>What the ad mediation SDK tells about one ad with its events.</summary>
/// <param name="AdUnitIdentifier">The ad unit the ad belongs to.</param>
/// <param name="NetworkName">The ad network that served it.</param>
/// <param name="Revenue">Revenue of this impression in US dollars; 0 when unknown.</param>
public sealed record AdInfo(string AdUnitIdentifier, string NetworkName, double Revenue);
