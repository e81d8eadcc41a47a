namespace Branchline.Ads;

/// <summary>What an app asks for when it loads an ad: the keywords that describe where it will show.</summary>
public sealed class AdRequest
{
    public AdRequest(IEnumerable<string> keywords)
    {
        ArgumentNullException.ThrowIfNull(keywords);
        Keywords = new HashSet<string>(keywords, StringComparer.Ordinal);
    }

    public IReadOnlySet<string> Keywords { get; }

    public override string ToString() => $"keywords: {string.Join(", ", Keywords.Order(StringComparer.Ordinal))}";
}
