using System.Reflection;
using Branchline.Ads;
using Branchline.Content;
using Branchline.Desktop.TestScenes;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Desktop.Hosting;

/// <summary>From the command line to a running game: parse, set up the runtime, pick the first scene, run.</summary>
public static class Launcher
{
    /// <summary>The exit code of a run that went as asked.</summary>
    public const int Success = 0;

    /// <summary>The exit code when the run could not do what was asked (no window, no such scene, no screenshot).</summary>
    public const int Failure = 1;

    /// <summary>The exit code of a bad command line.</summary>
    public const int BadUsage = 2;

    /// <summary>The exit code of a run that ended on an error nothing caught (a crash report tells of it).</summary>
    public const int Crashed = 70;

    /// <summary>The program's version as built: the project's version, and the commit it was built from where the build knew it.</summary>
    public static string ProgramVersion
    {
        get
        {
            var stamped = typeof(Launcher).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? typeof(Launcher).Assembly.GetName().Version?.ToString()
                ?? "unknown";
            // The build appends the commit as "+<hash>"; a dozen of its digits name it plainly enough.
            var plus = stamped.IndexOf('+', StringComparison.Ordinal);
            if (plus < 0)
                return stamped;
            var commit = stamped[(plus + 1)..];
            return $"{stamped[..plus]} (commit {commit[..Math.Min(commit.Length, 12)]})";
        }
    }

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        var console = new ShortOutput(output, errors);
        var launch = CommandLine.Parse(args, out var problem);
        if (launch is null)
        {
            console.Error($"branchline: {problem}\n\n{Usage()}");
            return BadUsage;
        }
        if (launch.Help)
            return console.Say(Usage()) ? Success : Failure;
        if (launch.Version)
            return console.Say($"{DesktopHost.Title} {ProgramVersion}") ? Success : Failure;
        if (launch.Icon is { } icon)
        {
            if (GameIcon.Write(icon, launch.IconSize ?? GameIcon.FileSize) is { } failure)
            {
                console.Error($"branchline: {failure}");
                return Failure;
            }
            // The icon is written; a report that cannot be printed takes nothing from that.
            console.Say($"branchline: wrote the icon to {icon}");
            return Success;
        }

        if (DataFolder.Resolve(launch.DataDir, out var noFolder) is not { } dataFolder)
        {
            console.Error($"branchline: {noFolder}");
            return BadUsage;
        }
        using var runtime = new Runtime(new RuntimeOptions
        {
            DataFolder = dataFolder,
            Seed = launch.Seed ?? Environment.TickCount,
        });
        // Each platform keeps it somewhere else: the log says where, for whoever looks for it.
        runtime.Log.Info($"data: settings, ghosts and this log in {dataFolder}");
        using var crashes = CrashHandling.Watch(runtime, dataFolder);
        RegisterScenes(runtime, new SceneOptions { Autopilot = launch.Autopilot });
        if (launch.ExportGhost is { } export)
            return GhostFiles.Export(runtime, export.Level, export.File, launch.Driver, console);
        if (launch.ImportGhost is { } import)
            return GhostFiles.Import(runtime, import, console);
        Preferences.ApplyVolumes(runtime);
        Preferences.ApplyGraphics(runtime);
        Preferences.ApplyUiScale(runtime);
        runtime.Launch = new LaunchOptions
        {
            Headless = launch.Headless,
            StartScene = StartScene(runtime, launch),
        };
        if (launch.Level is { } level)
            PlayedLevel.Start(runtime.Settings, level);
        var daily = DailyLine.In(runtime);
        DailyBests.Prune(runtime.Settings, daily.Today, runtime.Log);
        if (launch.Daily is { } day)
            daily.Start(day);
        if (launch.Quality is { } quality)
        {
            // The game applies the stored quality when a scene starts; the command line wins for this run.
            runtime.Graphics.Quality = quality;
            runtime.SceneLoaded += _ => runtime.Graphics.Quality = quality;
        }

