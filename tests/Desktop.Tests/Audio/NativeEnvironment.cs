using System.Runtime.InteropServices;

namespace Branchline.Desktop.Tests.Audio;

/// <summary>
/// The process environment as native libraries see it. .NET keeps its own copy of the
/// environment on Linux, so a variable meant for a C library loaded in this process (the sound
/// client library reads PULSE_SERVER) has to be set through the C library itself.
/// </summary>
internal static class NativeEnvironment
{
    /// <summary>Sets <paramref name="name"/> until the returned scope ends, then puts back what was there.</summary>
    public static IDisposable Set(string name, string value)
    {
        var previous = Environment.GetEnvironmentVariable(name);
        if (SetEnv(CString(name), CString(value), 1) != 0)
            throw new InvalidOperationException($"setenv {name} failed");
        return new Restore(name, previous);
    }

    /// <summary>Sends <paramref name="signal"/> to a process, as kill(2) does.</summary>
    public static bool Signal(int processId, int signal) => Kill(processId, signal) == 0;

    public const int Terminate = 15;

    /// <summary>Null-terminated UTF-8, as the C library takes strings.</summary>
    private static byte[] CString(string text) => System.Text.Encoding.UTF8.GetBytes(text + "\0");

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(byte[] name, byte[] value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetEnv(byte[] name);

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int sig);

    private sealed class Restore(string name, string? previous) : IDisposable
    {
        public void Dispose()
        {
            if (previous is null)
                _ = UnsetEnv(CString(name));
            else
                _ = SetEnv(CString(name), CString(previous), 1);
        }
    }
}
