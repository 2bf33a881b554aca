using Ragdrag.Platform.Content;

namespace Ragdrag.Platform.Tests.Content;

/// <summary>Symbolic links inside the content folder: one that stays inside is followed, one that leads out of it is refused like a path outside.</summary>
public sealed class SymbolicLinkTests : IDisposable
{
    private readonly TempContent content = new();
    private readonly string outside = Path.Combine(Path.GetTempPath(), "ragdrag-outside-" + Guid.NewGuid().ToString("N"));

    public SymbolicLinkTests()
    {
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "Secret.json"), """{ "name": "Secret" }""");
        content.With("Pieces/Crate", """{ "name": "Crate" }""");
    }

    public void Dispose()
    {
        content.Dispose();
        Directory.Delete(outside, recursive: true);
    }

    public static TheoryData<string, string, string, bool> Links => new()
    {
        // link made at (below the content root), pointing to (below the root, or "/" for outside), the template loaded through it, found
        { "Shared", "/", "Shared/Secret", false },
        { "Levels", "/", "Levels/Secret", false },
        { "Same", "Pieces", "Same/Crate", true },
        { "Pieces/Deeper", "/", "Pieces/Deeper/Secret", false },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void ALinkIsFollowedOnlyWhileItStaysInTheContentFolder(string link, string target, string template, bool found)
    {
        Directory.CreateSymbolicLink(Path.Combine(content.Root, link), target == "/" ? outside : Path.Combine(content.Root, target));

        var tree = new TemplateLibrary(content.Root).Load(template);

        Assert.Equal(found, tree is not null);
    }

    [Fact]
    public void ALinkedTemplateFileThatLeadsOutIsRefusedToo()
    {
        File.CreateSymbolicLink(content.FileOf("Pieces/Secret"), Path.Combine(outside, "Secret.json"));
        Assert.Null(new TemplateLibrary(content.Root).Load("Pieces/Secret"));
        Assert.NotNull(new TemplateLibrary(content.Root).Load("Pieces/Crate"));
    }
}
