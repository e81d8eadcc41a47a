using System.Globalization;
using System.Text;

namespace Branchline.Game;

/// <summary>
/// The name a shared run carries of its driver: short, on one line, and of letters, digits,
/// spaces and a few marks only, since it comes from another player's file and is shown on screen
/// and written to the log.
/// </summary>
public static class DriverName
{
    /// <summary>The most characters a name keeps; more are cut off.</summary>
    public const int MaxLength = 20;

    /// <summary>The most bytes a name takes in a file: every character at its longest in UTF-8.</summary>
    public const int MaxBytes = MaxLength * 4;

    /// <summary><paramref name="name"/> with everything else dropped, runs of spaces made one, and cut to <see cref="MaxLength"/> characters; may be empty.</summary>
    public static string Clean(string? name)
    {
        var kept = new StringBuilder();
        var count = 0;
        var space = false;
        var runes = (name ?? "").EnumerateRunes();
        foreach (var rune in runes)
        {
            if (count == MaxLength)
                break;
            if (Rune.IsWhiteSpace(rune) || rune.Value == '_')
            {
                space = kept.Length > 0;
                continue;
            }
            if (!Allowed(rune))
                continue;
            if (space)
            {
                if (count + 1 == MaxLength)
                    break;
                kept.Append(' ');
                count++;
                space = false;
            }
            kept.Append(rune.ToString());
            count++;
        }
        return kept.ToString();
    }

    /// <summary>Reads a name from a file; false unless it is valid UTF-8 that <see cref="Clean"/> leaves as it is, and not empty.</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out string name)
    {
        name = "";
        if (bytes.IsEmpty || bytes.Length > MaxBytes)
            return false;
        string text;
        try
        {
            text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
        if (Clean(text) != text)
            return false;
        name = text;
        return true;
    }

    /// <summary>The name for runs this player shares when none is given: the login name, cleaned.</summary>
    public static string OfThisUser()
    {
        try
        {
            return Clean(Environment.UserName);
        }
        catch (InvalidOperationException)
        {
            return "";
        }
    }

    private static bool Allowed(Rune rune) =>
        Rune.IsLetterOrDigit(rune)
        || Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark
        || rune.Value is '-' or '.' or '\'';
}
