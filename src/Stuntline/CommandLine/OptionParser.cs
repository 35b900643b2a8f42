/*
 * Turns the program's arguments into a LaunchOptions, or into one error text saying why they were
 * refused. Parse reads the arguments left to right, looks each name up in the Options table and
 * lets that entry check its value and write it to a single LaunchOptions being filled. The first
 * error ends the parse, and rules that need the whole line are checked after the loop. Usage
 * prints its help from the same two tables, so a new entry is accepted and documented at once.
 */
using System.Globalization;
using System.Text;
using Stuntline.Engine.Logging;

namespace Stuntline.CommandLine;

/// <summary>The outcome of parsing: options, or the reason they were refused.</summary>
public sealed record ParseResult(LaunchOptions? Options, string? Error)
{
    /// <summary>
    /// Parse sets exactly one of the two values, so for its results true also means that Options is
    /// not null.
    /// </summary>
    public bool Ok => Error == null;
}

/// <summary>
/// Reads the program's command line: an optional command word, then options written
/// <c>--name value</c> or <c>--name=value</c>. Each option may be given once. To add one, add a line
/// to <see cref="Options"/> (and a property to <see cref="LaunchOptions"/>); to add a command, add
/// it to <see cref="Commands"/>.
/// </summary>
public static class OptionParser
{
    /// <summary>
    /// Largest width or height accepted, itself included; the --size error text quotes it too.
    /// </summary>
    public const int MaxWindowSide = 16384;

    /// <summary>One option: its name, the placeholder of its value (null for a switch), its help, and how it applies (an error text or null).</summary>
    public sealed record Option(string Name, string? Value, string Help, Func<LaunchOptions, string, string?> Apply);

    /// <summary>
    /// Name is matched exactly, case included, against the first argument; Help appears only in the
    /// usage text.
    /// </summary>
    public sealed record CommandWord(string Name, string Help);

