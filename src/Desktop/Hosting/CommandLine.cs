/*
 * Turns the arguments into a LaunchArguments, or into one sentence saying what is wrong. Parse
 * walks the arguments once, finds each in the Options table and lets that option's Read check the
 * value and return an updated copy of the result; Conflict then judges the combination as a whole.
 * Usage is written from the same table, so an option's parsing and its help stay together. A bad
 * command line is reported through the error text and a null result, not by an exception.
 */
using Branchline.Ads;
using Branchline.Game;

namespace Branchline.Desktop.Hosting;

/// <summary>Reads the command line (see the usage text) and says precisely what is wrong with a bad one.</summary>
public static class CommandLine
{
    /// <summary>Where the usage puts the registered scenes, in the help of <c>--scene</c>.</summary>
    private const string ScenesPlaceholder = "{scenes}";

    /// <summary>The width of the usage's column of options, before their help.</summary>
    private const int CallColumn = 17;

    /// <summary>Every option, in the order of the usage. A new option is one row here and its field in <see cref="LaunchArguments"/>.</summary>
    public static IReadOnlyList<CommandOption> Options { get; } =
    [
        CommandOption.Number("--scene", "N", 0, 999, $"start in scene N ({ScenesPlaceholder})", (a, n) => a with { Scene = n }),
        CommandOption.Text("--data-dir", "DIR", "a folder", "keep settings and the log in DIR", (a, dir) => a with { DataDir = dir }),
        CommandOption.Switch("--headless", "run without a window, 1/60 s of game time per frame", a => a with { Headless = true }),
        CommandOption.Number("--frames", "N", 1, int.MaxValue, $"run N frames, then exit (headless: {LaunchArguments.DefaultHeadlessFrames}, or to the end of the drive with --autopilot)", (a, n) => a with { Frames = n }),
        CommandOption.Text("--screenshot", "FILE", "a file name", "save the first frame with the scene ready (or the last of --frames) as a PNG, then exit", (a, file) => a with { Screenshot = file }),
        CommandOption.Switch("--autopilot", "the train drives itself to the final station and parks (in the game scene unless --scene)", a => a with { Autopilot = true }),
        CommandOption.Switch("--bench", "the benchmark drive: prints frame-time figures (with --level, the game's drive alone)", a => a with { Bench = true }),
        CommandOption.Switch("--bench-load", "the bench's loads alone: the game scene's load, the frames while its blocks build and when its loading page goes, at each quality (or --quality), without the drive", a => a with { Bench = true, BenchLoadOnly = true }),
        CommandOption.Text("--edge-bench", "DIR", "a folder", "measure the edge filters of the post pass on one frame of the game's drive (with --level, --quality): ms per pass, and each filter's pictures in DIR", (a, dir) => a with { EdgeBench = dir }),
        CommandOption.Number("--seed", "N", int.MinValue, int.MaxValue, "seed of the game's random stream", (a, n) => a with { Seed = n }),
        CommandOption.Number("--level", "N", PlayedLevel.First, PlayedLevel.Count, $"play level N, {PlayedLevel.First} to {PlayedLevel.Count}, in the game scene (with --bench too)", (a, n) => a with { Level = n }),
        CommandOption.Date("--daily", "YYYY-MM-DD", "play the daily line of that day (UTC) in the game scene (with --bench too)", (a, day) => a with { Daily = day }),
        CommandOption.Number("--quality", "N", 0, 3, "graphics quality, 0 (Low) to 3 (Ultra)", (a, n) => a with { Quality = n }),
        CommandOption.Choice("--ads", "MODE", AdsModes.Names, "how the game's own ads answer this run: house (the normal way), off (no ads), fail (every load fails), slow (loads take seconds)", (a, mode) => a with { Ads = mode }),
        CommandOption.Text("--test-scene", "NAME", "a name", null, (a, name) => a with { TestScene = name }),
        CommandOption.Number("--render-share", "PERCENT", 10, 100, null, (a, n) => a with { RenderShare = n }),
        CommandOption.Text("--icon", "FILE", "a file name", "write the game's icon to FILE and exit: a 256-pixel PNG, or a Windows .ico or macOS .icns of every size they hold", (a, file) => a with { Icon = file }),
        CommandOption.Number("--icon-size", "N", GameIcon.MinFileSize, GameIcon.MaxFileSize, "the size in pixels of the PNG that --icon writes", (a, n) => a with { IconSize = n }),
        CommandOption.NumberThenText("--export-ghost", "LEVEL FILE", PlayedLevel.First, PlayedLevel.Count, "a file name", "write the best run of level LEVEL to FILE as a ghost to share (a few hundred bytes), then exit", (a, level, file) => a with { ExportGhost = (level, file) }),
        CommandOption.Text("--import-ghost", "FILE", "a file name", "keep the ghost in FILE, shared by another player, beside the best run of its level, then exit", (a, file) => a with { ImportGhost = file }),
        CommandOption.Text("--driver", "NAME", "a name", $"the driver's name an exported ghost carries (at most {DriverName.MaxLength} letters; the login name when not given)", (a, name) => a with { Driver = name }),
        CommandOption.Switch("--version", "print the version and exit", a => a with { Version = true }),
        CommandOption.Switch("--help", "show this text", a => a with { Help = true }, alias: "-h"),
    ];

