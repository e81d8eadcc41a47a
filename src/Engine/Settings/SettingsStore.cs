using System.Text;
using System.Text.Json;

namespace Branchline.Engine;

/// <summary>
/// The persistent store of the player's progress: text keys to 32-bit integers. Reads
/// never create a key. The runtime writes the store out at the end of any frame in
/// which a key changed and on exit, through a temporary file and an atomic rename, so
/// a crash mid-write leaves the previous file whole.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Logger? _log;

    /// <summary>A store kept in memory only (no folder).</summary>
    public SettingsStore(Logger? log = null)
    {
        _log = log;
    }

    /// <summary>A store backed by <c>settings.json</c> in <paramref name="folder"/>, loaded at once.</summary>
    public SettingsStore(string folder, Logger? log = null)
    {
        _log = log;
        Folder = folder;
        Load();
    }

    public string? Folder { get; }

    public string? FilePath => Folder is null ? null : Path.Combine(Folder, FileName);

    /// <summary>True when a key changed since the last write.</summary>
    public bool IsDirty { get; private set; }

    public int Count => _values.Count;

    public IEnumerable<KeyValuePair<string, int>> Entries => _values;

    /// <summary>Test hook: called with the temporary file's stream and the bytes to write, instead of a plain write.</summary>
    internal Action<Stream, byte[]>? WriteOverride { get; set; }

    public int GetInt(string key, int fallback = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var v) ? v : fallback;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == value)
            return;
        _values[key] = value;
        IsDirty = true;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
            IsDirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0)
            return;
        _values.Clear();
        IsDirty = true;
    }

    /// <summary>Writes the store out when it changed. Failures are logged; the values stay in memory and the next flush tries again.</summary>
    public bool Flush()
    {
        if (!IsDirty || Folder is null)
            return false;
        var path = FilePath!;
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            var bytes = Serialise();
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                if (WriteOverride is { } write)
                    write(stream, bytes);
                else
                    stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            IsDirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"settings: cannot write {path}: {e.Message}");
            return false;
        }
    }

    private byte[] Serialise()
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            foreach (var (key, value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
                json.WriteNumber(key, value);
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void Load()
    {
        var path = FilePath!;
        // A temporary file left by a write that never finished holds nothing we trust.
        TryDelete(path + ".tmp");
        if (!File.Exists(path))
            return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"settings: cannot read {path}: {e.Message}; starting on defaults");
            return;
        }
        if (TryParse(bytes, out var values, out var problem))
        {
            foreach (var (k, v) in values)
                _values[k] = v;
            return;
        }
        var aside = KeepAside(path);
        _log?.Error(aside is null
            ? $"settings: {path} is not valid ({problem}) and could not be moved aside; starting on defaults"
            : $"settings: {path} is not valid ({problem}); kept it as {Path.GetFileName(aside)} and started on defaults");
    }

    private static bool TryParse(byte[] bytes, out Dictionary<string, int> values, out string problem)
    {
        values = new Dictionary<string, int>(StringComparer.Ordinal);
        problem = "";
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the top level is not an object";
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
                {
                    problem = $"\"{p.Name}\" is not a 32-bit integer";
                    return false;
                }
                values[p.Name] = v;
            }
            return true;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return false;
        }
    }

    private static string? KeepAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        for (var n = 0; n < 100; n++)
        {
            var candidate = n == 0 ? $"{path}.corrupt-{stamp}" : $"{path}.corrupt-{stamp}-{n}";
            if (File.Exists(candidate))
                continue;
            try
            {
                File.Move(path, candidate);
                return candidate;
            }
            catch (IOException)
            {
                return null;
            }
        }
        return null;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left in place: the next successful write replaces it.
        }
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var (k, v) in _values)
            sb.Append(k).Append('=').Append(v).Append(' ');
        return sb.ToString().TrimEnd();
    }
}
