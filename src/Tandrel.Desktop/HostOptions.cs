/*
 * Turns the command line into one HostOptions object, which Program then reads to decide what to
 * run. Parse walks the arguments once, and small helpers fetch, check and convert each flag's
 * value. Checks between flags wait until the walk is over, so the order of the flags doesn't
 * matter to them; those for bot runs sit in CheckBotRuns. Anything refused is thrown as a
 * FormatException, whose message Program prints before it exits with its usage code.
 */
using System.Globalization;
using Tandrel.Flow;
using Tandrel.Player;
using Tandrel.Scenes;

namespace Tandrel.Desktop;

/// <summary>The command line of the desktop game.</summary>
public sealed class HostOptions
{
    /// <summary>
    /// Printed as it stands for --help. The limits and defaults in it are typed by hand, so a
    /// change to MinWindowSide, MaxWindowSide, DefaultBalanceRuns or a flag in Parse has to be
    /// repeated here.
    /// </summary>
    public const string Usage =
        """
        Usage: Tandrel.Desktop [options]

          --help                 show this help and exit
          --version              print the version and exit
          --data-dir DIR         keep the save file, logs and screenshots in DIR
          --content DIR          read game data from DIR instead of the bundled content folder
          --windowed             start in a window (the default)
          --fullscreen           start full screen (F11 or Alt+Enter switches while playing)
          --size WxH             window size in pixels, 64 to 16384 a side (default 540x960, shrunk
                                 to fit the desktop)
          --frames N             quit after N frames
          --screenshot FILE      save the last frame to FILE (PNG) when the game quits
          --seed N               start a run at once with this seed (no title)
          --mode MODE            start a run at once in this mode: Normal, Hard or Endless (any case);
                                 with --autoplay or --balance the bot's mode (default Normal)
          --aircraft TYPE        start a run at once with this aircraft: Type_A, Type_B, Type_C,
                                 Type_D, Unknown, Type_5, Type_6 or NoShot (unlocked or not), or its
                                 number 0 to 7; with --autoplay or --balance the bot's (default
                                 Type_A; Endless always flies Type_A)
          --mute                 play no sound
          --check-content        check every content file, print each problem on stderr, exit
                                 non-zero if any
          --list-components      print every component type content may name, with its keys, their
                                 types and defaults, and exit
          --self-test            draw every kind of picture, widget and glyph, play a sound, take a
                                 screenshot, write a report into the data folder and exit 0
          --sandbox NAME         open a test scene instead of the game: "combat" (every gun pattern
                                 fires at the aircraft, which steers and fires as in play and
                                 switches its bullet type with Q/E, the number keys or X), "boss"
                                 (a boss's volleys held at thousands of bullets on screen), "boss N",
                                 N 1 to 6 (the boss of stage N fought on its own), or "items"
                                 (every item to pick up and every aircraft to choose)
          --bench-sprites N      measure drawing N additive sprites plus text, print the times, exit
          --bench-sandbox NAME   measure a sandbox drawn as fast as it goes, print the times, exit
          --replay FILE          play a recorded run back in the window at its own speed (the input
                                 comes from the file), then exit; every finished run is recorded into
                                 the data folder's replays/ (each mode's 10 latest and 10 best kept)
          --verify-replay FILE   play a recorded run without a window as fast as it goes; exit 0 if it
                                 plays as recorded, else 1 naming the first second where it went
                                 another way and what differs
          --headless --autoplay  play one whole run with the bot, without a window or sound, as fast as
                                 it goes; print one line of JSON (version, seed, mode, aircraft, stage
                                 reached, stages cleared, score, kills, items, deaths, frames, seconds
                                 of play, replay) and exit 0, or 1 if the run failed. Needs --seed N
                                 (any whole number but 0, which would draw a fresh seed)
          --stages K             stop the run once K stages are cleared
          --balance              play --runs N bot runs (default 100), seeds from --seed (default
                                 100000) on, in parallel on every core, and print per stage how far
                                 they got, their deaths, time to clear, the boss's share of its time
                                 limit used and their score, with a line for the whole
          --runs N               how many runs --balance plays
        """;

