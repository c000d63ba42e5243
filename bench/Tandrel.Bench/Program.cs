using BenchmarkDotNet.Running;

namespace Tandrel.Bench;

public static class Program
{
    /// <summary>
    /// "frame" prints the quick figures, "churn" the bullet churn, "boss" the boss pattern, "player" the full-power
    /// player against it, "bosses" the game's six bosses, "replay" the run's checksum and a replay's check; anything
    /// else goes to BenchmarkDotNet's switcher.
    /// </summary>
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
        if (args.Length > 0 && args[0] == "player")
        {
            // "player FRAMES" times fewer (or more) frames a row.
            if (args.Length == 2) PlayerRun.Run(int.Parse(args[1]));
            else PlayerRun.Run();
            return;
        }
        if (args.Length > 0 && args[0] == "bosses")
        {
            BossFightsRun.Run();
            return;
        }
        if (args.Length > 0 && args[0] == "churn")
        {
            // "churn soak LIVE PERFRAME FRAMES [plain]" runs one recycled field only, for a profiler to watch; "plain" makes
            // its view trigger an ordinary trigger.
            if (args.Length is 5 or 6 && args[1] == "soak") ChurnRun.Soak(int.Parse(args[2]), int.Parse(args[3]), int.Parse(args[4]), viewArea: args.Length == 5 || args[5] != "plain");
            else ChurnRun.Run();
            return;
        }
        if (args.Length > 0 && args[0] == "replay")
        {
            ReplayRun.Run();
            return;
        }
        // "autoplay [N]": whole bot runs, one on one thread and N (100) for the balance report on every core.
        if (args.Length > 0 && args[0] == "autoplay")
        {
            AutoplayRun.Run(args.Length > 1 ? int.Parse(args[1]) : 100);
            return;
        }
        // "stage": the first stage of each set through the game's own scene.
        if (args.Length > 0 && args[0] == "stage")
        {
            StageRun.Run();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
