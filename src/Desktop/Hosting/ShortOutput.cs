namespace Branchline.Desktop.Hosting;

/// <summary>
/// What the short commands (help, version, icon, a bad command line) print, written the way
/// the log writes: a closed or full output never ends the program with an exception, and a
/// failure is said once on the other stream when that one still works.
/// </summary>
internal sealed class ShortOutput(TextWriter output, TextWriter errors)
{
    /// <summary>Prints <paramref name="text"/> on the output; false when it could not be.</summary>
    public bool Say(string text)
    {
        if (TryWrite(output, text) is not { } problem)
            return true;
        TryWrite(errors, $"branchline: cannot write to the standard output: {problem}");
        return false;
    }

    /// <summary>Prints <paramref name="text"/> on the error stream; with that closed or full there is nowhere left to say it.</summary>
    public void Error(string text) => TryWrite(errors, text);

    private static string? TryWrite(TextWriter writer, string text)
    {
        try
        {
            writer.WriteLine(text);
            writer.Flush();
            return null;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
