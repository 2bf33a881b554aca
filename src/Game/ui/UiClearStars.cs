/// <summary>
/// The clear screen's row of three stars: the slots show empty ("☆") from the start, and each star
/// won pops in ("★", a quick overshoot in scale) one after the other, each with a chime a step
/// higher than the last. Scale only, so the screen's own fade still owns the colours.
/// </summary>
public sealed class UiClearStars
{
    public const string Won = "★";
    public const string Empty = "☆";

    /// <summary>Seconds from the screen's start to the first star, once the screen has popped in.</summary>
    public const float FirstDelay = 0.35f;

    /// <summary>Seconds between two stars.</summary>
    public const float Gap = 0.3f;

    /// <summary>Seconds one star's pop takes.</summary>
    public const float PopSeconds = 0.25f;

    private readonly Text[] _slots;

    public UiClearStars(Text[] slots) => _slots = slots;

    /// <summary>Pops <paramref name="stars"/> stars in, advanced once per frame; with 0 the row stays empty and hidden.</summary>
    public Routine CoPop(int stars)
    {
        int shown = 0;
        for (int i = 0; i < _slots.Length; i++)
        {
            _slots[i].text = stars > 0 ? Empty : "";
            _slots[i].Transform.LocalScale = Vector3.One;
        }
        float elapsed = 0f;
        while (shown < Math.Min(stars, _slots.Length))
        {
            elapsed += Time.DeltaTime;
            for (int i = shown; i < stars && i < _slots.Length; i++)
            {
                float u = (elapsed - FirstDelay - i * Gap) / PopSeconds;
                if (u < 0f) break;
                if (_slots[i].text != Won)
                {
                    _slots[i].text = Won;
                    GameSounds.Play(GameSounds.Star, pitch: 1f + 0.12f * i, minInterval: 0f);
                }
                _slots[i].Transform.LocalScale = Vector3.One * OutBack(Math.Min(u, 1f));
                if (u >= 1f) shown = i + 1;
            }
            yield return null;
        }
    }

    // Rises past 1 and settles back on it: a pop.
    private static float OutBack(float u)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float v = u - 1f;
        return 1f + c3 * v * v * v + c1 * v * v;
    }
}
