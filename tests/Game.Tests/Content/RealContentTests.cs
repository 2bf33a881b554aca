using Ragdrag.Platform.Content;

namespace Ragdrag.Game.Tests.Content;

/// <summary>
/// The shipped content/ folder, read with the game's types loaded: every template loads, and the
/// author command would change none of them (stored templates are up to date).
/// </summary>
public class RealContentTests
{
    [Fact]
    public void AuthoringTheRealContentFolderFindsEveryFileUpToDate()
    {
        using var host = new HeadlessHost(new EngineOptions { LogToConsole = false });
        var log = new Logger { WriteToConsole = false, Captured = new List<LogLine>() };
        GameAuthoring.RegisterSteps();
        Assert.Empty(TemplateAuthoring.Run(ResourceStore.FindContentRoot(), log, write: false));
        Assert.DoesNotContain(log.Captured, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void EveryFileOfTheRealContentFolderLoads()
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
}
