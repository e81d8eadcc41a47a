namespace Branchline.Ads;

/// <summary>
/// A network that answers as it is told, for tests: each load takes the next answer
/// queued for its format, else the format's standing answer. It keeps every request.
/// </summary>
public sealed class ScriptedNetwork : IAdNetwork
{
    private readonly Dictionary<AdFormat, Queue<AdFill>> _next = [];
    private readonly Dictionary<AdFormat, AdFill> _standing = [];

    public static readonly Creative TestCreative = new("Test ad", "A scripted test ad.", "Open");

    public string Name => "scripted";

    public double RewardedLength { get; set; } = 5;

    public double InterstitialCloseDelay { get; set; } = 3;

    /// <summary>When set, no full-screen ad may show.</summary>
    public bool Holding { get; set; }

    public List<(AdFormat Format, string UnitId, AdRequest Request)> Requests { get; } = [];

    public List<AdFormat> Shows { get; } = [];

    /// <summary>Every load of <paramref name="format"/> without a queued answer gets <paramref name="fill"/>.</summary>
    public ScriptedNetwork Always(AdFormat format, AdFill fill)
    {
        _standing[format] = fill;
        return this;
    }

    /// <summary>The next loads of <paramref name="format"/> get <paramref name="fills"/>, in order.</summary>
    public ScriptedNetwork Then(AdFormat format, params AdFill[] fills)
    {
        if (!_next.TryGetValue(format, out var queue))
            _next[format] = queue = new Queue<AdFill>();
        foreach (var fill in fills)
            queue.Enqueue(fill);
        return this;
    }

    public AdFill Fill(AdFormat format, string unitId, AdRequest request)
    {
        Requests.Add((format, unitId, request));
        if (_next.TryGetValue(format, out var queue) && queue.Count > 0)
            return queue.Dequeue();
        return _standing.GetValueOrDefault(format) ?? AdFill.Ad(0.5, TestCreative);
    }

    public bool MayShow(AdFormat format, double? sinceLastFullScreen) => !Holding;

    public void Shown(AdFormat format) => Shows.Add(format);
}
