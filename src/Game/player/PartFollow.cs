/// <summary>
/// What a ragdoll's step reads of one following part every physics step, kept by the ragdoll in one
/// array (<see cref="ActiveRagdoll"/>) so that the step walks packed entries instead of every part's
/// component. Copied from the part when the ragdoll surveys its parts again.
/// </summary>
internal struct PartFollow
{
    public ConfigurableJoint Joint;
    /// <summary>The virtual bone, read only when the pose does not come from the animator's table.</summary>
    public Transform Target;
    public Quaternion JointToWorld;
    public Quaternion Start;
    public Quaternion WorldToJoint;
    public int Bone;
    public bool FromPose;
    /// <summary>The drive target last handed to <see cref="Joint"/> (nothing else writes it), so an unchanged one is not handed again.</summary>
    public Quaternion LastTarget;
    public bool HasLastTarget;
}