    /// <summary>
    /// Usage lists the entries in this order. An Apply sees only what earlier arguments have set,
    /// so a pair that excludes each other is checked in both entries: "--offline --online" is
    /// refused by --online, the reverse order by --offline. A check in one entry alone would let
    /// one of the orders through. Apply must leave a value alone when it returns an error text, and
    /// return null once it has stored it.
    /// </summary>
    public static readonly IReadOnlyList<Option> Options =
    [
        new("--data-dir", "DIR", "keep the save file, preferences and log in DIR", static (o, v) =>
            string.IsNullOrWhiteSpace(v) ? "--data-dir needs a folder" : Set(() => o.DataDir = v)),
        new("--windowed", null, "open in a window (the default)", static (o, _) =>
            o.Fullscreen ? "--windowed and --fullscreen cannot be used together" : Set(() => o.Windowed = true)),
        new("--fullscreen", null, "open fullscreen (F11 or Alt+Enter toggles)", static (o, _) =>
            o.Windowed ? "--windowed and --fullscreen cannot be used together" : Set(() => o.Fullscreen = true)),
        new("--size", "WxH", "window size in pixels, e.g. 1280x720", static (o, v) =>
            TryParseSize(v, out var size) ? Set(() => o.Size = size) : $"--size wants WIDTHxHEIGHT between 1 and {MaxWindowSide}, e.g. 1280x720, not '{v}'"),
        new("--scene", "NAME", "start in the scene NAME", static (o, v) =>
            string.IsNullOrWhiteSpace(v) ? "--scene needs a scene name"
            : o.Mode != null ? "--scene and --mode cannot be used together" : Set(() => o.Scene = v)),
        new("--mode", "M", "start a level of mode M directly (0 GT stunts)", static (o, v) =>
            o.Scene != null ? "--scene and --mode cannot be used together"
            : TryInRange(v, 0, 3, out var n) ? Set(() => o.Mode = n) : $"--mode wants 0, 1, 2 or 3, not '{v}'"),
        new("--level", "N", "with --mode: the level to start, from 1 (default 1); with validate-levels: drive only that level", static (o, v) =>
            TryPositive(v, out var n) ? Set(() => o.Level = n) : $"--level wants a whole number from 1, not '{v}'"),
        new("--vehicle", "V", "with --mode or validate-levels: the vehicle to drive, from 1 (default 1)", static (o, v) =>
            o.AllVehicles ? "--vehicle and --all-vehicles cannot be used together"
            : TryPositive(v, out var n) ? Set(() => o.Vehicle = n) : $"--vehicle wants a whole number from 1, not '{v}'"),
        new("--all-vehicles", null, "with validate-levels: drive every level with every vehicle", static (o, _) =>
            o.Vehicle != null ? "--vehicle and --all-vehicles cannot be used together" : Set(() => o.AllVehicles = true)),
        new("--crashes", null, "with validate-levels: for each checkpoint, a run that wrecks the car just past it and must still finish", static (o, _) => Set(() => o.Crashes = true)),
        new("--keys", null, "with validate-levels: drive with on/off keys through the player's input, as a person would", static (o, _) => Set(() => o.Keys = true)),
        new("--digest", null, "with validate-levels: end each line with a digest of the car's exact path, to compare runs between processes or machines", static (o, _) => Set(() => o.Digest = true)),
        new("--sky", "S", "with --mode: the sky, 1 day, 2 dusk, 3 night, 4 dawn (default 1)", static (o, v) =>
            TryInRange(v, 1, 4, out var n) ? Set(() => o.Sky = n) : $"--sky wants 1, 2, 3 or 4, not '{v}'"),
        new("--autopilot", null, "the player's car drives itself", static (o, _) => Set(() => o.Autopilot = true)),
        new("--frames", "N", "quit after N frames", static (o, v) =>
            TryPositive(v, out var n) ? Set(() => o.Frames = n) : $"--frames wants a whole number above 0, not '{v}'"),
        new("--screenshot", "FILE", "save the last frame to FILE (PNG) before quitting", static (o, v) =>
            !v.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || v.Length <= 4 ? $"--screenshot wants a .png file name, not '{v}'" : Set(() => o.Screenshot = v)),
        new("--time-scale", "F", "run the game's clock at F times real speed, 0.25 to 1, for this run only (for playing under a slow or remote screen)", static (o, v) =>
            float.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var f) && f >= Stuntline.Engine.Timing.GameClock.MinimumClockRate && f <= 1f
                ? Set(() => o.TimeScale = f) : $"--time-scale wants a number from 0.25 to 1, not '{v}'"),
        new("--show-fps", null, "show the frame rate in the top-left corner", static (o, _) => Set(() => o.ShowFps = true)),
        new("--offline", null, "report no network connection", static (o, _) =>
            o.Online ? "--offline and --online cannot be used together" : Set(() => o.Offline = true)),
        new("--online", null, "report a network connection whatever the machine's links say", static (o, _) =>
            o.Offline ? "--offline and --online cannot be used together" : Set(() => o.Online = true)),
        new("--memory-mb", "N", "report N megabytes of installed memory", static (o, v) =>
            TryPositive(v, out var n) ? Set(() => o.MemoryMB = n) : $"--memory-mb wants a whole number above 0, not '{v}'"),
        new("--seed", "N", "fix the game's random choices", static (o, v) =>
            int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? Set(() => o.Seed = n) : $"--seed wants a whole number, not '{v}'"),
        new("--ads", "house|off|fail", "house ads: the game's own adverts (default), none, or every load failing", static (o, v) =>
            v switch
            {
                "house" => Set(() => o.Ads = Stuntline.Sdk.Hosting.HouseAdsMode.House),
                "off" => Set(() => o.Ads = Stuntline.Sdk.Hosting.HouseAdsMode.Off),
                "fail" => Set(() => o.Ads = Stuntline.Sdk.Hosting.HouseAdsMode.Fail),
                _ => $"--ads wants house, off or fail, not '{v}'",
            }),
        new("--log-level", "LEVEL", "debug, info, warning, error or none (default info)", static (o, v) =>
            Log.TryParseLevel(v, out var level) ? Set(() => o.LogLevel = level) : $"--log-level wants debug, info, warning, error or none, not '{v}'"),
        new("--seconds", "S", $"with bench: seconds of game time to drive, 1 to {BenchCommand.MaxSeconds} (default 30)", static (o, v) =>
            TryPositive(v, out var n) && n <= BenchCommand.MaxSeconds
                ? Set(() => o.Seconds = n)
                : $"--seconds wants a whole number from 1 to {BenchCommand.MaxSeconds}, not '{v}'"),
        new("--cars", "N", $"with bench on a race (--mode 3): put N cars on the track, 2 to {BenchCommand.MaxCars}", static (o, v) =>
            TryInRange(v, 2, BenchCommand.MaxCars, out var n) ? Set(() => o.Cars = n) : $"--cars wants a whole number from 2 to {BenchCommand.MaxCars}, not '{v}'"),
        new("--special", null, "with validate-levels: drive the special levels instead", static (o, _) => Set(() => o.Special = true)),
        new("--jobs", "N", "with validate-levels: drive the levels in N worker processes (1: in this one; default a worker for each idle core, at least half the cores)", static (o, v) =>
            TryInRange(v, 1, 64, out var n) ? Set(() => o.Jobs = n) : $"--jobs wants a whole number from 1 to 64, not '{v}'"),
        new("--worker", "K/N", "with validate-levels: work as the Kth of N workers, driving the job numbers read from standard input (used by --jobs)", static (o, v) =>
            TryParseWorker(v, out var worker) ? Set(() => o.Worker = worker) : $"--worker wants K/N with 0 <= K < N <= 64, not '{v}'"),
        new("--window", null, "with bench: draw the level in the window and measure frames per second and process CPU", static (o, _) => Set(() => o.Window = true)),
        new("--help", null, "show this text", static (o, _) => Set(() => o.Help = true)),
    ];

    /// <summary>
    /// Parse compares the chosen command with these names as literal text in its closing checks, so
    /// renaming one here means changing it there as well.
    /// </summary>
    public static readonly IReadOnlyList<CommandWord> Commands =
    [
        new("validate-levels", "drive every shipped level (or those of --mode M) by the autopilot, headless, with vehicle 1 (--vehicle V, --all-vehicles); --crashes wrecks the car past each checkpoint, --keys drives with keys; exit 0 only if all finish"),
        new("bench", "time a level (--level N, --seconds S) driven by the autopilot: the CPU frame headless, or with --window the drawn frame"),
    ];

    /// <summary>
    /// Bad input comes back as a result with Error set; only a null list throws. No arguments at
    /// all succeed with every default kept. --help merely sets its flag: the arguments after it are
    /// still parsed and the closing checks still run.
    /// </summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new LaunchOptions();
        // Holds names as the table spells them, so "-h --help" counts as the same option given
        // twice.
        var given = new HashSet<string>(StringComparer.Ordinal);
        int i = 0;
        // A command counts only in first place; a bare word later on is either an option's value
        // or an unexpected argument. An empty first argument does not start with a dash, so it is
        // looked up as a command and refused.
        if (args.Count > 0 && !args[0].StartsWith('-'))
        {
            if (!Commands.Any(c => c.Name == args[0])) return Fail($"unknown command '{args[0]}'");
            options.Command = args[0];
            i = 1;
        }
        // The body moves i forward itself when an option takes its value from the next argument.
        for (; i < args.Count; i++)
        {
            var arg = args[i];
            // Rewritten before the lookup, so the table and the duplicate check need to know only
            // the long name.
            if (arg is "-h" or "-?") arg = "--help";
            string name = arg;
            string? inline = null;
            // Only the first equals sign splits, so "--data-dir=a=b" gives the value "a=b". With
            // eq above 2 there is at least one character after the dashes; "--=x" stays whole and
            // fails as an unknown option. "--size=" gives an empty value, not a missing one, and
            // is left for the option's own check to refuse.
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            var option = Options.FirstOrDefault(o => o.Name == name);
            if (option == null) return Fail(arg.StartsWith('-') ? $"unknown option '{name}'" : $"unexpected argument '{arg}'");
            if (!given.Add(option.Name)) return Fail($"{option.Name} is given more than once");

            // Stays empty for a switch, whose Apply ignores it.
            string value = "";
            if (option.Value == null)
            {
                if (inline != null) return Fail($"{option.Name} takes no value");
            }
            else if (inline != null)
            {
                value = inline;
            }
            else
            {
                // An argument starting with two dashes is taken as the next option, so "--scene
                // --windowed" reports a missing value; a value that really starts that way needs
                // the equals form. One dash is let through, which is what makes "--seed -5" work.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return Fail($"{option.Name} needs a value ({option.Value})");
                // Steps past the value, or the next round would read it as an argument of its own.
                value = args[++i];
            }
            var error = option.Apply(options, value);
            if (error != null) return Fail(error);
        }
        // The check below takes the first value that needs a mode, and any non-null one is an
        // error. "--vehicle 2" alone is refused. "validate-levels --special --level 3" passes,
        // because both the level and the vehicle are left out of the chain there, while
        // "validate-levels --level 3" still needs --mode. A sky needs a mode in either case, and
        // bench skips the check.
        bool validating = options.Command == "validate-levels";
        // validate-levels takes a vehicle without a mode, and a level of the special ones.
        if (options.Mode == null && options.Command != "bench" && ((validating && options.Special ? null : options.Level) ?? options.Sky ?? (validating ? null : options.Vehicle)) != null)
            return Fail("--level, --vehicle and --sky need --mode M");
        if (options.AllVehicles && options.Command != "validate-levels") return Fail("--all-vehicles goes with validate-levels");
        if (options.Special && options.Command != "validate-levels") return Fail("--special goes with validate-levels");
        // Null means not given, so even "--jobs 1" is refused elsewhere.
        if ((options.Jobs != null || options.Worker != null) && options.Command != "validate-levels") return Fail("--jobs and --worker go with validate-levels");
        // Checked once here, after all options are in, so the order of the two does not matter.
        if (options.Special && options.Mode != null) return Fail("--special and --mode cannot be used together");
        if (options.TimeScale != null && options.Command != null) return Fail("--time-scale goes with playing the game, not with a command");
        // The message names just the first one set, in the order crashes, keys, digest: "--digest
        // --keys" reports --keys.
        if ((options.Crashes || options.Keys || options.Digest) && !validating) return Fail($"{(options.Crashes ? "--crashes" : options.Keys ? "--keys" : "--digest")} goes with validate-levels");
        return new ParseResult(options, null);
    }

    public static string Usage()
    {
        var sb = new StringBuilder();
        sb.AppendLine(Commands.Count == 0 ? "usage: stuntline [options]" : "usage: stuntline [command] [options]");
        if (Commands.Count > 0)
        {
            sb.AppendLine();
            sb.AppendLine("commands:");
            // The name is padded to 22 characters so the help texts line up; a longer one is not
            // cut but pushes its help out of the column.
            foreach (var c in Commands) sb.AppendLine($"  {c.Name,-22}{c.Help}");
        }
        sb.AppendLine();
        sb.AppendLine("options:");
        foreach (var o in Options)
        {
            // A switch shows its name alone. "--ads house|off|fail" takes 20 of the 22 characters,
            // so a left side of 22 or more would run straight into its help.
            var left = o.Value == null ? o.Name : $"{o.Name} {o.Value}";
            sb.AppendLine($"  {left,-22}{o.Help}");
        }
        return sb.ToString();
    }

    /// <summary>
    /// Accepts exactly two runs of digits around one x of either case: "1280x720" gives (1280,
    /// 720). "1280x720x2" splits into three parts and "x720" has an empty first one, so both fail,
    /// as do signs and spaces.
    /// </summary>
    public static bool TryParseSize(string text, out (int Width, int Height) size)
    {
        // Every refusal below leaves the size at (0, 0).
        size = default;
        var parts = text.Split('x', 'X');
        if (parts.Length != 2) return false;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)) return false;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return false;
        if (w is < 1 or > MaxWindowSide || h is < 1 or > MaxWindowSide) return false;
        size = (w, h);
        return true;
    }

    /// <summary>
    /// The index counts from 0 and must stay below the count: "0/4" to "3/4" are valid, "4/4" is
    /// not. With at most 64 workers the highest index is 63.
    /// </summary>
    private static bool TryParseWorker(string text, out (int Index, int Count) worker)
    {
        worker = default;
        var parts = text.Split('/');
        if (parts.Length != 2 || !TryInRange(parts[0], 0, 63, out int k) || !TryInRange(parts[1], 1, 64, out int n) || k >= n) return false;
        worker = (k, n);
        return true;
    }

    /// <summary>
    /// Both ends are included. Only plain digits parse, so "+1", "-1" and " 1" fail, and so does a
    /// number too large for an int. After an out-of-range number n still holds it, so use n only on
    /// true.
    /// </summary>
    private static bool TryInRange(string text, int min, int max, out int n) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n >= min && n <= max;

    /// <summary>
    /// Has no upper limit but that of int; "0" parses and is then refused.
    /// </summary>
    private static bool TryPositive(string text, out int n) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n > 0;

    /// <summary>
    /// Runs the assignment at once and returns the null that means success, so an option can store
    /// its value inside a conditional expression.
    /// </summary>
    private static string? Set(Action apply)
    {
        apply();
        return null;
    }

    /// <summary>
    /// Drops the half-filled options, so a refused command line cannot be used in part.
    /// </summary>
    private static ParseResult Fail(string error) => new(null, error);
}
