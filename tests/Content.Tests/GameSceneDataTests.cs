/*
 * Loads the authored game scene for each test and checks its data: train dimensions, part and
 * sound references, road layouts, HUD wiring and the trees by the line. Most tests read the scene
 * straight after the load, before any frame has run, so they see its starting state. The scenery
 * test alone steps frames first, because the level blocks are built over several of them.
 */
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content.Tests;

/// <summary>What the authored game scene must hold for its components to work as they should.</summary>
public sealed class GameSceneDataTests : IDisposable
{
    private readonly HeadlessHost _host = Scenes.Host();

    public GameSceneDataTests() => _host.Load(SceneCatalog.Game);

    public void Dispose() => _host.Dispose();

    private TrainController Train => GameManager.SharedManager(_host.Runtime)!.trainController!;

    [Fact]
    public void The_consist_fits_behind_the_start_and_every_compartment_is_measured_by_its_collider()
    {
        var train = Train;
        Assert.InRange(train.compartmentList.Count, 4, 5);
        Assert.Equal(train.compartmentList.Count, train.componentLengths.Count);
        Assert.Same(train.Node, train.compartmentList[0].Parent);
        Assert.All(train.componentLengths, l => Assert.True(l > 5f));

        // Distance from the middle of the front compartment to the middle of the last, adding half
        // of each neighbouring pair. Lengths of 20, 16 and 16 give 18 + 16 = 34.
        var span = 0f;
        for (var i = 1; i < train.componentLengths.Count; i++)
            span += train.componentLengths[i - 1] / 2 + train.componentLengths[i] / 2;
        var root = GameManager.SharedManager(_host.Runtime)!.track!.pathCurve!.Length;
        // The train starts StartBeforeMiddle short of the first segment's middle, so this is the
        // track behind it. A 200 m segment and a 20 m offset would leave 80 m.
        var room = root / 2 - TrainController.StartBeforeMiddle;
        Assert.True(room >= span && room >= train.componentLengths[0] / 2, $"the consist needs {span} m behind the start, the first segment leaves {room} m");
        Assert.True(span <= RailwayLayout.LongestConsist);
        Assert.NotNull(train.Node.Get<RigidBody>());
        Assert.All(train.compartmentList, c => Assert.True(c.Get<BoxCollider>()!.IsTrigger));
    }

    [Fact]
    public void The_train_is_set_up_for_its_livery_smoke_and_sounds()
    {
        var train = Train;
        Assert.NotEmpty(train.Trainparts);
        Assert.All(train.Trainparts, p => Assert.NotNull(p.Get<MeshRenderer>()));
        Assert.True(train.mycolor.Length >= 4);
        Assert.Equal(2, train.datmat.Length);
        Assert.True(train.pb.Length >= 2);
        Assert.NotNull(train.movesond?.Clip);
        Assert.NotNull(train.brksond?.Clip);
        Assert.True(train.brksond!.PlayOnEnable);
        // Even twice the train's top speed must stay within the authored limit.
        Assert.True(train.maxSpeed * 2 <= GameScene.AuthoredTopSpeed);
        Assert.All(AudioManager.PresentIn(_host.Runtime)!.sounds, s => Assert.True(s.pitch > 0 && s.volume > 0, $"sound '{s.clipname}' would be silent"));
    }

    [Fact]
    public void Exactly_one_of_at_least_three_road_layouts_is_switched_on()
    {
        var road = Train.Road!;
        Assert.True(road.Children.Count >= 3);
        // Fails when no layout is active as well as when two are.
        Assert.Single(road.Children, c => c.ActiveSelf);
        Assert.All(road.Children, c => Assert.NotEmpty(c.Children));
    }

    [Fact]
    public void The_hud_is_wired_to_its_panel_and_controls()
    {
        var hud = _host.Scene.FindFirst<GameGuiManager>()!;
        Assert.NotNull(hud.pausemenu);
        Assert.NotNull(hud.image);
        Assert.NotNull(hud.mText);
        Assert.NotNull(hud.resume);
        Assert.NotNull(hud.loads);
        Assert.NotNull(hud.gameoverText);
        Assert.NotNull(hud.restartbutton);
        Assert.NotNull(hud.next_lvl_button);
        Assert.NotNull(hud.pbrk);
        Assert.False(hud.pausemenu!.ActiveSelf);
        // The loading cover is already up on load, while the pause panel and the next-level button
        // start hidden.
        Assert.True(hud.loads!.ActiveSelf);
        Assert.False(hud.next_lvl_button!.ActiveSelf);
    }

    [Fact]
    public void Scenery_near_the_track_clears_itself_at_the_start()
    {
        // The level blocks build over the first frames; what they build clears itself as it starts.
        Assert.True(_host.RunUntil(() => !LevelDesigner.StillBuilding(_host.Runtime), 600));
        // Two more frames let the last blocks built run their start, where overlapping scenery
        // removes itself.
        _host.RunFrames(2);

        Assert.Empty(_host.Scene.CollectAll<TrainOverlap>());
        var manager = GameManager.SharedManager(_host.Runtime)!;
        foreach (var tree in _host.Scene.Find("Woods")!.Children)
            Assert.False(manager.IsCloserToTrack(tree, 9f), $"a tree at {tree.Position} stands on the line");
        // The loop above passes on an empty wood, so this makes sure there were trees to check.
        Assert.NotEmpty(_host.Scene.Find("Woods")!.Children);
    }
}
