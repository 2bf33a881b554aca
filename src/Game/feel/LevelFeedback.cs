/// <summary>
/// A level's own feedback, added to the player at level start: impact sounds on every moving body,
/// a crack, a camera shake scaled by the force, a hit-stop after a hard one and a flash on the part
/// when a ragdoll's joint breaks, and blob shadows under the moving bodies. It runs in the late-frame phase, after the
/// frame's physics, and goes on through the result screen while the level's bodies still move.
/// </summary>
public class LevelFeedback : Behaviour
{
    /// <summary>How long a broken part flashes, unscaled seconds.</summary>
    public const float FlashSeconds = 0.2f;

    /// <summary>Break force, N, assumed for a ragdoll killed without a measured break (the break key).</summary>
    public const float KillForce = 2000f;

    private static readonly Color FlashColor = new(1f, 1f, 1f, 0.75f);
    private const int FlashCount = 4;

    private ActiveRagdoll[] _ragdolls = [];
    private bool[] _killed = [];
    private ActiveRagdollJoint[] _joints = [];
    private bool[] _broken = [];
    private readonly PartHalo?[] _flashes = new PartHalo?[FlashCount];
    private readonly float[] _flashLeft = new float[FlashCount];
    private int _nextFlash;
    private BlobShadows? _shadows;

    /// <summary>The shadows of this level's moving bodies.</summary>
    public BlobShadows? Shadows => _shadows;

    /// <summary>The flash shells (some may be hidden or not made yet).</summary>
    public ReadOnlySpan<PartHalo?> Flashes => _flashes;

    /// <summary>Gathers the level's moving bodies and ragdolls below <paramref name="levelRoot"/>.</summary>
    public void StartLevel(Transform levelRoot)
    {
        var bodies = new List<Rigidbody>();
        levelRoot.SceneObject.GetComponentsInChildren(bodies);
        bodies.RemoveAll(static b => b.isKinematic);
        foreach (var body in bodies)
            if (body.SceneObject.GetComponent<PartFeedback>() is null) body.SceneObject.AddComponent<PartFeedback>();
        _shadows = new BlobShadows(levelRoot, bodies.ToArray());

        _ragdolls = levelRoot.SceneObject.GetComponentsInChildren<ActiveRagdoll>();
        _killed = new bool[_ragdolls.Length];
        var joints = new List<ActiveRagdollJoint>();
        levelRoot.SceneObject.GetComponentsInChildren(joints);
        _joints = joints.ToArray();
        _broken = new bool[_joints.Length];
        for (int i = 0; i < _joints.Length; i++) _broken[i] = _joints[i].breaked;
        for (int i = 0; i < _ragdolls.Length; i++) _killed[i] = _ragdolls[i].killed;
    }

    protected override void OnLateFrame()
    {
        bool cracked = false;
        for (int i = 0; i < _joints.Length; i++)
        {
            var joint = _joints[i];
            if (_broken[i] || !joint.breaked || joint.IsDestroyed) continue;
            _broken[i] = true;
            float force = joint.SceneObject.GetComponent<PartFeedback>()?.TakeForce() ?? 0f;
            Break(joint.Transform, force > 0f ? force : KillForce);
            cracked = true;
        }
        for (int i = 0; i < _ragdolls.Length; i++)
        {
            if (_killed[i] || !_ragdolls[i].killed) continue;
            _killed[i] = true;
            if (!cracked) Break(null, KillForce);
            cracked = true;
        }
        for (int i = 0; i < FlashCount; i++) FadeFlash(i);
        _shadows?.Update();
    }

    private void Break(Transform? part, float force)
    {
        GameSounds.Play(GameSounds.Crack, 0.55f + 0.45f * PartFeedback.Loudness(force), 1f, 0.04f);
        var feel = GameFeel.Current;
        feel?.Shake(force);
        feel?.HitStop(force);
        if (part is not null && (feel?.settings.hitFlash ?? true)) Flash(part);
    }

    private void Flash(Transform part)
    {
        int i = _nextFlash;
        _nextFlash = (i + 1) % FlashCount;
        var halo = _flashes[i] ??= new PartHalo("HitFlash", Transform.Parent ?? Transform, FlashColor);
        halo.Color = FlashColor;
        halo.Show(part);
        _flashLeft[i] = FlashSeconds;
    }

    private void FadeFlash(int i)
    {
        var halo = _flashes[i];
        if (halo?.Part is null) return;
        _flashLeft[i] -= Time.UnscaledDeltaTime;
        if (_flashLeft[i] <= 0f)
        {
            halo.Show(null);
            return;
        }
        halo.Color = FlashColor with { A = FlashColor.A * _flashLeft[i] / FlashSeconds };
        halo.Follow();
    }
}
