namespace Branchline.Game;

/// <summary>
/// A hash of a day that every machine and every run agrees on (the runtime's string hashes
/// differ from process to process): the day's number and a salt, mixed as a 64-bit finaliser
/// mixes, so that neighbouring days and neighbouring salts give unrelated draws.
/// </summary>
public static class DayHash
{
    /// <summary>A draw of 32 bits for day <paramref name="dayNumber"/> and what it is drawn for, <paramref name="salt"/>.</summary>
    public static uint Of(int dayNumber, int salt)
    {
        var x = unchecked(((ulong)(uint)dayNumber << 32 | (uint)salt) + 0x9E3779B97F4A7C15UL);
        x = unchecked((x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL);
        x = unchecked((x ^ (x >> 27)) * 0x94D049BB133111EBUL);
        return (uint)((x ^ (x >> 31)) >> 16);
    }
}
