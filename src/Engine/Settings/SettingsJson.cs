using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Branchline.Engine;

/// <summary>
/// The settings file's text: a JSON object of whole numbers under named keys. Reading takes
/// whatever the object holds as data: a key whose value is not a 32-bit integer, or whose name
/// is not valid text, costs that key alone and is kept byte for byte, so that writing the file
/// again (and a later version reading it) finds it as it was. Only text that is not a JSON
/// object at all is refused whole.
/// </summary>
internal static class SettingsJson
{
    /// <summary>A key kept as it stands in the file: its name and value exactly as written there.</summary>
    /// <param name="Name">The key's name when it is valid text, else null.</param>
    public readonly record struct KeptEntry(string? Name, byte[] RawName, byte[] RawValue);

    /// <summary>What a file held: the usable values, the keys kept as they are, and a line on each key that cost.</summary>
    public sealed record Parsed(Dictionary<string, int> Values, List<KeptEntry> Kept, List<string> Costs);

    /// <summary>How many of the costs of one file are spelt out; the rest are counted.</summary>
    public const int CostsListed = 20;

    private static readonly JsonReaderOptions s_options = new()
    {
        // A hand edit that leaves a comment or a trailing comma still holds the progress.
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>The file's contents, or null with <paramref name="problem"/> saying why it is not a settings object at all.</summary>
    public static Parsed? Parse(ReadOnlySpan<byte> bytes, out string? problem)
    {
        problem = null;
        // Editors on some systems start a UTF-8 file with a byte order mark.
        if (bytes.StartsWith(Encoding.UTF8.Preamble))
            bytes = bytes[Encoding.UTF8.Preamble.Length..];
        var parsed = new Parsed(new Dictionary<string, int>(StringComparer.Ordinal), [], []);
        // Every fault of the parser, whatever its kind, lands here: a file is data, never a crash.
        try
        {
            var reader = new Utf8JsonReader(bytes, s_options);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                problem = "the top level is not an object";
                return null;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var rawName = reader.ValueSpan.ToArray();
                var name = NameOf(ref reader);
                reader.Read();
                var start = (int)reader.TokenStartIndex;
                var number = reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var value) ? value : (int?)null;
                reader.Skip();
                if (name is not null && number is { } v)
                {
                    parsed.Values[name] = v;
                    continue;
                }
                var rawValue = bytes[start..(int)reader.BytesConsumed].ToArray();
                parsed.Kept.Add(new KeptEntry(name, rawName, rawValue));
                parsed.Costs.Add(name is null
                    ? $"a key whose name is not valid text (\"{Printable(rawName)}\") is not used"
                    : $"\"{name}\" is {KindOf(rawValue)}, not a 32-bit integer; it reads as its default");
            }
            if (reader.TokenType != JsonTokenType.EndObject)
            {
                problem = "the object is not closed";
                return null;
            }
            // Whatever follows the object's end must be blank.
            if (reader.Read())
            {
                problem = "there is more after the object's end";
                return null;
            }
            return parsed;
        }
        catch (Exception e)
        {
            problem = e.Message;
            return null;
        }
    }

    private static string? NameOf(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            // A lone surrogate escape, or bytes that are not UTF-8 (a Latin-1 edit, a flipped bit).
            return null;
        }
    }

    private static string KindOf(byte[] raw) => raw.Length == 0 ? "empty" : (char)raw[0] switch
    {
        '"' => "a string",
        '{' => "an object",
        '[' => "a list",
        't' or 'f' => "true or false",
        'n' => "null",
        _ => "a number beyond the 32-bit range or with a fraction",
    };

    /// <summary>A name as the log can show it: ASCII as it is, any other byte in hexadecimal.</summary>
    private static string Printable(byte[] raw)
    {
        var sb = new StringBuilder();
        foreach (var b in raw.Take(60))
        {
            if (b is >= 0x20 and < 0x7F and not (byte)'"')
                sb.Append((char)b);
            else
                sb.Append(CultureInfo.InvariantCulture, $"\\x{b:X2}");
        }
        return sb.ToString();
    }

    /// <summary>
    /// The file's bytes: one key a line in the order of their names, then the kept keys as
    /// they stood; with <paramref name="indented"/> false, all on one line.
    /// </summary>
    public static byte[] Write(IReadOnlyDictionary<string, int> values, IReadOnlyList<KeptEntry> kept, bool indented)
    {
        var buffer = new MemoryStream();
        var first = true;
        buffer.WriteByte((byte)'{');
        foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            Entry(buffer, JsonEncodedText.Encode(key).EncodedUtf8Bytes, Encoding.ASCII.GetBytes(value.ToString(CultureInfo.InvariantCulture)), indented, ref first);
        foreach (var entry in kept)
        {
            if (entry.Name is null || !values.ContainsKey(entry.Name))
                Entry(buffer, entry.RawName, entry.RawValue, indented, ref first);
        }
        if (indented && !first)
            buffer.WriteByte((byte)'\n');
        buffer.Write("}\n"u8);
        return buffer.ToArray();
    }

    private static void Entry(MemoryStream buffer, ReadOnlySpan<byte> name, ReadOnlySpan<byte> value, bool indented, ref bool first)
    {
        if (!first)
            buffer.WriteByte((byte)',');
        first = false;
        if (indented)
            buffer.Write("\n  "u8);
        buffer.WriteByte((byte)'"');
        buffer.Write(name);
        buffer.Write(indented ? "\": "u8 : "\":"u8);
        buffer.Write(value);
    }
}
