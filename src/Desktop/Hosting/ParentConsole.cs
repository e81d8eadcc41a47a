using System.Runtime.InteropServices;

namespace Branchline.Desktop.Hosting;

/// <summary>
/// The Windows build is a windowed program, so started from the desktop it opens no console
/// beside the game; started from a console, its answers (--version, --help, a bad command
/// line) must still reach that console, which such a program is not given by itself.
/// </summary>
internal static partial class ParentConsole
{
    private const uint AttachParentProcess = 0xFFFFFFFF;
    private const int StandardOutput = -11;

    public static void AttachOnWindows()
    {
        if (!OperatingSystem.IsWindows())
            return;
        try
        {
            // Output already going somewhere (a pipe, a file, a console) is left alone.
            var output = GetStdHandle(StandardOutput);
            if (output == 0 || output == -1)
                _ = AttachConsole(AttachParentProcess);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No console to be had: as from any windowed program, the answers go unseen.
        }
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);
}
