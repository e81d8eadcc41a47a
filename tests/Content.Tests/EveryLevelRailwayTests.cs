using System.Globalization;
using System.Numerics;
using Branchline.Engine;
using Branchline.Game;
using Branchline.Paths;

namespace Branchline.Content.Tests;

/// <summary>The railway of every level, as the game scene lays it and as a player drives it.</summary>
public class EveryLevelRailwayTests
{
    public static TheoryData<int> Levels => [.. Enumerable.Range(PlayedLevel.First, PlayedLevel.Count)];

    /// <summary>A speed a player drives at comfortably, to size the routes.</summary>
    private const float ComfortableSpeed = 14f;

    private static List<PathData> Segments(PathData root) => [root, .. root.connectedPath.SelectMany(Segments)];

    private static HeadlessHost Level(int level)
    {
        var host = Scenes.Host();
        PlayedLevel.Start(host.Settings, level);
        host.Load(SceneCatalog.Game);
        return host;
    }

    /// <summary>What a level's load laid: the route's length and junctions, and the whole railway, segment by segment, to the centimetre.</summary>
    private sealed record Laid(float RouteLength, int Junctions, string Railway);

    private static Laid Read(HeadlessHost host)
    {
        var route = host.Scene.FindFirst<BaricatePlacer>()!.Route;
        var length = route[0].pathCurve!.Length / 2 + TrainController.StartBeforeMiddle + route[^1].pathCurve!.Length / 2;
        for (var i = 1; i < route.Count - 1; i++)
            length += route[i].pathCurve!.Length;
        static string Point(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"({p.X:F2} {p.Z:F2})");
        var railway = string.Join(" ", Segments(GameManager.SharedManager()!.track!).Select(s =>
            $"{s.connectedPath.Count}:{Point(s.pathCurve!.PointAt(0))}-{Point(s.pathCurve.PointAt(s.pathCurve.Length, EndOfPath.Stop))}"));
        return new Laid(length, route.Count(s => s.connectedPath.Count == 2), railway);
    }

    [Fact]
    public void Every_level_runs_on_a_railway_of_its_own_that_grows_with_the_level_and_lies_on_its_own_bed()
    {
        var laid = new List<Laid>();
        foreach (var level in Enumerable.Range(PlayedLevel.First, PlayedLevel.Count))
        {
            using var host = Level(level);
            laid.Add(Read(host));

            // The level designer walks the bed in step with the track: each bed segment lies under its own track segment.
            var designer = host.Scene.FindFirst<LevelDesigner>()!;
            void InStep(PathData track, PathData bed)
            {
                Assert.Equal(track.connectedPath.Count, bed.connectedPath.Count);
                foreach (var d in new[] { 0f, track.pathCurve!.Length / 2, track.pathCurve.Length })
                    Assert.True(Vector3.Distance(track.pathCurve.PointAt(d, EndOfPath.Stop), bed.pathCurve!.PointAt(d, EndOfPath.Stop)) < 0.01f, $"level {level}: the bed strays from '{track.pathCurve.Node.Name}'");
                for (var i = 0; i < track.connectedPath.Count; i++)
                    InStep(track.connectedPath[i], bed.connectedPath[i]);
            }
            InStep(GameManager.SharedManager()!.track!, designer.trackblack!);
            if (level > PlayedLevel.First)
                Assert.Equal(RailwayPlan.JunctionsOf(level), laid[^1].Junctions);
        }

        Assert.Equal(laid.Count, laid.Select(l => l.Railway).Distinct().Count());
        for (var i = 1; i < laid.Count; i++)
        {
            Assert.True(laid[i].RouteLength > laid[i - 1].RouteLength, $"level {i + 1}'s route ({laid[i].RouteLength:F0} m) is no longer than level {i}'s ({laid[i - 1].RouteLength:F0} m)");
            Assert.True(laid[i].Junctions >= laid[i - 1].Junctions, $"level {i + 1}'s route has fewer junctions than level {i}'s");
        }
        // Level 1 stays short and gentle: a couple of minutes at a comfortable speed; the last takes several times as long.
        Assert.InRange(laid[0].RouteLength / ComfortableSpeed, 60f, 120f);
        Assert.True(laid[^1].RouteLength > 3 * laid[0].RouteLength);
        Assert.True(laid[^1].Junctions >= laid[0].Junctions + 5);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(PlayedLevel.Count)]
    public void A_level_lays_the_same_railway_on_every_load(int level)
    {
        Laid first;
        using (var host = Level(level))
            first = Read(host);
        using var again = Scenes.Host();
        // Whatever the game's own stream holds, the railway comes from the level's number alone.
        again.Runtime.Rng.Seed(level * 31 + 7);
        PlayedLevel.Start(again.Settings, level);
        again.Load(SceneCatalog.Game);
        Assert.Equal(first, Read(again));
    }
}
