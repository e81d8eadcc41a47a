using System.Numerics;
using Branchline.Content.Art;
using Branchline.Engine;

namespace Branchline.Content.Tests;

public sealed class TrackDressingTests
{
    [Theory]
    // A straight needs its ends alone, however finely it is sampled.
    [InlineData(0f, TrackDressing.NearStray, 2, 2)]
    [InlineData(0f, TrackDressing.FarStray, 2, 2)]
    // A bend keeps as many frames as its bow asks for, fewer far away.
    [InlineData(150f, TrackDressing.NearStray, 31, 31)]
    [InlineData(1500f, TrackDressing.NearStray, 8, 16)]
    [InlineData(150f, TrackDressing.FarStray, 10, 12)]
    public void An_extruded_piece_keeps_the_frames_its_curve_needs_within_the_stray_and_its_ends(float radius, float stray, int fewest, int most)
    {
        // Sixty metres sampled every two, straight ahead or bending left at the radius.
        var samples = Enumerable.Range(0, 31).Select(i =>
        {
            var along = i * 2f;
            if (radius == 0)
                return new PathFrame(new Vector3(0, 0, along), Vector3.UnitZ, Axes.Up);
            var angle = along / radius;
            return new PathFrame(new Vector3(radius * (float.Cos(angle) - 1), 0, radius * float.Sin(angle)), new Vector3(-float.Sin(angle), 0, float.Cos(angle)), Axes.Up);
        }).ToList();

        var kept = new List<PathFrame>();
        TrackDressing.Thin(samples, stray, kept);

        Assert.InRange(kept.Count, fewest, most);
        Assert.Equal(samples[0], kept[0]);
        Assert.Equal(samples[^1], kept[^1]);
        // Every sample lies within the stray of the chord it falls under.
        var chord = 0;
        foreach (var sample in samples)
        {
            while (chord < kept.Count - 2 && Vector3.Dot(sample.Position - kept[chord + 1].Position, kept[chord + 1].Forward) > 0)
                chord++;
            var (a, b) = (kept[chord].Position, kept[chord + 1].Position);
            var t = Math.Clamp(Vector3.Dot(sample.Position - a, b - a) / (b - a).LengthSquared(), 0f, 1f);
            Assert.True(Vector3.Distance(a + (b - a) * t, sample.Position) <= stray + 1e-5f, $"{sample.Position} strays from the chord {a} to {b}");
        }
    }
}
