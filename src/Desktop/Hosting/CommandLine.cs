using System.Globalization;

namespace Branchline.Desktop.Hosting;

/// <summary>How the program was asked to run, as read from its command line.</summary>
public sealed record LaunchArguments
{
    /// <summary>Frames a headless run lasts when no <c>--frames</c> is given: one minute of game time.</summary>
    public const int DefaultHeadlessFrames = 3600;

    /// <summary>Frames rendered before a screenshot when no <c>--frames</c> is given: enough for the static scenery to be merged.</summary>
    public const int DefaultScreenshotFrames = 12;

    public int? Scene { get; init; }

    public string? TestScene { get; init; }

    public string? DataDir { get; init; }

    public bool Headless { get; init; }

    public int? Frames { get; init; }

    public string? Screenshot { get; init; }

    public bool Autopilot { get; init; }

    public bool Bench { get; init; }

    public int? Seed { get; init; }

    public int? Quality { get; init; }

    public bool Help { get; init; }

    /// <summary>The frame count after which the run ends, or null to run until the player quits.</summary>
    public int? FrameLimit => Frames ?? (Headless ? DefaultHeadlessFrames : Screenshot is not null ? DefaultScreenshotFrames : null);
}

/// <summary>Reads the command line (see the usage text) and says precisely what is wrong with a bad one.</summary>
public static class CommandLine
{
    public const string Usage = """
        usage: branchline [options]

          --scene N          start in scene N (0 main menu, 1 level select, 2 market, 3 game, 4 track workshop)
          --data-dir DIR     keep settings and the log in DIR
          --headless         run without a window, 1/60 s of game time per frame
          --frames N         run N frames, then exit (a headless run defaults to 3600)
          --screenshot FILE  save the last frame as a PNG, then exit (after 12 frames unless --frames)
          --autopilot        the train drives itself to the final station and parks
          --bench            the benchmark drive: prints frame-time figures
          --seed N           seed of the game's random stream
          --quality N        graphics quality, 0 (Low) to 3 (Ultra)
          --help             show this text
        """;

    /// <summary>Parses <paramref name="args"/>; on failure <paramref name="error"/> says why and the result is null.</summary>
    public static LaunchArguments? Parse(IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var result = new LaunchArguments();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var name = arg;
            string? inline = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            if (!seen.Add(name))
            {
                error = $"{name} is given more than once";
                return null;
            }
            string? Value()
            {
                if (inline is not null)
                    return inline.Length > 0 ? inline : null;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return args[++i];
                return null;
            }
            bool Flag() => inline is null;
            switch (name)
            {
                case "--help" or "-h":
                    if (!Flag())
                    {
                        error = $"{name} takes no value";
                        return null;
                    }
                    result = result with { Help = true };
                    break;
                case "--headless":
                    if (!Flag())
                    {
                        error = $"{name} takes no value";
                        return null;
                    }
                    result = result with { Headless = true };
                    break;
                case "--autopilot":
                    if (!Flag())
                    {
                        error = $"{name} takes no value";
                        return null;
                    }
                    result = result with { Autopilot = true };
                    break;
                case "--bench":
                    if (!Flag())
                    {
                        error = $"{name} takes no value";
                        return null;
                    }
                    result = result with { Bench = true };
                    break;
                case "--scene":
                    if (Integer(name, Value(), 0, 999, out var scene, out error) is false)
                        return null;
                    result = result with { Scene = scene };
                    break;
                case "--frames":
                    if (Integer(name, Value(), 1, int.MaxValue, out var frames, out error) is false)
                        return null;
                    result = result with { Frames = frames };
                    break;
                case "--seed":
                    if (Integer(name, Value(), int.MinValue, int.MaxValue, out var seed, out error) is false)
                        return null;
                    result = result with { Seed = seed };
                    break;
                case "--quality":
                    if (Integer(name, Value(), 0, 3, out var quality, out error) is false)
                        return null;
                    result = result with { Quality = quality };
                    break;
                case "--data-dir":
                    if (Value() is not { } dir)
                    {
                        error = "--data-dir needs a folder";
                        return null;
                    }
                    result = result with { DataDir = dir };
                    break;
                case "--screenshot":
                    if (Value() is not { } file)
                    {
                        error = "--screenshot needs a file name";
                        return null;
                    }
                    result = result with { Screenshot = file };
                    break;
                case "--test-scene":
                    if (Value() is not { } test)
                    {
                        error = "--test-scene needs a name";
                        return null;
                    }
                    result = result with { TestScene = test };
                    break;
                default:
                    error = arg.StartsWith('-') ? $"unknown option {arg}" : $"unexpected argument '{arg}'";
                    return null;
            }
        }
        error = Conflict(result);
        return error is null ? result : null;
    }

    private static string? Conflict(LaunchArguments a)
    {
        if (a.Help)
            return null;
        if (a.Headless && a.Screenshot is not null)
            return "--screenshot needs a window; it cannot be combined with --headless";
        if (a.Headless && a.Bench)
            return "--bench measures drawing; it cannot be combined with --headless";
        if (a.Scene is not null && a.TestScene is not null)
            return "--scene and --test-scene cannot both be given";
        if (a.Bench && (a.Scene is not null || a.TestScene is not null || a.Screenshot is not null))
            return "--bench builds its own scenes; it takes no --scene, --test-scene or --screenshot";
        return null;
    }

    private static bool Integer(string name, string? text, int min, int max, out int value, out string? error)
    {
        error = null;
        if (text is null)
        {
            value = 0;
            error = $"{name} needs a number";
            return false;
        }
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) || value < min || value > max)
        {
            error = max == int.MaxValue
                ? $"{name} must be a whole number of at least {min}, not '{text}'"
                : min == int.MinValue
                    ? $"{name} must be a whole number, not '{text}'"
                    : $"{name} must be a whole number from {min} to {max}, not '{text}'";
            return false;
        }
        return true;
    }
}
