/// <summary>Spins its object about its own axes at <see cref="Speed"/> degrees per second of game time on each chosen axis.</summary>
public class AutoRotate : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float Speed = 5f;
    public bool RotateOnX = true;
    public bool RotateOnY = true;
    public bool RotateOnZ = true;

    protected override void OnFrame()
    {
        var degrees = new Vector3(RotateOnX ? Speed : 0f, RotateOnY ? Speed : 0f, RotateOnZ ? Speed : 0f) * Time.DeltaTime;
        var t = Transform;
        // The turn comes first, in the object's own frame.
        t.LocalRotation = Quaternion.Normalize(t.LocalRotation * Rotations.FromEuler(degrees));
    }
}
