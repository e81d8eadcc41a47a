using System.Numerics;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content.Tests;

/// <summary>Frames make no garbage once a scene is warm: the game scene's while the train is driven, the level select's while its grid scrolls.</summary>
public sealed class FrameGarbageTests
{
    [Fact]
    public void Driving_the_dressed_level_up_to_its_last_segment_allocates_nothing()
    {
        using var host = Scenes.Host();
        // Coins past the few hundred numbers the runtime keeps as strings, so the badge must format its own.
        host.Settings.SetInt(ProgressKeys.Coins, 12_345);
        SceneCatalog.RegisterAll(host.Runtime, new SceneOptions { Autopilot = true });
        host.Load(SceneCatalog.Game);
        var hud = host.Scene.FindFirst<GameGuiManager>()!;
        Assert.True(host.RunUntil(() => !LevelDesigner.StillBuilding(host.Runtime) && !hud.Covered, 600), "the level never came out from under its cover");
        // Warm: the train under way, every hook run at least once, the scene's start-up timers done.
        host.RunFrames(300);
        Assert.True(GameManager.SharedManager(host.Runtime)!.trainController!.speed > 1f);
        // The route map lays itself out afresh every frame it shows.
        Assert.True(host.Scene.FindFirst<RouteMap>()!.Shown);

        // The drive on: the speed readout changing, throttle and brake pressed and let go, a
        // junction card shown and hidden. The last segment begins with a line in the log.
        var card = host.Scene.FindFirst<JunctionCard>()!;
        var run = host.Scene.FindFirst<LevelRun>()!;
        var framesWithCard = 0;
        var frames = 0;
        var allocated = 0L;
        while (run.Approach() is null && frames < 60 * 300)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame();
            if (run.Approach() is null)
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            if (card.Shown is not null)
                framesWithCard++;
        }

        Assert.NotNull(run.Approach());
        Assert.True(frames > 1000 && framesWithCard > 100, $"{frames} frames, {framesWithCard} with the junction card");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Scrolling_the_level_grid_allocates_nothing()
    {
        using var host = Scenes.Host();
        host.Runtime.Graphics.ScreenSize = new Vector2(1280, 720);
        host.Settings.SetInt(Preferences.UiScaleKey, 150);
        Preferences.ApplyUiScale(host.Runtime);
        host.Load(SceneCatalog.LevelSelect);
        var view = host.Scene.Roots.SelectMany(r => r.SelfAndDescendants()).First(n => n.Name == LevelSelectScene.GridPanelName).Get<UiScroll>()!;
        // In the panel's margin, over no tile, so no hint line changes under the pointer.
        var margin = view.ViewRect;
        host.Input.MovePointer(new Vector2(margin.Right - 4, margin.Center.Y));
        // Warm: every hook run, the screen's start-up timers done.
        host.RunFrames(300);
        Assert.True(view.Overflows);

        var allocated = 0L;
        for (var frame = 0; frame < 240; frame++)
        {
            // Down to the end and back, a notch every few frames.
            if (frame % 6 == 0)
                host.Input.Wheel(frame < 120 ? -1 : 1);
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            if (frame == 119)
                Assert.Equal(view.MaxOffset.Y, view.Offset.Y);
        }
        Assert.Equal(0f, view.Offset.Y);
        Assert.Equal(0, allocated);
    }
}