    /// <summary>
    /// False until Parse meets the flag. Program also builds instances by hand for the self-test
    /// and for replays, copying chosen fields and skipping Parse's checks; a new option that must
    /// reach those windows has to be copied there too.
    /// </summary>
    public bool help, version, fullscreen, mute, checkContent, listComponents, selfTest, headless, autoplay, balance;
    /// <summary>
    /// Null means the flag was not given, and the reader picks the fallback: Program takes
    /// DataFolder.Default() when dataDir is null, for instance.
    /// </summary>
    public string? dataDir, contentDir, screenshot, sandbox, benchSandbox, replay, verifyReplay;
    /// <summary>
    /// Nullable so that "not given" stays apart from a real number: a seed of 0 is not the same as
    /// no seed. From the command line width and height are set together, by --size.
    /// </summary>
    public int? width, height, frames, seed, stages, runs;
    /// <summary>
    /// 0 means no benchmark was asked for; Parse accepts only 1 and up, so the two can't be
    /// confused.
    /// </summary>
    public int benchSprites;
    /// <summary>As the game names them (<see cref="GameScenes.ModeNames"/>, <see cref="GameScenes.AircraftNames"/>).</summary>
    public string? mode, aircraft;

    /// <summary>The runs the balance report plays when --runs is not given.</summary>
    public const int DefaultBalanceRuns = 100;
    /// <summary>
    /// Highest count --runs accepts, itself included.
    /// </summary>
    public const int MaxBalanceRuns = 100_000;
    /// <summary>The first seed of a balance report without --seed: the smallest the game draws.</summary>
    public const int DefaultBalanceSeed = GameManager.MinDrawnSeed;

    /// <summary>
    /// The largest window side that may be asked for: the largest texture of the software renderer and of most
    /// graphics cards. Far beyond it X11 refuses the window, or the driver kills the process before the game can say why.
    /// </summary>
    public const int MaxWindowSide = 16384;
    /// <summary>
    /// Smallest side --size accepts, for width and height alike.
    /// </summary>
    public const int MinWindowSide = 64;

