using BenchmarkDotNet.Running;

namespace Tandrel.Bench;

public static class Program
{
    /// <summary>"frame" prints the quick figures; anything else goes to BenchmarkDotNet's switcher.</summary>
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "frame")
        {
            QuickRun.Run();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
