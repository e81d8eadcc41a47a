namespace Branchline.Engine;

/// <summary>
/// Careful reading of a settings file: only a plain file of a sane size is opened, so a
/// named pipe cannot hang the start and a device cannot be read without end; and the
/// keeping aside, under a new name, of whatever stands where the file should be; and the
/// atomic replacement of a file by a new one.
/// </summary>
internal static class SettingsFile
{
    /// <summary>What stands at the settings path: nothing, the bytes of a plain file, or why it cannot be used.</summary>
    public readonly record struct Contents(bool Missing, byte[]? Bytes, string? Problem);

    /// <param name="what">What the file is, for the message on one too large: "a settings file", "a data file".</param>
    public static Contents Read(string path, int maxBytes, string what)
    {
        // A folder, or a link to one.
        if (Directory.Exists(path))
            return new Contents(false, null, "is a folder, not a file");
        var entry = new FileInfo(path);
        if (!entry.Exists)
            return new Contents(true, null, null);
        FileInfo target;
        try
        {
            // A link is followed to what it finally names; one that names nothing holds nothing.
            target = entry.LinkTarget is null ? entry : File.ResolveLinkTarget(path, returnFinalTarget: true) as FileInfo ?? entry;
        }
        catch (IOException e)
        {
            return new Contents(false, null, $"is a link that cannot be followed ({e.Message})");
        }
        if (!target.Exists)
            return new Contents(true, null, null);
        // Pipes, sockets and devices report no size; so does an empty file, which holds no settings either.
        if (target.Length == 0)
            return new Contents(false, null, "is empty or is not a plain file");
        if (target.Length > maxBytes)
            return new Contents(false, null, $"is {target.Length} bytes long, more than {what} may be ({maxBytes})");
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
            var buffer = new byte[maxBytes + 1];
            var total = 0;
            int n;
            while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0)
                total += n;
            if (total > maxBytes)
                return new Contents(false, null, $"is more than {maxBytes} bytes long");
            return new Contents(false, buffer[..total], null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Contents(false, null, $"cannot be read ({e.Message})");
        }
    }

    /// <summary>
    /// Puts <paramref name="bytes"/> at <paramref name="path"/> through <paramref name="temp"/>:
    /// written and flushed to the disk first, then renamed over the old file in one step, so a
    /// crash mid-write leaves the old file whole. The temporary file goes when the write fails.
    /// </summary>
    public static void Replace(string path, string temp, byte[] bytes, Action<Stream, byte[]>? write)
    {
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                if (write is not null)
                    write(stream, bytes);
                else
                    stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(temp);
            throw;
        }
    }

    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left in place: it is never read, and the owner's next start removes it.
        }
    }

    /// <summary>Moves what stands at <paramref name="path"/> to a new name beside it; false (with the reason) when it cannot be moved.</summary>
    public static bool KeepAside(string path, out string aside, out string why)
    {
        ArgumentNullException.ThrowIfNull(path);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        why = "no free name";
        for (var n = 0; n < 100; n++)
        {
            aside = n == 0 ? $"{path}.corrupt-{stamp}" : $"{path}.corrupt-{stamp}-{n}";
            if (File.Exists(aside) || Directory.Exists(aside))
                continue;
            try
            {
                // A folder, or a link to one, moves as a folder would; the link itself moves, not what it names.
                if (Directory.Exists(path))
                    Directory.Move(path, aside);
                else
                    File.Move(path, aside);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                why = e.Message;
                return false;
            }
        }
        aside = "";
        return false;
    }
}
