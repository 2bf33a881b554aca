/// <summary>
/// The player's side of a level, on its child "Player": it owns the grab hand and the player's
/// active ragdolls. The level calls <see cref="StartLevel"/> once and <see cref="ManualUpdate"/>
/// once per frame. When every ragdoll is killed (none at all counts), the level clears one second later.
/// </summary>
public class Player : Behaviour
{
    /// <summary>At level start, add the hips and head of the first ragdoll to the camera's target group.</summary>
    public bool usePlayerHips;

    /// <summary>At level start, add the hips of every ragdoll to the camera's target group.</summary>
    public bool useCameraHips;

    /// <summary>At level start, add the head of every ragdoll to the camera's target group.</summary>
    public bool useCameraHead;

    public ActiveRagdoll[] ragdolls = [];
    public ManualCoroutine? coClear;

    // Weight and radius of every camera-target member the player adds.
    private const float CameraWeight = 1f;
    private const float CameraRadius = 0.6f;

    public void StartLevel()
    {
        ragdolls = this.Gets<ActiveRagdoll>();
        for (int i = 0; i < ragdolls.Length; i++)
            if (!ragdolls[i].IsInitialized) ragdolls[i].Initialize();

        var group = Data.level!.camera!.cameraTarget!;
        if (usePlayerHips)
        {
            group.AddMember(ragdolls[0].hips!.Transform, CameraWeight, CameraRadius);
            group.AddMember(ragdolls[0].head!.Transform, CameraWeight, CameraRadius);
        }
        if (useCameraHips)
            for (int i = 0; i < ragdolls.Length; i++) group.AddMember(ragdolls[i].hips!.Transform, CameraWeight, CameraRadius);
        if (useCameraHead)
            for (int i = 0; i < ragdolls.Length; i++) group.AddMember(ragdolls[i].head!.Transform, CameraWeight, CameraRadius);
    }

    public void ManualUpdate()
    {
        bool allKilled = true;
        for (int i = 0; i < ragdolls.Length; i++)
        {
            ragdolls[i].ManualUpdate();
            allKilled &= ragdolls[i].killed;
        }
        if (allKilled && coClear is null) coClear = new ManualCoroutine(CoClear());
        coClear?.MoveNext();
    }

    private Routine CoClear()
    {
        yield return 1;
        Data.level!.clearLevel = true;
    }
}
