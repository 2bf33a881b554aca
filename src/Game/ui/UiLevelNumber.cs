/// <summary>A marker for level-number labels; it has no behaviour.</summary>
public class UiLevelNumber : Behaviour
{
}
