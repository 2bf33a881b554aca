namespace Ragdrag.Platform.Animation;

/// <summary>
/// A humanoid bone mapping: which transform, by path below the animator's object, plays each
/// humanoid bone. Paths rather than references let two skeletons with the same names share one
/// mapping (a ragdoll's physical body and its animated copy). Stored with the template.
/// </summary>
[Serializable]
public sealed class HumanoidAvatar
{
    /// <summary>The mapped bones; a bone listed twice uses its first entry.</summary>
    public HumanoidBoneMapping[] bones = [];

    /// <summary>True when the mapping has the hips and every entry names a real bone and a path.</summary>
    public bool IsValid
    {
        get
        {
            bool hasHips = false;
            foreach (var entry in bones)
            {
                if (entry.bone is < HumanoidBone.Hips or >= HumanoidBone.LastBone || string.IsNullOrEmpty(entry.path)) return false;
                hasHips |= entry.bone == HumanoidBone.Hips;
            }
            return hasHips;
        }
    }

    /// <summary>The path of <paramref name="bone"/> below the animator's object, or null when it is not mapped.</summary>
    public string? PathOf(HumanoidBone bone)
    {
        foreach (var entry in bones)
            if (entry.bone == bone) return entry.path;
        return null;
    }

    /// <summary>A copy that shares nothing with this one.</summary>
    public HumanoidAvatar Clone() => new() { bones = (HumanoidBoneMapping[])bones.Clone() };
}

/// <summary>One entry of a <see cref="HumanoidAvatar"/>: a bone and the path of its transform ("Hips/Spine").</summary>
public struct HumanoidBoneMapping
{
    public HumanoidBone bone;
    public string path;

    public HumanoidBoneMapping(HumanoidBone bone, string path)
    {
        this.bone = bone;
        this.path = path;
    }
}