        AdsService.Use(runtime, new AdClient(AdsService.House(runtime, AdsModeFor(runtime, launch))));

        try
        {
            if (launch.Bench)
                return BenchDrive.Run(runtime, launch, output);
            if (launch.EdgeBench is { } pictures)
                return EdgeFilterBench.Run(runtime, launch, output, pictures);

            var start = FirstScene(runtime, launch);
            if (start is null)
                return Failure;
            return launch.Headless ? HeadlessRun.Run(runtime, launch, start) : DesktopHost.Run(runtime, launch, start);
        }
        catch (Exception e)
        {
            // The runtime's end still saves the progress; the report says what went wrong.
            crashes.Report(e);
            return Crashed;
        }
    }

    /// <summary>
    /// True, with the reason in the log, when the run ends with progress that did not reach the
    /// disk: the settings or a data file such as a level's best run.
    /// </summary>
    internal static bool EndsUnsaved(Runtime runtime, string who)
    {
        if (!runtime.Settings.HasUnsavedChanges)
            return false;
        var files = string.Join(", ", runtime.Settings.UnsavedFiles);
        runtime.Log.Error($"{who}: the progress of this run was not saved to {runtime.Settings.Folder} ({files})");
        return true;
    }

    /// <summary>The command line's ads mode, else none for the demo drive, the benchmark and headless runs, else the stored one.</summary>
    private static AdsMode AdsModeFor(Runtime runtime, LaunchArguments launch)
    {
        if (launch.Ads is { } named && AdsModes.TryParse(named, out var chosen))
            return chosen;
        // Nobody is there to close an ad: it must not hold up a drive that runs by itself.
        if (launch.Autopilot || launch.Bench || launch.EdgeBench is not null || launch.Headless)
            return AdsMode.Off;
        return AdsService.StoredMode(runtime);
    }

    private static void RegisterScenes(Runtime runtime, SceneOptions options)
    {
        try
        {
            SceneCatalog.RegisterAll(runtime, options);
        }
        catch (Exception e)
        {
            runtime.Log.Error($"branchline: registering the scenes failed: {e}");
        }
    }

    /// <summary>The usage, with the scenes as the catalogue registers them, read from a runtime that keeps nothing.</summary>
    private static string Usage()
    {
        using var scratch = new Runtime(new RuntimeOptions { EchoLog = false });
        RegisterScenes(scratch, new SceneOptions());
        return CommandLine.Usage(scratch.RegisteredScenes);
    }

    /// <summary>The scene asked for; else the game itself for a demo drive or a level asked for, which nothing in the menus would start; else where the game starts.</summary>
    private static int StartScene(Runtime runtime, LaunchArguments launch) =>
        launch.Scene ?? (launch.Autopilot || launch.Level is not null || launch.Daily is not null ? SceneCatalog.Game : SceneCatalog.StartScene(runtime));

    /// <summary>What loads the first scene, or null (with the reason logged) when it does not exist.</summary>
    private static Action? FirstScene(Runtime runtime, LaunchArguments launch)
    {
        if (launch.TestScene is { } name)
        {
            foreach (var problem in TestSceneRegistry.Problems)
                runtime.Log.Error(problem);
            if (!TestSceneRegistry.TryGet(name, out var build))
            {
                runtime.Log.Error($"branchline: there is no test scene '{name}'; there are: {string.Join(", ", TestSceneRegistry.Names)}");
                return null;
            }
            return () => runtime.LoadScene(build, name);
        }
        var index = StartScene(runtime, launch);
        if (!runtime.HasScene(index))
        {
            var known = runtime.RegisteredScenes.Select(s => $"{s.BuildIndex} '{s.Name}'").ToList();
            runtime.Log.Error(known.Count == 0
                ? $"branchline: scene {index} is not registered, and no scene is"
                : $"branchline: scene {index} is not registered; the registered scenes are {string.Join(", ", known)}");
            return null;
        }
        return () => runtime.LoadSceneNow(index);
    }
}
