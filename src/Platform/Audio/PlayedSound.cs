namespace Ragdrag.Platform.Audio;

/// <summary>One sound the silent backend was asked to play: its resource path, the volume after the master volume, the pitch, and the frame.</summary>
public readonly record struct PlayedSound(string Sound, float Volume, float Pitch, int Frame);
