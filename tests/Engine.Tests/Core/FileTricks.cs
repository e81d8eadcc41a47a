using System.Diagnostics;
using System.Runtime.Versioning;

namespace Branchline.Engine.Tests.Core;

/// <summary>
/// Ways to make a file unreadable or a folder unwritable that hold for the test's own
/// process. Permission bits do not stop the superuser, so there each trick falls back to
/// one that does: a link to a kernel attribute that can only be written (for reading), or
/// the file system's immutable flag (for writing).
/// </summary>
[SupportedOSPlatform("linux")]
internal static class FileTricks
{
    /// <summary>A kernel attribute that nobody, the superuser included, may open for reading.</summary>
    private static readonly string[] s_writeOnlyAttributes = ["/sys/bus/pci/rescan", "/sys/bus/pci/drivers_probe", "/sys/bus/acpi/uevent", "/sys/module/kernel/uevent"];

    /// <summary>Makes <paramref name="file"/> (a plain file holding <paramref name="content"/>) unreadable; null when this machine offers no way.</summary>
    public static Action? MakeUnreadable(string file)
    {
        File.SetUnixFileMode(file, UnixFileMode.None);
        if (!CanRead(file))
            return () => { };
        // Read anyway: the test runs as the superuser. Put an unreadable thing in the file's place.
        File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        foreach (var attribute in s_writeOnlyAttributes)
        {
            if (!File.Exists(attribute) || CanRead(attribute))
                continue;
            File.Delete(file);
            File.CreateSymbolicLink(file, attribute);
            return () => { };
        }
        return null;
    }

    /// <summary>Makes <paramref name="folder"/> refuse new entries and renames; returns how to undo it, or null when this machine offers no way.</summary>
    public static Action? MakeReadOnly(string folder)
    {
        var mode = File.GetUnixFileMode(folder);
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        if (!CanCreateIn(folder))
            return () => File.SetUnixFileMode(folder, mode);
        File.SetUnixFileMode(folder, mode);
        if (Run("chattr", "+i", folder) && !CanCreateIn(folder))
            return () => Run("chattr", "-i", folder);
        Run("chattr", "-i", folder);
        return null;
    }

    /// <summary>Makes a named pipe at <paramref name="path"/>.</summary>
    public static void MakePipe(string path)
    {
        if (!Run("mkfifo", path))
            throw new InvalidOperationException($"mkfifo {path} failed");
    }

    private static bool CanRead(string file)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool CanCreateIn(string folder)
    {
        var probe = Path.Combine(folder, ".probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool Run(string program, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args)
                start.ArgumentList.Add(a);
            using var process = Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
