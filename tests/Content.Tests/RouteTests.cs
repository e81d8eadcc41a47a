using System.Numerics;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content.Tests;

/// <summary>The marked route of every level, over the real game scene, one share of the levels to a class.</summary>
public abstract class RouteTests<TShare> : IDisposable
    where TShare : ILevelShare
{
    /// <summary>Long enough for any route at a crawl: ten minutes, in frames of several fixed steps each.</summary>
    private const int Budget = 10 * 600;

    /// <summary>
    /// Runs long frames until the outcome shows, calling <paramref name="step"/> after each; the
    /// drive is decided in the fixed steps, so several of them to a frame drive it the same.
    /// </summary>
    private bool DriveToOutcome(Action step)
    {
        for (var frame = 0; frame < Budget; frame++)
        {
            _host.Runtime.Frame(0.1f);
            step();
            if (Hud.Outcome is not null)
                return true;
        }
        return false;
    }

    private readonly HeadlessHost _host = Scenes.Host();

    public void Dispose()
    {
        _host.Dispose();
        GC.SuppressFinalize(this);
    }

    public static TheoryData<int> Levels => LevelShares.Levels<TShare>();

    private GameManager Manager => GameManager.SharedManager(_host.Runtime)!;

    private BaricatePlacer Placer => _host.Scene.FindFirst<BaricatePlacer>()!;

    private GameGuiManager Hud => _host.Scene.FindFirst<GameGuiManager>()!;

    /// <summary>Loads level <paramref name="level"/> as every way into a level starts it.</summary>
    private void Load(int level, bool autopilot = false)
    {
        PlayedLevel.Start(_host.Settings, level);
        SceneCatalog.RegisterAll(_host.Runtime, new SceneOptions { Autopilot = autopilot });
        _host.Load(SceneCatalog.Game);
    }

    private static string Name(PathData segment) => segment.pathCurve!.Node.Name;

    private List<Node> Barricades() => [.. _host.Scene.AllNodes().Where(n => n.Name == BarricadeTemplate.Name + " (Clone)")];

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_marks_the_same_route_on_every_load_with_its_barricades_across_the_branches_it_leaves(int level)
    {
        Load(level);
        var route = Placer.Route.ToList();
        var names = route.Select(Name).ToList();

        Assert.Same(route[0], Manager.track);
        Assert.Empty(route[^1].connectedPath);
        var junctions = route.Where(s => s.connectedPath.Count == 2).ToList();
        var blocked = junctions.Select(j => j.connectedPath[1 - Placer.ChosenBranch(j)]).ToList();
        var barricades = Barricades();
        Assert.Equal(blocked.Count, barricades.Count);
        foreach (var barricade in barricades)
        {
            var branch = Assert.Single(blocked, b => b.pathCurve!.Node == barricade.Parent);
            Assert.DoesNotContain(branch, route);
            var curve = branch.pathCurve!;
            Assert.True(Vector3.Distance(curve.PointAt(BaricatePlacer.BarricadeDistance), barricade.Position) < 0.05f, $"level {level}: the barricade on '{curve.Node.Name}' is off the line");
            Assert.True(barricade.Get<BoxCollider>()!.IsTrigger);
            Assert.True(barricade.Get<Obstacle>()!.terminator);
        }
        // One marker into every branch taken, and one over the final stopping zone.
        var markers = _host.Scene.CollectAll<DirectionObject>();
        Assert.Equal(junctions.Count + 1, markers.Count);
        Assert.All(markers, m => Assert.Contains(route, s => s.pathCurve!.Node == m.Node.Parent));

        // Whatever the scene drew in between, the next load of the level marks the same route.
        _host.Runtime.Rng.Seed(level + 1000);
        Load(level);
        Assert.Equal(names, Placer.Route.Select(Name));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autopilot_follows_the_marked_route_to_the_final_station(int level)
    {
        Load(level, autopilot: true);
        var route = Placer.Route.ToList();
        var driven = new List<PathData> { Manager.track! };

        Assert.True(DriveToOutcome(() =>
        {
            if (Manager.track != driven[^1])
                driven.Add(Manager.track!);
        }), $"level {level}: the autopilot never reached an outcome");

        Assert.Equal(GameGuiManager.FirstCompleteText, Hud.Outcome);
        Assert.Equal(route.Select(Name), driven.Select(Name));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Turning_the_other_way_at_a_marked_junction_runs_into_its_barricade(int level)
    {
        Load(level);
        var route = Placer.Route.ToList();
        var junction = route.FirstOrDefault(s => s.connectedPath.Count == 2);
        if (junction is null)
            return;
        var wrong = junction.connectedPath[1 - Placer.ChosenBranch(junction)];
        var barricade = Barricades().Single(b => b.Parent == wrong.pathCurve!.Node);

        _host.Input.HoldKey(Key.W);
        Assert.True(DriveToOutcome(() =>
        {
            // Follow the route up to the junction, then take the branch it leaves.
            var at = Manager.track!;
            var turn = at == junction ? wrong == at.connectedPath[1] : Placer.ChosenBranch(at) == 1;
            if (turn)
                _host.Input.HoldKey(Key.D);
            else
                _host.Input.ReleaseKey(Key.D);
        }));

        Assert.Equal(GameGuiManager.AccidentText, Hud.Outcome);
        Assert.Same(wrong, Manager.track);
        var train = Manager.trainController!;
        Assert.InRange(Vector3.Distance(train.FrontPoint, barricade.Position), 0f, 4f);
    }
}

public sealed class RouteTestsOfTheFirstShare : RouteTests<FirstShare>;

public sealed class RouteTestsOfTheSecondShare : RouteTests<SecondShare>;

public sealed class RouteTestsOfTheThirdShare : RouteTests<ThirdShare>;

public sealed class RouteTestsOfTheFourthShare : RouteTests<FourthShare>;

public sealed class RouteTestsOfTheFifthShare : RouteTests<FifthShare>;
