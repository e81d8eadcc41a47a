using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Branchline.Desktop.Hosting;

/// <summary>
/// The Windows build run under Wine: the .NET runtime keeps its generated code in memory that
/// is never writable and executable at once, by mapping it twice, and Wine 8 cannot release
/// such a mapping: the first time a method the runtime generated is collected (fast
/// reflection makes them), the program dies with an internal runtime error, as the first
/// level loads. That protection is a runtime setting
/// read only from the environment, before any of the program runs, so under Wine the program
/// starts itself again with it off and passes on the exit code. Real Windows keeps it.
/// </summary>
internal static class WineRelaunch
{
    /// <summary>The runtime's own name for the setting; "0" turns the double mapping off.</summary>
    public const string Setting = "DOTNET_EnableWriteXorExecute";

    /// <summary>
    /// Whether a program started with <paramref name="settingValue"/> (null: not set) in its
    /// environment must start again: under Wine, unless the setting is off already, which it
    /// is in the program that was started again.
    /// </summary>
    public static bool Needed(bool underWine, string? settingValue) =>
        underWine && settingValue?.Trim() != "0";

    /// <summary>
    /// Starts the program again with the protection off when it runs under Wine with it on, and
    /// returns the exit code of that run; null when this run should go on itself (not under
    /// Wine, the setting already off, or the program could not be started again).
    /// </summary>
    public static int? RunAgainIfNeeded(IReadOnlyList<string> args)
    {
        if (!OperatingSystem.IsWindows() || !Needed(UnderWine(), Environment.GetEnvironmentVariable(Setting)))
            return null;
        if (Environment.ProcessPath is not { } program)
            return null;
        try
        {
            var start = new ProcessStartInfo(program) { UseShellExecute = false };
            foreach (var arg in args)
                start.ArgumentList.Add(arg);
            start.Environment[Setting] = "0";
            using var again = Process.Start(start);
            if (again is null)
                return null;
            again.WaitForExit();
            return again.ExitCode;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Going on may end in the runtime's error later; not starting at all would be worse.
            Console.Error.WriteLine($"branchline: could not start again with {Setting}=0 under Wine ({e.Message}); set it before starting the game if it stops with an internal runtime error");
            return null;
        }
    }

    /// <summary>Wine's system library names its version; Windows' own has no such export.</summary>
    private static bool UnderWine()
    {
        if (!NativeLibrary.TryLoad("ntdll.dll", out var ntdll))
            return false;
        try
        {
            return NativeLibrary.TryGetExport(ntdll, "wine_get_version", out _);
        }
        finally
        {
            NativeLibrary.Free(ntdll);
        }
    }
}
