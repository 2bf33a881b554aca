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

    public PlayerHand? hand;
    public ActiveRagdoll[] ragdolls = [];
    public ManualCoroutine? coClear;

    private readonly List<RaycastHit> _hits = new();

    // Weight and radius of every camera-target member the player adds.
    private const float CameraWeight = 1f;
    private const float CameraRadius = 0.6f;

    public void StartLevel()
    {
        GameFeel.Current?.EndSlowMotion();
        hand = this.Get<PlayerHand>(includeInactive: false);
        hand!.StartLevel();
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
        SceneObject.AddComponent<LevelFeedback>().StartLevel(Data.level.Transform);
    }

    public void ManualUpdate()
    {
        var input = Data.input;
        var camera = Data.level!.camera!;
        if (input.justPointerDown) Grab(camera.GetRay());
        if (input.pointerDown && hand!.target is not null) hand.targetPosition = camera.RaycastXY(0f);
        if (input.justPointerUp && hand!.target is not null)
        {
            hand.SetTarget(null);
            GameSounds.Play(GameSounds.Release);
        }

        bool allKilled = true;
        for (int i = 0; i < ragdolls.Length; i++)
        {
            ragdolls[i].ManualUpdate();
            allKilled &= ragdolls[i].killed;
        }
        if (allKilled && coClear is null)
        {
            if (ragdolls.Length > 0) GameFeel.Current?.SlowMotion();
            coClear = new ManualCoroutine(CoClear());
        }
        coClear?.MoveNext();
    }

    /// <summary>Holds the first part the ray meets, walking the hits in the order the physics world returns them.</summary>
    private void Grab(Ray ray)
    {
        _hits.Clear();
        Physics.RaycastAll(ray, _hits);
        for (int i = 0; i < _hits.Count; i++)
        {
            var part = _hits[i].Collider.SceneObject.GetComponentInParent<PlayerHandTarget>();
            if (part is null) continue;
            hand!.SetTarget(part);
            GameSounds.Play(GameSounds.Grab);
            break;
        }
        _hits.Clear();
    }

    private Routine CoClear()
    {
        yield return 1;
        hand!.SetTarget(null);
        Data.level!.clearLevel = true;
    }
}
