using System.Collections.Concurrent;

namespace Ragdrag.App.Tests.Levels;

/// <summary>Runs a check over every level template in parallel (each on its own thread and engine) and fails with every level's problem at once.</summary>
internal static class EachLevel
{
    public static IReadOnlyList<int> Numbers { get; } = LevelCatalog.Numbers();

    /// <summary><paramref name="check"/> returns null when the level passes, else what is wrong with it.</summary>
    public static void Check(Func<int, string?> check)
    {
        Assert.NotEmpty(Numbers);
        var problems = new ConcurrentBag<string>();
        Parallel.ForEach(Numbers, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, level =>
        {
            string? problem;
            try
            {
                problem = check(level);
            }
            catch (Exception e)
            {
                problem = e.ToString();
            }
            if (problem is not null) problems.Add($"level {level}: {problem}");
        });
        Assert.True(problems.IsEmpty, string.Join("\n", problems.Order(StringComparer.Ordinal)));
    }
}
