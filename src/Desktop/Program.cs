/*
 * Starts the program, returning the exit code of the Wine rerun or else the launcher's.
 */
using Branchline.Desktop.Hosting;

namespace Branchline.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        ParentConsole.AttachOnWindows();
        return WineRelaunch.RunAgainIfNeeded(args) ?? Launcher.Run(args, Console.Out, Console.Error);
    }
}
