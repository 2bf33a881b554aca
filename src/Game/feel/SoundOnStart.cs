/// <summary>Plays <see cref="sound"/> once when its object comes to life (an effect's own sound, such as the blood's splat).</summary>
public class SoundOnStart : Behaviour
{
    /// <summary>Resource path of the sound, e.g. "Sounds/Splat".</summary>
    public string sound = "";

    /// <summary>Volume, 0 to 1.</summary>
    public float volume = 1f;

    /// <summary>Unscaled seconds within which the same sound does not start again (a burst of hits makes one splat).</summary>
    public float minInterval = 0.12f;

    protected override void OnStart()
    {
        if (sound.Length > 0) GameSounds.Play(sound, volume, 1f, minInterval);
    }
}
