namespace Ragdrag.App;

internal static class Program
{
    private static int Main(string[] args) => AppMain.Run(args, Console.Out, Console.Error);
}
