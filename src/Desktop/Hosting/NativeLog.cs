using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Branchline.Engine;
using Raylib_cs;

namespace Branchline.Desktop.Hosting;

/// <summary>
/// Keeps the native libraries' own console output out of the program's output: the window
/// library's trace lines go into the game's log, and the sound system's complaints while it
/// looks for a device (dozens of lines where there is none) are dropped, since the audio
/// output says in one line whether the game plays or runs silent.
/// </summary>
internal static unsafe class NativeLog
{
    private const string SoundSystemLibrary = "libasound.so.2";

    private static Logger? s_log;
    private static bool s_installed;
    private static nint s_soundSystem;

    /// <summary>Sends the native output to <paramref name="log"/> from now on; the latest caller's log wins.</summary>
    public static void RouteTo(Logger log)
    {
        ArgumentNullException.ThrowIfNull(log);
        s_log = log;
        if (s_installed)
            return;
        s_installed = true;
        Raylib.SetTraceLogCallback(&OnTrace);
        QuietSoundSystem();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        // Nothing may escape into native code.
        try
        {
            if (s_log is not { } log)
                return;
            var message = Logging.GetLogMessage((nint)text, (nint)args);
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Error or TraceLogLevel.Fatal:
                    log.Error($"raylib: {message}");
                    break;
                case TraceLogLevel.Warning:
                    // The program checks what the library does and reports what matters in its own words.
                    log.Info($"raylib warning: {message}");
                    break;
                default:
                    log.Info($"raylib: {message}");
                    break;
            }
        }
        catch (Exception)
        {
            // A trace line lost is better than a crash.
        }
    }

    private static void QuietSoundSystem()
    {
        if (!OperatingSystem.IsLinux())
            return;
        // Loaded here and kept loaded, so the handler stays in place when the sound device is opened and closed.
        if (!NativeLibrary.TryLoad(SoundSystemLibrary, out s_soundSystem))
            return;
        if (!NativeLibrary.TryGetExport(s_soundSystem, "snd_lib_error_set_handler", out var setHandler))
            return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&OnSoundSystemError);
    }

    // The handler is variadic in C; only the fixed leading arguments are declared, and none is read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnSoundSystemError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
