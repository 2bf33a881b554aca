/// <summary>
/// Every authoring step the game brings, for the App's author command and the test that stored
/// templates are up to date. A subsystem with steps of its own adds its registration here.
/// </summary>
public static class GameAuthoring
{
    public static void RegisterSteps()
    {
        SoftBody2DAuthoring.RegisterSteps();
    }
}
