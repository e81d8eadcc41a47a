using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// Stable numbers for keys in the store, so that a binding survives a reordering of the
/// engine's key list: letters and digits as their characters, the rest from 256 on.
/// </summary>
public static class KeyCodes
{
    private static readonly (Key Key, int Code)[] s_others =
    [
        (Key.Space, ' '), (Key.Enter, 256), (Key.Escape, 257), (Key.Tab, 258), (Key.Backspace, 259),
        (Key.Up, 260), (Key.Down, 261), (Key.Left, 262), (Key.Right, 263),
        (Key.LeftShift, 264), (Key.RightShift, 265), (Key.LeftControl, 266), (Key.RightControl, 267),
        (Key.LeftAlt, 268), (Key.RightAlt, 269),
        (Key.PageUp, 270), (Key.PageDown, 271), (Key.Home, 272), (Key.End, 273), (Key.PrintScreen, 274),
    ];

    private const int FirstFunctionKey = 280;

    /// <summary>The stored number of <paramref name="key"/>; 0 for none.</summary>
    public static int ToCode(Key key)
    {
        if (key is >= Key.A and <= Key.Z)
            return 'A' + (key - Key.A);
        if (key is >= Key.Digit0 and <= Key.Digit9)
            return '0' + (key - Key.Digit0);
        if (key is >= Key.F1 and <= Key.F12)
            return FirstFunctionKey + (key - Key.F1);
        foreach (var (k, code) in s_others)
        {
            if (k == key)
                return code;
        }
        return 0;
    }

    /// <summary>The key stored as <paramref name="code"/>, or null when no key has that number.</summary>
    public static Key? FromCode(int code)
    {
        if (code is >= 'A' and <= 'Z')
            return Key.A + (code - 'A');
        if (code is >= '0' and <= '9')
            return Key.Digit0 + (code - '0');
        if (code >= FirstFunctionKey && code <= FirstFunctionKey + (Key.F12 - Key.F1))
            return Key.F1 + (code - FirstFunctionKey);
        foreach (var (k, c) in s_others)
        {
            if (c == code)
                return k;
        }
        return null;
    }
}
