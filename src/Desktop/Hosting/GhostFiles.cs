using Branchline.Content;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Desktop.Hosting;

/// <summary>
/// The command line's sharing of ghosts: writing a level's best run to a file for another
/// player, and keeping one another player wrote beside the best run of its level. What became
/// of it is one line in the log, printed as well.
/// </summary>
internal static class GhostFiles
{
    public static int Export(Runtime runtime, int level, string file, string? driver, ShortOutput console)
    {
        var name = DriverName.Clean(driver ?? DriverName.OfThisUser());
        var problem = GhostExport.ToFile(runtime.Settings, level, name, LevelRailway.IdentityOf, file, overwrite: true, out var written);
        if (problem is not null)
            return Said(runtime, console, LogLevel.Error, $"ghost: the best run of level {level} was not exported: {problem}");
        var whose = name.Length > 0 ? $"{name}'s" : "the";
        return Said(runtime, console, LogLevel.Info, $"ghost: exported {whose} best run of level {level} to {file} ({written} bytes)");
    }

    public static int Import(Runtime runtime, string file, ShortOutput console)
    {
        // Each line the import writes is the whole report, so it is printed as it is logged.
        runtime.Log.EchoToConsole = false;
        void Print(LogLine line)
        {
            if (line.Level == LogLevel.Error)
                console.Error(line.Text);
            else
                console.Say(line.Text);
        }
        runtime.Log.LineWritten += Print;
        try
        {
            return Import(runtime, file) is null ? Launcher.Failure : Launcher.Success;
        }
        finally
        {
            runtime.Log.LineWritten -= Print;
        }
    }

    /// <summary>Imports a file dropped on the window, saying on screen in a few words what became of it.</summary>
    public static void Dropped(Runtime runtime, string file, Action<string> note)
    {
        if (Import(runtime, file) is not { } run)
        {
            note($"{Path.GetFileName(file)} was not imported as a ghost (the log says why)");
            return;
        }
        var by = run.Driver.Length > 0 ? $" by {run.Driver}" : "";
        note($"Imported the ghost of level {run.Identity.Level}{by}");
    }

    /// <summary>The shared run in <paramref name="file"/>, kept beside its level's best; null, with the reason logged, when it cannot be.</summary>
    private static GhostRecording? Import(Runtime runtime, string file)
    {
        var bytes = SettingsStore.ReadFileFrom(file, GhostRecording.MaxBytes, out var problem);
        if (bytes is not null)
            return GhostStore.Import(runtime.Settings, bytes, file, LevelRailway.IdentityOf, runtime.Log);
        runtime.Log.Error($"ghost: {file} {problem}; it was not imported");
        return null;
    }

    private static int Said(Runtime runtime, ShortOutput console, LogLevel level, string text)
    {
        runtime.Log.EchoToConsole = false;
        runtime.Log.Write(level, text);
        if (level == LogLevel.Error)
        {
            console.Error(text);
            return Launcher.Failure;
        }
        console.Say(text);
        return Launcher.Success;
    }
}
