using Ragdrag.Platform.Animation;

/// <summary>
/// A trigger that must be pressed by the chosen presser for <see cref="holdSeconds"/>; then it fires
/// once: it can clear the level, unlock a hinge and switch a stage to another layout. Overlaps are
/// gathered by the trigger hooks of one step and judged in the physics step before the next, so a
/// presser that is destroyed or leaves counts as gone at once.
/// </summary>
public class PressurePlate : Behaviour
{
    public PlatePresser presser = PlatePresser.AnyRagdoll;

    /// <summary>The bones that press with <see cref="PlatePresser.Bones"/> (both feet, or the head alone).</summary>
    public HumanoidBone[] bones = [];

    /// <summary>The body that presses with <see cref="PlatePresser.Body"/>.</summary>
    public Rigidbody? body;

    /// <summary>Seconds the plate must stay pressed before it fires.</summary>
    public float holdSeconds = 0.2f;

    /// <summary>Only a presser the hand does not hold presses (no part of its ragdoll held), so carrying him onto the plate is not pressing it.</summary>
    public bool notHeld;

    /// <summary>Firing clears the level.</summary>
    public bool clearLevel;

    /// <summary>A hinge that firing unlocks.</summary>
    public LevelHinge? unlock;

    /// <summary>A stage that firing switches to <see cref="stageIndex"/>.</summary>
    public LevelStage? stage;
    public int stageIndex;

    /// <summary>The visible button, sunk by <see cref="pressDepth"/> (metres down in its parent's frame) while pressed and for good once fired.</summary>
    public Transform? button;
    public float pressDepth = 0.06f;

    /// <summary>A light that takes <see cref="firedColor"/> once the plate has fired.</summary>
    public Renderer? lamp;
    public Color firedColor = new(0.3f, 0.95f, 0.35f, 1f);

    /// <summary>The presser was on the plate in the last step.</summary>
    public bool pressed;

    /// <summary>The plate has fired; it never fires again in this level.</summary>
    public bool fired;

    private bool _touched;
    private float _heldSeconds;
    private Vector3 _buttonRest;

    protected override void OnStart()
    {
        if (button is not null) _buttonRest = button.LocalPosition;
    }

    protected override void OnTriggerEnter(Collider other) => _touched |= Presses(other);

    protected override void OnTriggerStay(Collider other) => _touched |= Presses(other);

    private bool Presses(Collider other) => Accepts(other) && !(notHeld && HandHold.Holds(other));

    private bool Accepts(Collider other)
    {
        switch (presser)
        {
            case PlatePresser.Anything:
                return other.AttachedRigidbody is not null;
            case PlatePresser.AnyRagdoll:
                return other.SceneObject.GetComponentInParent<ActiveRagdoll>() is not null;
            case PlatePresser.Body:
                return body is not null && other.AttachedRigidbody == body;
            default:
                var joint = other.SceneObject.GetComponentInParent<ActiveRagdollJoint>();
                return joint is not null && Array.IndexOf(bones, joint.bone) >= 0;
        }
    }

    protected override void OnPhysicsStep()
    {
        pressed = _touched;
        _touched = false;
        _heldSeconds = pressed ? _heldSeconds + Time.DeltaTime : 0f;
        if (!fired && pressed && _heldSeconds >= holdSeconds) Fire();
    }

    protected override void OnFrame()
    {
        if (button is null) return;
        button.LocalPosition = pressed || fired ? _buttonRest - Vector3.UnitY * pressDepth : _buttonRest;
    }

    private void Fire()
    {
        fired = true;
        if (lamp is not null) lamp.color = firedColor;
        unlock?.SetLocked(false);
        if (stage is not null)
        {
            stage.stageIndex = stageIndex;
            stage.StartLevel();
        }
        if (clearLevel && Data.level is { } level) level.Clear();
    }
}
