namespace Branchline.Ads;

/// <summary>How the house network answers: the normal way, or one of the ways a real network lets an app down.</summary>
public enum AdsMode
{
    /// <summary>Every load fills after a short, varying delay.</summary>
    House,

    /// <summary>Ads are off: loads are never answered, so nothing shows and nothing fails.</summary>
    Off,

    /// <summary>Every load fails as if the network could not be reached.</summary>
    Fail,

    /// <summary>Loads fill, but only after several seconds.</summary>
    Slow,
}

public static class AdsModes
{
    /// <summary>The modes' names, as they are written on the command line.</summary>
    public static IReadOnlyList<string> Names { get; } = [.. Enum.GetValues<AdsMode>().Select(Name)];

    public static string Name(AdsMode mode) => mode.ToString().ToLowerInvariant();

    public static bool TryParse(string? text, out AdsMode mode)
    {
        foreach (var candidate in Enum.GetValues<AdsMode>())
        {
            if (string.Equals(Name(candidate), text, StringComparison.OrdinalIgnoreCase))
            {
                mode = candidate;
                return true;
            }
        }
        mode = AdsMode.House;
        return false;
    }
}
