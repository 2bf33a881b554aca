namespace Orvane.HyperCasual;

/// <summary>A level-complete image that starts hidden; nothing in the game shows it yet.</summary>
public class LevelComplete : Behaviour
{
    [Serialized] private Image? image = null;

    public void Show() => SetImage(true);

    public void Hide() => SetImage(false);

    protected override void OnStart() => SetImage(false);

    private void SetImage(bool shown)
    {
        if (image is not null) image.Enabled = shown;
    }
}
