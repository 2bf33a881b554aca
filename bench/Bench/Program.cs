/*
 * Picks the run mode from the first argument; anything other than the two custom reports goes to
 * BenchmarkDotNet with all arguments intact.
 */
using BenchmarkDotNet.Running;
using Ragdrag.Bench.Targets;

namespace Ragdrag.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "targets") return TargetReport.Run(args[1..]);
        if (args.Length > 0 && args[0] == "feedback-cost") return FeedbackCost.Run();
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
