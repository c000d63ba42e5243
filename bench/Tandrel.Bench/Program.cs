using BenchmarkDotNet.Running;

namespace Tandrel.Bench;

public static class Program
{
    /// <summary>"frame" prints the quick figures, "churn" the bullet churn, "boss" the boss pattern; anything else goes to BenchmarkDotNet's switcher.</summary>
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "frame")
        {
            QuickRun.Run();
            return;
        }
        if (args.Length > 0 && args[0] == "boss")
        {
            BossRun.Run();
            return;
        }
        if (args.Length > 0 && args[0] == "churn")
        {
            // "churn soak LIVE PERFRAME FRAMES" runs one recycled field only, for a profiler to watch.
            if (args.Length == 5 && args[1] == "soak") ChurnRun.Soak(int.Parse(args[2]), int.Parse(args[3]), int.Parse(args[4]));
            else ChurnRun.Run();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
