using System.Globalization;
using System.Text;
using Branchline.Desktop.Rendering;

namespace Branchline.Desktop.Hosting;

/// <summary>
/// What a drive's slowest frames were: where along the line they fell, what they drew, and
/// what else happened in them (chunks merged, the kept shadow map drawn again or a slice of
/// its successor, uploads, a collection), set against the whole drive. One row a quality
/// level sums up the slowest hundredth; the few slowest frames are listed one by one.
/// </summary>
internal static class SlowFrames
{
    /// <summary>The slowest frames listed one by one.</summary>
    public const int Listed = 6;

    public const string Header =
        "| quality | frames: all / slowest | at m | triangles | ms per 1k triangles | particles | shadow triangles | shadow redrawn | shadow slice | shadow map replaced | chunks merged | uploads | GC | none of these |\n" +
        "|---------|-----------------------|------|-----------|---------------------|-----------|------------------|----------------|--------------|---------------------|---------------|---------|----|---------------|";

    public const string ListHeader =
        "| quality | frame ms | at m | scene ms | shadow ms | triangles | draws | particles | shadow triangles | of them static | shadow map copied | chunks merged (members) | uploaded KB | GC |\n" +
        "|---------|----------|------|----------|-----------|-----------|-------|-----------|------------------|----------------|-------------------|-------------------------|-------------|----|";

    /// <summary>What a frame drew and what happened in it besides.</summary>
    public readonly record struct Facts(
        float Metres, int Triangles, int Draws, int Particles, int ShadowTriangles, int ShadowStaticTriangles, bool ShadowRedrawn,
        bool ShadowReplaced, float ShadowCopied, int ChunksMerged, int MembersMerged, long Uploaded, bool Collected)
    {
        public static Facts Of(RenderStats stats, float metres, bool collected) => new(
            metres, stats.Triangles, stats.DrawCalls + stats.ShadowDrawCalls, stats.Particles, stats.ShadowTriangles, stats.ShadowStaticTriangles, stats.ShadowRedrawn,
            stats.ShadowReplaced, stats.ShadowCopied, stats.ChunksMerged, stats.MembersMerged, stats.UploadedBytes, collected);

        /// <summary>A slice of the shadow map that will replace the kept one was drawn.</summary>
        public bool ShadowSlice => !ShadowRedrawn && ShadowStaticTriangles > 0;

        /// <summary>Anything happened besides drawing the view: a frame without is as slow as its view.</summary>
        public bool Eventful => ShadowRedrawn || ShadowSlice || ShadowReplaced || ChunksMerged > 0 || Uploaded > 0 || Collected;
    }

    /// <summary>
    /// The metres a train has come along the line: its own count starts again on each piece of
    /// track it runs onto, so the bench adds up what each frame moved it.
    /// </summary>
    public sealed class Odometer
    {
        private float _last = float.NaN;
        private float _total;

        /// <summary>The metres come so far, given the train's own count on its piece of track now (none without a train).</summary>
        public float Along(float? travelled)
        {
            if (travelled is not { } now)
                return _total;
            _total += float.IsNaN(_last) ? now : now >= _last ? now - _last : now;
            _last = now;
            return _total;
        }
    }

    /// <summary>One frame of a drive: its time and stages, and its facts.</summary>
    public readonly record struct Frame(double Milliseconds, RenderStages Stages, Facts Facts);

    /// <summary>The summary row of <paramref name="frames"/>, sorted quickest first (see <see cref="Header"/>).</summary>
    public static string Row(string quality, List<Frame> frames)
    {
        if (frames.Count == 0)
            return $"| {quality,-7} | 0 | | | | | | | | | | | | |";
        var tail = Math.Max(1, frames.Count / 100);
        var slowest = frames.GetRange(frames.Count - tail, tail);
        return string.Create(CultureInfo.InvariantCulture,
            $"| {quality,-7} | {frames.Count,10} / {tail,-8} | {Where(slowest)} | {Mean(frames, static f => f.Triangles):0} / {Mean(slowest, static f => f.Triangles):0} | {Slope(frames):0.000} | {Mean(frames, static f => f.Particles):0} / {Mean(slowest, static f => f.Particles):0} | " +
            $"{Mean(frames, static f => f.ShadowTriangles):0} / {Mean(slowest, static f => f.ShadowTriangles):0} | " +
            $"{Count(frames, slowest, static f => f.ShadowRedrawn)} | {Count(frames, slowest, static f => f.ShadowSlice)} | {Count(frames, slowest, static f => f.ShadowReplaced)} | " +
            $"{Count(frames, slowest, static f => f.ChunksMerged > 0)} | {Count(frames, slowest, static f => f.Uploaded > 0)} | {Count(frames, slowest, static f => f.Collected)} | {Count(frames, slowest, static f => !f.Eventful)} |");
    }

