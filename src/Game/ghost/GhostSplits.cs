using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// How far along its route a ghost had come after each of its run's steps, and from that the
/// time it passed a point of the route, interpolated between the two steps either side, to
/// weigh the player's train against it. The distances never fall: a train does not reverse.
/// </summary>
public sealed class GhostSplits
{
    private readonly float[] _along;
    private int _count;

    /// <param name="steps">How many steps the run has; room is made for the start and each of them.</param>
    /// <param name="stepSeconds">The time a step takes.</param>
    public GhostSplits(int steps, float stepSeconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(steps);
        _along = new float[steps + 1];
        StepSeconds = stepSeconds;
    }

    public float StepSeconds { get; }

    /// <summary>How many distances are held: the start's, then one a step.</summary>
    public int Count => _count;

    /// <summary>The farthest the ghost came.</summary>
    public float Reach => _count > 0 ? _along[_count - 1] : 0;

    /// <summary>Adds the distance along the route after the next step (the first call: at the start).</summary>
    public void Add(float along)
    {
        if (_count == _along.Length)
            throw new InvalidOperationException("the ghost's run has no more steps");
        // A step never takes the ghost back; a rounding that would is held at the last distance.
        _along[_count] = _count > 0 ? float.Max(along, _along[_count - 1]) : along;
        _count++;
    }

    /// <summary>Seconds from the start at which the ghost reached <paramref name="along"/>; null when it never did.</summary>
    public float? SecondsAt(float along)
    {
        if (_count == 0 || along > _along[_count - 1])
            return null;
        if (along <= _along[0])
            return 0;
        // The first step at or past the point; the one before it is short of it.
        int low = 1, high = _count - 1;
        while (low < high)
        {
            var middle = (low + high) / 2;
            if (_along[middle] >= along)
                high = middle;
            else
                low = middle + 1;
        }
        var before = _along[low - 1];
        var fraction = (along - before) / (_along[low] - before);
        return (low - 1 + fraction) * StepSeconds;
    }

    /// <summary>The player's lead on the ghost at a point, in seconds: above 0 behind it, below 0 ahead; null when the ghost never got there.</summary>
    public float? Gap(float playerSeconds, float along) => SecondsAt(along) is { } ghost ? playerSeconds - ghost : null;

    /// <summary>The longest the gap readout may be.</summary>
    public const int TextRoom = 32;

    /// <summary>"+1.4 s behind", "−0.8 s ahead" or "0.0 s, level": a sign and a word, so it reads without its colour.</summary>
    public static ReadOnlySpan<char> Describe(Span<char> buffer, float gap)
    {
        var tenths = (int)float.Round(gap * 10, MidpointRounding.AwayFromZero);
        var text = new TextBuffer(buffer);
        text.Append(tenths > 0 ? "+" : tenths < 0 ? "\u2212" : "");
        var size = Math.Abs(tenths);
        text.Append(size / 10);
        text.Append(".");
        text.Append(size % 10);
        text.Append(tenths > 0 ? " s behind" : tenths < 0 ? " s ahead" : " s, level");
        return text.Text;
    }

    /// <summary>Which way a gap reads once rounded to a tenth: 1 behind, −1 ahead, 0 level.</summary>
    public static int Side(float gap) => Math.Sign((int)float.Round(gap * 10, MidpointRounding.AwayFromZero));
}
