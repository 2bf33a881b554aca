/// <summary>
/// Every authoring step the game brings, for the App's author command and the test that stored
/// templates are up to date. A subsystem with steps of its own adds its registration here.
/// </summary>
public static class GameAuthoring
{
    /// <summary>Registers every step (process-wide; registering again replaces them).</summary>
    public static void RegisterSteps()
    {
        ActiveRagdoll.RegisterAuthoringStep();
        SoftBody2DAuthoring.RegisterSteps();
    }
}
