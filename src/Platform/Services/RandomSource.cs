namespace Ragdrag.Platform.Services;

/// <summary>Finds the random source of the current engine.</summary>
public static class RandomSource
{
    /// <summary>The <see cref="IRandomSource"/> registered on the current engine, else its shared generator <see cref="Engine.Random"/>.</summary>
    public static IRandomSource Current => Engine.Current.GetService<IRandomSource>() ?? SharedRandomSource.Instance;

    /// <summary>A uniform number in [<paramref name="min"/>, <paramref name="max"/>) from <paramref name="source"/>.</summary>
    public static float Range(this IRandomSource source, float min, float max) => min + (max - min) * source.NextFloat();
}