    /// <summary>The <see cref="Listed"/> slowest of <paramref name="frames"/>, sorted quickest first, slowest first (see <see cref="ListHeader"/>).</summary>
    public static string List(string quality, List<Frame> frames)
    {
        var text = new StringBuilder();
        for (var i = frames.Count - 1; i >= Math.Max(0, frames.Count - Listed); i--)
        {
            var f = frames[i];
            var x = f.Facts;
            if (text.Length > 0)
                text.Append('\n');
            text.Append(CultureInfo.InvariantCulture,
                $"| {quality,-7} | {f.Milliseconds,8:0.0} | {x.Metres,4:0} | {f.Stages.Scene,8:0.0} | {f.Stages.Shadow,9:0.0} | {x.Triangles,9} | {x.Draws,5} | {x.Particles,9} | {x.ShadowTriangles,16} | " +
                $"{(x.ShadowRedrawn ? "redrawn " : x.ShadowReplaced ? "last slice " : x.ShadowSlice ? "slice " : "") + x.ShadowStaticTriangles.ToString(CultureInfo.InvariantCulture),14} | {x.ShadowCopied,17:0.00} | " +
                $"{x.ChunksMerged + " (" + x.MembersMerged + ")",23} | {x.Uploaded / 1024.0,11:0} | {(x.Collected ? "yes" : ""),2} |");
        }
        return text.ToString();
    }

    /// <summary>
    /// Where along the line <paramref name="frames"/> fell, as the stretches of 50 m they fall in,
    /// most frames first: "300-350 ×7, 900-950 ×2".
    /// </summary>
    internal static string Where(List<Frame> frames)
    {
        const float Stretch = 50f;
        var counts = new SortedDictionary<int, int>();
        foreach (var f in frames)
        {
            var at = (int)float.Floor(float.Max(0, f.Facts.Metres) / Stretch);
            counts[at] = counts.GetValueOrDefault(at) + 1;
        }
        var ranked = counts.OrderByDescending(static c => c.Value).ThenBy(static c => c.Key).Take(4);
        return string.Join(", ", ranked.Select(static c => string.Create(CultureInfo.InvariantCulture, $"{c.Key * Stretch:0}-{(c.Key + 1) * Stretch:0} ×{c.Value}")));
    }

    /// <summary>How much longer a frame takes for each thousand triangles more in its view, fitted over the whole drive by least squares.</summary>
    internal static double Slope(List<Frame> frames)
    {
        var x = Mean(frames, static f => f.Triangles / 1000.0);
        var y = frames.Average(static f => f.Milliseconds);
        double covariance = 0, variance = 0;
        foreach (var f in frames)
        {
            var dx = f.Facts.Triangles / 1000.0 - x;
            covariance += dx * (f.Milliseconds - y);
            variance += dx * dx;
        }
        return variance > 0 ? covariance / variance : 0;
    }

    private static double Mean(List<Frame> frames, Func<Facts, double> of)
    {
        double sum = 0;
        foreach (var f in frames)
            sum += of(f.Facts);
        return sum / frames.Count;
    }

    /// <summary>In how many of all <paramref name="frames"/> and of the <paramref name="slowest"/> <paramref name="happened"/>: "12 / 3".</summary>
    private static string Count(List<Frame> frames, List<Frame> slowest, Func<Facts, bool> happened) =>
        string.Create(CultureInfo.InvariantCulture, $"{frames.Count(f => happened(f.Facts))} / {slowest.Count(f => happened(f.Facts))}");
}
