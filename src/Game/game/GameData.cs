/// <summary>The run's wiring of the managers and the main camera; never saved.</summary>
public class GameData
{
    /// <summary>False until the boot's set-up step has finished and the next frame has begun; gates the pointer poll.</summary>
    public bool initialized;
    public Camera? mainCamera;
    public LevelManager level = null!;
    public UiManager ui = null!;
    public ResourceManager resource = null!;
    public DebugManager debug = null!;

    public void StartLevel() { }
}
