using Ragdrag.Platform.Content;

namespace Ragdrag.Game.Tests.Content;

/// <summary>The repository's content folder, read with every game type loaded (the platform's own tests cannot resolve them).</summary>
public class RealContentTests
{
    [Fact]
    public void EveryFileLoads()
    {
        using var host = new HeadlessHost(new EngineOptions { LogToConsole = false });
        var store = ResourceStore.Current;
        var files = Directory.GetFiles(store.ContentRoot, "*.json", SearchOption.AllDirectories);
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var path = Path.GetRelativePath(store.ContentRoot, file).Replace(Path.DirectorySeparatorChar, '/')[..^".json".Length];
            Assert.NotNull(store.LoadTemplate(path));
        }
    }

    [Fact]
    public void TheAuthorCommandFindsEveryFileUpToDate()
    {
        using var host = new HeadlessHost(new EngineOptions { LogToConsole = false });
        var log = new Logger { WriteToConsole = false, Captured = new List<LogLine>() };
        Assert.Empty(TemplateAuthoring.Run(ResourceStore.FindContentRoot(), log, write: false));
        Assert.DoesNotContain(log.Captured, l => l.Level == LogLevel.Error);
    }
}
