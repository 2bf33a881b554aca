/// <summary>The header line at the top of the screen; each level writes its header text into it and shows it only when the text is not empty.</summary>
public class UiHeader : Behaviour
{
    public Text text = null!;

    public void Initialize() { }
}
