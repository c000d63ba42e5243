using System.Globalization;

namespace Tandrel.Desktop;

/// <summary>The command line of the desktop game.</summary>
public sealed class HostOptions
{
    public const string Usage =
        """
        Usage: Tandrel.Desktop [options]

          --help                 show this help and exit
          --version              print the version and exit
          --data-dir DIR         keep the save file, logs and screenshots in DIR
          --content DIR          read game data from DIR instead of the bundled content folder
          --windowed             start in a window (the default)
          --fullscreen           start full screen (F11 or Alt+Enter switches while playing)
          --size WxH             window size in pixels (default 540x960, shrunk to fit the desktop)
          --frames N             quit after N frames
          --screenshot FILE      save the last frame to FILE (PNG) when the game quits
          --seed N               seed of the run's random numbers
          --mute                 play no sound
          --check-content        check every content file, print each problem, exit non-zero if any
          --list-components      print every component type content may name, with its keys, their
                                 types and defaults, and exit
          --self-test            draw every kind of picture, widget and glyph, play a sound, take a
                                 screenshot, write a report into the data folder and exit 0
          --bench-sprites N      measure drawing N additive sprites plus text, print the times, exit
        """;

    public bool help, version, fullscreen, mute, checkContent, listComponents, selfTest;
    public string? dataDir, contentDir, screenshot;
    public int? width, height, frames, seed;
    public int benchSprites;

    /// <summary>Reads the flags; a wrong one is a <see cref="FormatException"/> whose message says what is wrong.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--help" or "-h": o.help = true; break;
                case "--version": o.version = true; break;
                case "--windowed": o.fullscreen = false; break;
                case "--fullscreen": o.fullscreen = true; break;
                case "--mute": o.mute = true; break;
                case "--check-content": o.checkContent = true; break;
                case "--list-components": o.listComponents = true; break;
                case "--self-test": o.selfTest = true; break;
                case "--data-dir": o.dataDir = Value(args, ref i); break;
                case "--content": o.contentDir = Value(args, ref i); break;
                case "--screenshot": o.screenshot = Value(args, ref i); break;
                case "--frames": o.frames = Number(a, Value(args, ref i), 1); break;
                case "--seed": o.seed = Number(a, Value(args, ref i), int.MinValue); break;
                case "--bench-sprites": o.benchSprites = Number(a, Value(args, ref i), 1); break;
                case "--size":
                    string s = Value(args, ref i);
                    string[] wh = s.ToLowerInvariant().Split('x');
                    if (wh.Length != 2) throw new FormatException($"--size takes WxH, for example 540x960, not \"{s}\"");
                    o.width = Number(a, wh[0], 64);
                    o.height = Number(a, wh[1], 64);
                    break;
                default: throw new FormatException($"unknown option \"{a}\" (try --help)");
            }
        }
        return o;
    }

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new FormatException($"{args[i]} needs a value");
        return args[++i];
    }

    private static int Number(string flag, string text, int min)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min)
            throw new FormatException($"{flag} takes a whole number of at least {min}, not \"{text}\"");
        return n;
    }
}
