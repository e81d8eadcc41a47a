/*
 * Tests the track workshop scene by clicking its named buttons on a headless host and checking the
 * resulting nodes, terrain, curves, readout text and log. xUnit builds a new instance for each
 * test, so the constructor loads the workshop into its own host before the test body, and Dispose
 * ends that host afterwards. Expected values are mostly computed from the scene's own curves, so
 * the checks hold for other curve lengths. Some tests load another scene midway, and lookups made
 * after that search the new one.
 */
using System.Numerics;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content.Tests;

/// <summary>
/// The track workshop driven through its buttons. One class, so that its tests take turns
/// with the workshop's land, which every load shares.
/// </summary>
public sealed class WorkshopTests : IDisposable
{
    private readonly HeadlessHost _host = Scenes.Host();

    public WorkshopTests() => _host.Load(SceneCatalog.TrackWorkshop);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up again on each use, so it follows the current scene instead of holding a node from
    /// an earlier load.
    /// </summary>
    private Node Generated => _host.Scene.Find(TrackWorkshopScene.GeneratedName)!;

    /// <summary>
    /// Counts direct children only, and the name must match exactly, including the suffix.
    /// </summary>
    private int Count(string template) => Generated.Children.Count(c => c.Name == template + " (Clone)");

    private void Click(string button) => _host.Click(_host.Scene.Find(button)!);

    [Fact]
    public void The_buttons_generate_the_network_and_dress_it_without_an_error()
    {
        var map = _host.Scene.Find("Test map")!.Get<MapGenerator>()!;
        Assert.Equal(3, Generated.Children.Count);

        Click(WorkshopPanel.PathDataName);
        Click(WorkshopPanel.CurvesName);
        Click(WorkshopPanel.TrackName);
        Click(WorkshopPanel.StationsName);
        Click(WorkshopPanel.PolesName);
        Click(WorkshopPanel.LightsName);
        _host.RunFrames(3);

        var curves = new[] { map.mainPathData!, map.mainPathData!.connectedPath[0], map.mainPathData.connectedPath[1] }.Select(p => p.pathCurve!).ToArray();
        Assert.Equal(6, Generated.Children.Count(c => c.Get<PathCurve>() is not null));
        // Each curve is rounded up before summing: lengths of 10.2 and 5.5 need 11 + 6 = 17
        // pieces, not 16.
        Assert.Equal(curves.Sum(c => (int)float.Ceiling(c.Length)), Count(TrackPieceTemplate.Name));
        Assert.Equal(3, Count(TestStationTemplate.Name));
        Assert.Equal(curves.Sum(c => (int)float.Ceiling(c.Length / 50)), Count(ElectricPoleTemplate.Name));
        // Two lights for each started 40 units of a curve: a length of 90 gives 3 steps and so 6
        // lights.
        Assert.Equal(2 * curves.Sum(c => (int)float.Ceiling(c.Length / 40)), Count(TracksideLightTemplate.Name));
        Assert.All(Generated.Children.Where(c => c.Name.StartsWith(TrackPieceTemplate.Name, StringComparison.Ordinal)), p => Assert.True(p.IsStatic));
        Assert.DoesNotContain(_host.LogLines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_land_is_shaped_under_the_root_at_start_and_given_back_when_the_workshop_closes()
    {
        var root = _host.Scene.Find("Test map")!.Get<MapGenerator>()!.mainPathData!.pathCurve!;
        var terrain = _host.Scene.Find("Terrain")!.Get<Terrain>()!;
        var land = terrain.Data!;
        var texts = _host.LogLines.Select(l => l.Text).ToList();
        // The first "Confirm" must directly follow the first "513". With both lines absent this
        // compares 0 with -1 and still fails.
        Assert.Equal(texts.IndexOf("513") + 1, texts.IndexOf("Confirm"));

        // Along the root the ground lies at the line's height; trees keep 50 m away.
        foreach (var d in new[] { 30f, 175f, 260f })
            Assert.Equal(root.PointAt(d).Y, terrain.SampleHeight(root.PointAt(d)), 0.01f);
        foreach (var tree in land.Trees.Where(t => t.Visible))
            Assert.True(Vector3.Distance(root.ClosestPoint(terrain.WorldPoint(tree.Position)), terrain.WorldPoint(tree.Position)) >= 50f);

        // Loading an empty scene closes the workshop; the root and terrain fetched above are still
        // used to measure the land.
        _host.Load(_ => { });

        var spur = root.PointAt(175f);
        Assert.True(terrain.SampleHeight(spur) - spur.Y > 3f, "the spur the root cuts through is back");
    }

    [Fact]
    public void The_welded_curve_follows_its_moving_neighbours_and_reports_its_next_joints()
    {
        var chain = _host.Scene.Find("Joint chain")!;
        var west = chain.FindChild(JointChain.WestName)!.Get<PathCurve>()!;
        var middle = chain.FindChild(JointChain.MiddleName)!.Get<PathCurve>()!;
        var east = chain.FindChild(JointChain.EastName)!.Get<PathCurve>()!;
        var readout = _host.Scene.Find(WorkshopPanel.ReadoutName)!.Get<UiText>()!;
        var start = middle.Path[0];

        _host.RunSeconds(1.5f);

        // Proves that the chain moved, since the joint checks below could also hold for one at
        // rest.
        Assert.NotEqual(start, middle.Path[0]);
        Assert.Equal(west.Path[west.Path.PointCount - 1], middle.Path[0]);
        Assert.Equal(east.Path[0], middle.Path[middle.Path.PointCount - 1]);

        var seen = new List<string>();
        // Three clicks visit the three joints and the fourth must wrap round to the first.
        for (var i = 0; i < 4; i++)
        {
            Click(WorkshopPanel.NextJointName);
            _host.RunFrame();
            seen.Add(readout.Text);
        }
        Assert.StartsWith("Next joint: segment 1 of Chain middle", seen[0], StringComparison.Ordinal);
        Assert.StartsWith("Next joint: segment 2 of Chain middle", seen[1], StringComparison.Ordinal);
        Assert.StartsWith("Next joint: the end, where Chain east joins", seen[2], StringComparison.Ordinal);
        // The 38 characters cover the 37 of the prefix checked for the first click plus one more;
        // later text may differ as the chain moves.
        Assert.Equal(seen[0][..38], seen[3][..38]);
    }

    [Fact]
    public void The_workshop_is_reached_from_the_main_menu_and_goes_back_to_it()
    {
        Click(UiKit.BackName);
        // No frame is run after the click, so the scene change must be complete when Click
        // returns.
        Assert.Equal(SceneCatalog.MainMenu, _host.Scene.BuildIndex);

        Click(MainMenuScene.WorkshopName);
        Assert.Equal(SceneCatalog.TrackWorkshop, _host.Scene.BuildIndex);
        Assert.Contains(_host.LogLines, l => l.Text == "Confirm");
    }
}