    /// <summary>Reads the flags; a wrong one is a <see cref="FormatException"/> whose message says what is wrong.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        // Kept only to catch a clash with --fullscreen. A window is the default, so nothing needs
        // storing in the options.
        bool windowed = false;
        // The index also moves inside the loop: a helper given "ref i" leaves it on the last
        // argument it used, and the loop's own step then goes to the next flag.
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Flags match exactly, case included. A flag given twice is not an error: the later
            // value replaces the earlier one.
            switch (a)
            {
                // Only noted here, and the walk goes on, so "--help --bogus" ends in the unknown
                // option error and not in the help text.
                case "--help" or "-h": o.help = true; break;
                case "--version": o.version = true; break;
                case "--windowed": windowed = true; break;
                case "--fullscreen": o.fullscreen = true; break;
                case "--mute": o.mute = true; break;
                case "--check-content": o.checkContent = true; break;
                case "--list-components": o.listComponents = true; break;
                case "--self-test": o.selfTest = true; break;
                case "--headless": o.headless = true; break;
                case "--autoplay": o.autoplay = true; break;
                case "--balance": o.balance = true; break;
                case "--stages": o.stages = Number(a, Value(args, ref i), 1, GameManager.StageCount * 100); break;
                case "--runs": o.runs = Number(a, Value(args, ref i), 1, MaxBalanceRuns); break;
                case "--data-dir": o.dataDir = Value(args, ref i); break;
                case "--content": o.contentDir = Value(args, ref i); break;
                case "--screenshot": o.screenshot = Screenshot(Value(args, ref i)); break;
                case "--frames": o.frames = Number(a, Value(args, ref i), 1, int.MaxValue); break;
                // The whole int range is let through, negatives included: "-5" has a single dash,
                // so Value does not take it for a flag. The rule against 0 holds for bot runs only
                // and is in CheckBotRuns.
                case "--seed": o.seed = Number(a, Value(args, ref i), int.MinValue, int.MaxValue); break;
                case "--mode": o.mode = Named(a, Value(args, ref i), GameScenes.ModeNames); break;
                case "--aircraft": o.aircraft = AircraftName(Value(args, ref i)); break;
                case "--bench-sprites": o.benchSprites = Number(a, Value(args, ref i), 1, int.MaxValue); break;
                // SandboxName gathers the one or two arguments that form the name, then Sandbox
                // checks the joined text.
                case "--sandbox": o.sandbox = Sandbox(a, SandboxName(args, ref i)); break;
                case "--bench-sandbox": o.benchSandbox = Sandbox(a, SandboxName(args, ref i)); break;
                case "--replay": o.replay = Value(args, ref i); break;
                case "--verify-replay": o.verifyReplay = Value(args, ref i); break;
                case "--size":
                    string s = Value(args, ref i);
                    // Lower case first, so "540X960" works too. "540x960" gives two parts; "540"
                    // gives one and is refused below; "540x" gives an empty second part, which
                    // Number refuses.
                    string[] wh = s.ToLowerInvariant().Split('x');
                    if (wh.Length != 2) throw new FormatException($"--size takes WxH, for example 540x960, not \"{s}\"");
                    o.width = Number(a, wh[0], MinWindowSide, MaxWindowSide);
                    o.height = Number(a, wh[1], MinWindowSide, MaxWindowSide);
                    break;
                // Stray words end up here as well: in "--sandbox boss 3 4" the 3 joins the name
                // and the 4 is an unknown option.
                default: throw new FormatException($"unknown option \"{a}\" (try --help)");
            }
        }
        if (windowed && o.fullscreen) throw new FormatException("--windowed and --fullscreen cannot be given together");
        // Lists the given flags among those that take over the window, the nulls dropped by
        // OfType. The message names the first two in this list's order, not the order typed:
        // "--replay FILE --sandbox boss" reports --sandbox and --replay.
        string[] scenes = new[] { o.selfTest ? "--self-test" : null, o.benchSprites > 0 ? "--bench-sprites" : null, o.sandbox is null ? null : "--sandbox", o.benchSandbox is null ? null : "--bench-sandbox",
            o.replay is null ? null : "--replay", o.verifyReplay is null ? null : "--verify-replay" }
            .OfType<string>().ToArray();
        if (scenes.Length > 1) throw new FormatException($"{scenes[0]} and {scenes[1]} each choose what the window shows; give one");
        // The check above has already refused --replay together with --verify-replay, so at most
        // one is set and ?? finds it. CheckBotRuns relies on the same.
        if ((o.replay ?? o.verifyReplay) is not null && o.seed is not null)
            throw new FormatException("--seed cannot be given with a replay: the replay plays the seed it was recorded with");
        CheckBotRuns(o);
        return o;
    }

    /// <summary>The bot's flags go together: a headless run is played by the bot, and the run's choices need a run.</summary>
    private static void CheckBotRuns(HostOptions o)
    {
        if (o.autoplay && !o.headless) throw new FormatException("--autoplay plays without a window; give --headless with it");
        // With the line above, this makes headless and autoplay equal from here on. It also
        // refuses --headless with --balance, which is given without it.
        if (o.headless && !o.autoplay) throw new FormatException("--headless needs --autoplay: without a window the bot plays the run");
        if (o.autoplay && o.balance) throw new FormatException("--autoplay plays one run and --balance many; give one");
        bool botRun = o.autoplay || o.balance;
        // Picks one flag to name in the message, the first that is set in this fixed order; null
        // means no such flag was given.
        string? windowFlag = o.selfTest ? "--self-test" : o.benchSprites > 0 ? "--bench-sprites" : o.sandbox is not null ? "--sandbox"
            : o.benchSandbox is not null ? "--bench-sandbox" : o.fullscreen ? "--fullscreen" : o.screenshot is not null ? "--screenshot"
            : o.frames is not null ? "--frames" : null;
        if (botRun && windowFlag is not null) throw new FormatException($"{windowFlag} is for the window; a bot run has none");
        if (botRun && (o.replay ?? o.verifyReplay) is not null)
            throw new FormatException($"{(o.replay is not null ? "--replay" : "--verify-replay")} plays a recorded run; a bot run plays its own");
        if (!botRun)
        {
            string? runFlag = o.stages is not null ? "--stages" : o.runs is not null ? "--runs" : null;
            if (runFlag is not null) throw new FormatException($"{runFlag} is for the bot's runs; give it with --headless --autoplay or --balance");
        }
        // Reached with --runs only in a bot run, so what it refuses is --runs beside --autoplay.
        if (o.runs is not null && !o.balance) throw new FormatException("--runs is the number of runs of --balance");
        // A balance report may leave the seed out, since it has DefaultBalanceSeed to start from;
        // a single run has no default.
        if (o.autoplay && o.seed is null) throw new FormatException("--autoplay needs --seed N: a headless run plays the seed it is given");
        // 0 is the title's empty seed field: the run would draw a seed of its own, and could not be played again.
        if (botRun && o.seed == 0) throw new FormatException("--seed 0 draws a fresh seed; a bot run needs a whole number other than 0");
        // The last seed is first + runs - 1, summed as long because an int would wrap round and
        // pass the test. Seed 2147483600 with the default 100 runs would end at 2147483699, past
        // 2147483647, and is refused; with 48 runs it ends exactly on the limit and passes.
        if (o.balance && o.seed is int first && (long)first + (o.runs ?? DefaultBalanceRuns) - 1 > int.MaxValue)
            throw new FormatException($"--seed {first} with --runs {o.runs ?? DefaultBalanceRuns} goes past the largest seed, {int.MaxValue}");
    }

    /// <summary>An aircraft by its type's name in any case, or by its number, as the game names it.</summary>
    private static string AircraftName(string text)
    {
        IReadOnlyList<string> names = GameScenes.AircraftNames;
        // The number is a position in AircraftNames, so reordering that list changes what it
        // selects. NumberStyles.None takes digits only: "-1" does not parse, and a number past the
        // end parses but is out of range. Both then go on to the name search and end in the error.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 0 && n < names.Count) return names[n];
        foreach (string name in names)
            if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase)) return name;
        throw new FormatException($"--aircraft takes one of {string.Join(", ", names)} or its number 0 to {names.Count - 1}, not \"{text}\"");
    }

    /// <summary>A sandbox's name, and a number after it when one follows ("boss 3").</summary>
    private static string SandboxName(IReadOnlyList<string> args, ref int i)
    {
        string name = Value(args, ref i);
        // Looks at the next argument and uses it up only if it is a whole number: "boss" "3"
        // becomes "boss 3", while in "boss" "--mute" the flag is left for the loop. The digits are
        // joined as typed, and whether the name takes a number is left to Sandbox.
        if (i + 1 < args.Count && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) name += " " + args[++i];
        return name;
    }

    /// <summary>
    /// Checks the text as it stands and returns it unchanged, where Named ignores case and returns
    /// the list's spelling. The flag is passed in so that the message names the one the player
    /// typed.
    /// </summary>
    private static string Sandbox(string flag, string name)
    {
        if (!GameScenes.SandboxNames.Contains(name))
            throw new FormatException($"{flag} takes one of {string.Join(", ", GameScenes.SandboxNames)}, not \"{name}\"");
        return name;
    }

    /// <summary>The screenshot is written as PNG when the game quits; a name it cannot be written to is refused now, not then.</summary>
    private static string Screenshot(string path)
    {
        // Tested before the ending, so a folder is reported as a folder whatever its name, even
        // "shots.png".
        if (Directory.Exists(path)) throw new FormatException($"--screenshot {path} is a folder; give the picture's file name, for example shot.png");
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new FormatException($"--screenshot saves a PNG picture; give a file name ending in .png, not \"{path}\"");
        return path;
    }

    /// <summary>
    /// Expects i on the flag and leaves it on the value. An empty argument or one starting with
    /// "--" counts as missing, so "--data-dir --mute" fails with "--data-dir needs a value"; i has
    /// not moved yet, so args[i] is still the flag.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new FormatException($"{args[i]} needs a value");
        return args[++i];
    }

    /// <summary>One of the names, in any case, given back as the game spells it.</summary>
    private static string Named(string flag, string text, IReadOnlyList<string> names)
    {
        foreach (string name in names)
            if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase)) return name;
        throw new FormatException($"{flag} takes one of {string.Join(", ", names)}, not \"{text}\"");
    }

    /// <summary>
    /// Both limits are included. Text that is no number and one too large for int both fail
    /// TryParse, so they get the same message as a value out of range. The invariant culture keeps
    /// the result independent of the player's system language.
    /// </summary>
    private static int Number(string flag, string text, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
            throw new FormatException($"{flag} takes a whole number from {min} to {max}, not \"{text}\"");
        return n;
    }
}
