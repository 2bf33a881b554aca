/*
 * Pins down the text format of animation clips and how clips are found on disk. The reader tests
 * pass text straight to AnimationClipReader and check either the parsed curves or the exact error
 * message. The library tests work on the real content folder, loading the clips in it and asking
 * for paths that must give null.
 */
using Ragdrag.Platform.Animation;
using Ragdrag.Platform.Content;

namespace Ragdrag.Platform.Tests.Animation;

public class AnimationClipReaderTests
{
    [Fact]
    public void ReadsTheLengthAndEveryCurve_CommentsAndBlankLinesIgnored()
    {
        const string text = """
            # a wave
            length 2

            rotation RightUpperArm
            0     0 0 -120
            1     0 0 -150
            position Hips
            0     0 0.01 0
            """;
        // The second argument becomes the clip's Path, while the third is the file name that error
        // messages start with.
        var clip = AnimationClipReader.Read(text, "Animations/Wave", "Animations/Wave.anim");

        Assert.Equal("Animations/Wave", clip.Path);
        Assert.Equal(2f, clip.Length);
        // Curves keep the order of the text, which the index below relies on.
        Assert.Collection(clip.Curves,
            c => Assert.Equal((HumanoidBone.RightUpperArm, BoneCurveProperty.Rotation, 2), (c.Bone, c.Property, c.Curve.KeyCount)),
            c => Assert.Equal((HumanoidBone.Hips, BoneCurveProperty.Position, 1), (c.Bone, c.Property, c.Curve.KeyCount)));
        // Time 1 falls exactly on the second key, so no interpolation enters the result.
        Assert.Equal(new Vector3(0, 0, -150), clip.Curves[0].Curve.Evaluate(1f));
    }

    /// <summary>
    /// Each row breaks one rule, and line numbers count from 1. LastBone and 7 must be refused
    /// although an enum parse alone would accept them. A curve without keys is reported at its
    /// heading, and a key may not sit at the clip's length, since the loop already leads back to
    /// the first key.
    /// </summary>
    [Theory]
    [InlineData("rotation Spine\n0 0 0 0", "line 1: the first statement must be 'length SECONDS'")]
    [InlineData("length 0", "line 1: expected 'length SECONDS' with SECONDS above 0, found 'length 0'")]
    [InlineData("length 1\nlength 2", "line 2: the length is given twice")]
    [InlineData("length 1\nrotation Tail\n0 0 0 0", "line 2: expected 'rotation BONE' with a humanoid bone name such as Spine or LeftUpperArm, found 'rotation Tail'")]
    [InlineData("length 1\nrotation LastBone\n0 0 0 0", "line 2: expected 'rotation BONE' with a humanoid bone name such as Spine or LeftUpperArm, found 'rotation LastBone'")]
    [InlineData("length 1\nrotation 7\n0 0 0 0", "line 2: expected 'rotation BONE' with a humanoid bone name such as Spine or LeftUpperArm, found 'rotation 7'")]
    [InlineData("length 1\nposition Head\n0 0 0 0", "line 2: only the hips have a position curve, not Head")]
    [InlineData("length 1\nrotation Head\n0 0 0 0\nrotation Head\n0 0 0 0", "line 4: the rotation of Head has a curve already")]
    [InlineData("length 1\nrotation Head", "line 2: the curve of Head has no keys")]
    [InlineData("length 1\nrotation Head\n0.1 0 0 0", "line 3: the first key must be at time 0, not 0.1")]
    [InlineData("length 1\nrotation Head\n0 0 0 0\n0.5 1 1 1\n0.5 2 2 2", "line 5: key times must increase (0.5 follows 0.5)")]
    [InlineData("length 1\nrotation Head\n0 0 0 0\n1 1 1 1", "line 4: key time 1 must stay below the length 1; the loop returns to the first key by itself")]
    [InlineData("length 1\nrotation Head\n0 0 0", "line 3: expected a key 'TIME X Y Z' of four numbers, found '0 0 0'")]
    [InlineData("length 1\nrotation Head\n0 0 zero 0", "line 3: expected a key 'TIME X Y Z' of four numbers, found '0 0 zero 0'")]
    [InlineData("length 1\n0 0 0 0", "line 2: expected 'length', 'rotation' or 'position', found '0'")]
    [InlineData("# nothing", "line 1: the clip has no 'length SECONDS' line")]
    public void ErrorsNameTheFileAndLine(string text, string expected)
    {
        var error = Assert.Throws<ContentException>(() => AnimationClipReader.Read(text, "Animations/Bad", "Animations/Bad.anim"));
        // Compares the whole message, so any rewording in the reader has to be repeated in the
        // rows above.
        Assert.Equal("Animations/Bad.anim: " + expected, error.Message);
    }

    [Fact]
    public void TheShippedClipsLoad_IdleMarchAndCheerAmongThem()
    {
        var root = ResourceStore.FindContentRoot();
        var library = new AnimationClipLibrary(root);
        // Turns each file into the path form Load expects, without extension. Subfolders are not
        // searched, so a clip placed in one would go unchecked here.
        var paths = Directory.EnumerateFiles(Path.Combine(root, "Animations"), "*" + AnimationClipLibrary.Extension)
            .Select(f => "Animations/" + Path.GetFileNameWithoutExtension(f)).ToList();

        // The three named clips must exist; further clips are allowed and are loaded below as
        // well.
        Assert.Superset(new HashSet<string> { "Animations/Idle", "Animations/March", "Animations/Cheer" }, paths.ToHashSet());
        foreach (var path in paths) Assert.NotEmpty(library.Load(path)!.Curves);
    }

    [Theory]
    [InlineData("Animations/Nope")]
    [InlineData("../Animations/Idle")]
    public void TheLibraryGivesNullForMissingOrRefusedPaths(string path)
    {
        using var host = new HeadlessHost(new EngineOptions { LogToConsole = false });
        var lines = new List<LogLine>();
        // The library is not given this engine, yet its errors are counted in this log, so
        // capturing has to start before Load.
        host.Engine.Log.Captured = lines;
        Assert.Null(new AnimationClipLibrary(ResourceStore.FindContentRoot()).Load(path));
        // A path that climbs out with ".." is refused with one logged error, while a missing clip
        // gives null without any error.
        Assert.Equal(path.StartsWith("..", StringComparison.Ordinal) ? 1 : 0, lines.Count(l => l.Level == LogLevel.Error));
    }
}
