using Ragdrag.Platform.Content;

/// <summary>
/// The player's side of a level, on its child "Player": it owns the grab hand and the player's
/// active ragdolls. The level calls <see cref="StartLevel"/> once and <see cref="ManualUpdate"/>
/// once per frame. When every ragdoll is killed (none at all counts), the level clears one second later; where
/// breaking him is not the level's task, the death of any one fails it one second later.
/// </summary>
[RequiresBelow(typeof(PlayerHand))]
public class Player : Behaviour
{
    /// <summary>At level start, add the hips and head of the first ragdoll to the camera's target group.</summary>
    public bool usePlayerHips;

    /// <summary>At level start, add the hips of every ragdoll to the camera's target group.</summary>
    public bool useCameraHips;

    /// <summary>At level start, add the head of every ragdoll to the camera's target group.</summary>
    public bool useCameraHead;

    /// <summary>
    /// Reach of a forgiving grab, in pixels of the 1080-wide reference canvas: a press whose ray meets
    /// no grabbable part holds the part whose outline on screen is nearest within this distance.
    /// </summary>
    public float grabRadius = 48f;

    public PlayerHand? hand;
    public ActiveRagdoll[] ragdolls = [];
    public ManualCoroutine? coClear;

    private readonly List<RaycastHit> _hits = new();
    private readonly List<PlayerHandTarget> _targets = new();

    /// <summary>Width of the reference canvas that <see cref="grabRadius"/> is measured on.</summary>
    public const float ReferenceWidth = 1080f;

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
        if (input.justPointerDown && !Grab(camera.GetRay())) GrabNearest(Engine.Current.Input.PointerPosition);
        if (input.pointerDown && hand!.target is not null) hand.targetPosition = camera.RaycastXY(0f);
        if (input.justPointerUp && hand!.target is not null)
        {
            hand.SetTarget(null);
            GameSounds.Play(GameSounds.Release);
        }

        bool allKilled = true, anyKilled = false;
        for (int i = 0; i < ragdolls.Length; i++)
        {
            ragdolls[i].ManualUpdate();
            allKilled &= ragdolls[i].killed;
            anyKilled |= ragdolls[i].killed;
        }
        bool breakingTask = Data.level!.breakingTask;
        if ((breakingTask ? allKilled : anyKilled) && coClear is null)
        {
            if (ragdolls.Length > 0) GameFeel.Current?.SlowMotion();
            coClear = new ManualCoroutine(CoClear(breakingTask));
        }
        coClear?.MoveNext();
    }

    /// <summary>Holds the first part the ray meets, walking the hits in the order the physics world returns them; false when none is grabbable.</summary>
    private bool Grab(Ray ray)
    {
        _hits.Clear();
        Physics.RaycastAll(ray, _hits);
        PlayerHandTarget? part = null;
        for (int i = 0; i < _hits.Count && part is null; i++) part = _hits[i].Collider.SceneObject.GetComponentInParent<PlayerHandTarget>();
        _hits.Clear();
        if (part is null) return false;
        Hold(part);
        return true;
    }

    /// <summary>Holds the level's grabbable part whose outline on screen is nearest to <paramref name="pointer"/> within the grab radius, if any.</summary>
    private void GrabNearest(Vector2 pointer)
    {
        var camera = Data.game?.mainCamera;
        if (camera is null || grabRadius <= 0f) return;
        float best = grabRadius * Engine.Current.Screen.Width / ReferenceWidth;
        PlayerHandTarget? nearest = null;
        _targets.Clear();
        Data.level!.SceneObject.GetComponentsInChildren(_targets);
        for (int i = 0; i < _targets.Count; i++)
        {
            var target = _targets[i];
            if (!target.IsActiveAndEnabled) continue;
            float d = target.SceneObject.GetComponent<Collider>() is { } collider
                ? PartOutline.Distance(collider, camera, pointer)
                : PositionDistance(camera, target.Transform.Position, pointer);
            if (d > best) continue;
            best = d;
            nearest = target;
        }
        _targets.Clear();
        if (nearest is not null) Hold(nearest);
    }

    private static float PositionDistance(Camera camera, Vector3 position, Vector2 pointer)
    {
        var screen = camera.WorldToScreenPoint(position);
        return screen.Z > 0f ? Vector2.Distance(pointer, new Vector2(screen.X, screen.Y)) : float.PositiveInfinity;
    }

    private void Hold(PlayerHandTarget part)
    {
        if (!hand!.Grip.TryGrab()) return;
        hand.SetTarget(part);
        GameSounds.Play(GameSounds.Grab);
    }

    // A second after the deaths: where breaking him is the task the level clears, elsewhere it fails.
    private Routine CoClear(bool cleared)
    {
        yield return 1;
        hand!.SetTarget(null);
        if (cleared) Data.level!.Clear();
        else Data.level!.Fail(FailReasons.Broke);
    }
}