    /// <summary>The usage text, listing <paramref name="scenes"/> as the scenes to start in.</summary>
    public static string Usage(IEnumerable<(int BuildIndex, string Name)> scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        // Becomes a text such as "0 Menu, 1 Game", which takes the placeholder's place in the help
        // below.
        var list = string.Join(", ", scenes.Select(s => $"{s.BuildIndex} {s.Name}"));
        var lines = new List<string> { "usage: branchline [options]", "" };
        foreach (var option in Options)
        {
            // An option without help, such as --test-scene, is left out here but parsed like the
            // others.
            if (option.Help is not { } help)
                continue;
            // With CallColumn at 17, "--screenshot FILE" just fits at 17 characters, while
            // "--daily YYYY-MM-DD" has 18 and gets a line of its own.
            var call = option.TakesValue ? $"{option.Name} {option.Value}" : option.Name;
            // A call too long for the column has its help on the line below, in the column.
            if (call.Length > CallColumn)
            {
                lines.Add($"  {call}");
                call = "";
            }
            // After a long call the call is empty, and padding it to the column still lines the
            // help up with the rest. An alignment in an interpolated string must be a constant,
            // which is why CallColumn has to stay one.
            lines.Add($"  {call,-CallColumn}  {help.Replace(ScenesPlaceholder, list.Length > 0 ? list : "none is registered", StringComparison.Ordinal)}");
        }
        return string.Join('\n', lines);
    }

    /// <summary>Parses <paramref name="args"/>; on failure <paramref name="error"/> says why and the result is null.</summary>
    public static LaunchArguments? Parse(IReadOnlyList<string> args, out string? error)
    {
        // A null list throws, but an empty one is valid and gives the default arguments.
        ArgumentNullException.ThrowIfNull(args);
        var result = new LaunchArguments();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // macOS may start an application bundle with its process serial number, which is not the player's to give.
            if (arg.StartsWith("-psn_", StringComparison.Ordinal))
                continue;
            var name = arg;
            string? inline = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            // The first '=' splits name from value, so --data-dir=a=b gives "a=b". At least one
            // character must stand between the dashes and the '='; otherwise the argument stays
            // whole and is looked up as it is. Options with a single dash are not split, so -h=1
            // is unknown.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            // The lookup uses the name alone, while the message repeats the argument as typed,
            // with its value.
            if (Options.FirstOrDefault(o => o.IsCalled(name)) is not { } option)
            {
                error = arg.StartsWith('-') ? $"unknown option {arg}" : $"unexpected argument '{arg}'";
                return null;
            }
            // Recorded under the option's full name, so -h followed by --help counts as given
            // twice.
            if (!seen.Add(option.Name))
            {
                error = $"{option.Name} is given more than once";
                return null;
            }
            // Tests for null, not for empty text, so --headless= is refused as well.
            if (!option.TakesValue && inline is not null)
            {
                error = $"{name} takes no value";
                return null;
            }
            // A value is the text after '=', else the next argument unless that is an option itself.
            var value = inline;
            // Only two leading dashes mark the next argument as an option, so --seed -5 reads -5.
            // A value that itself begins with two dashes has to be given after '='. With
            // --data-dir= the value is empty rather than missing: the next argument is left alone
            // and Read reports the error.
            if (option.TakesValue && inline is null && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                value = args[++i];
            // The second value comes from the next argument, whether or not the first was given
            // after '='. Both "--export-ghost 3 run.dat" and "--export-ghost=3 run.dat" give "3"
            // and "run.dat". The steps of i keep the loop from reading used values again as
            // options.
            string? second = null;
            if (option.TakesTwoValues && value is not null && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                second = args[++i];
            // Read sets the error itself. Returning at once means the first bad argument is the
            // one reported.
            if (option.Read(result, value, out error, second) is not { } read)
                return null;
            result = read;
        }
        // Checked only after the last argument, so the order in which the options were typed makes
        // no difference.
        error = Conflict(result);
        return error is null ? result : null;
    }

    /// <summary>
    /// Returns the message of the first rule broken, or null when the options go together. The
    /// order of the rules decides which message is shown when several are broken.
    /// </summary>
    private static string? Conflict(LaunchArguments a)
    {
        // Help and version pass with any combination, such as --help --headless --bench. Values
        // are still checked before this, so --help --seed x fails in Parse.
        if (a.Help || a.Version)
            return null;
        if (a.ExportGhost is not null && a.ImportGhost is not null)
            return "--export-ghost and --import-ghost cannot both be given";
        if (a.Driver is not null && a.ExportGhost is null)
            return "--driver names the driver of the ghost --export-ghost writes; give --export-ghost LEVEL FILE as well";
        // Read has already refused an empty text, so this catches a name of which Clean leaves
        // nothing. It comes after the rule above, so a name without an export is told about the
        // missing export first.
        if (a.Driver is not null && DriverName.Clean(a.Driver).Length == 0)
            return $"--driver needs a name of letters or digits, not '{a.Driver}'";
        if (a.IconSize is not null && a.Icon is null)
            return "--icon-size is the size of the icon --icon writes; give --icon FILE as well";
        if (a.Headless && a.Screenshot is not null)
            return "--screenshot needs a window; it cannot be combined with --headless";
        // --bench-load sets Bench too, so it falls under this rule and the other rules on Bench
        // below.
        if (a.Headless && a.Bench)
            return "--bench measures drawing; it cannot be combined with --headless";
        // --level and --quality are not refused here, since they choose the frame that is
        // measured.
        if (a.EdgeBench is not null && (a.Headless || a.Bench || a.Scene is not null || a.TestScene is not null || a.Screenshot is not null))
            return "--edge-bench draws one frame of the game scene itself; it takes no --headless, --bench, --scene, --test-scene or --screenshot";
        if (a.Scene is not null && a.TestScene is not null)
            return "--scene and --test-scene cannot both be given";
        // The scene is tested for null, so --scene 0 counts as given. --level and --daily may go
        // with the bench.
        if (a.Bench && (a.Scene is not null || a.TestScene is not null || a.Screenshot is not null))
            return "--bench builds its own scenes; it takes no --scene, --test-scene or --screenshot";
        return null;
    }
}
