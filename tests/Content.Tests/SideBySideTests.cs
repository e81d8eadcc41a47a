using System.Numerics;
using Branchline.Engine;
using Branchline.Game;
using Branchline.Paths;

namespace Branchline.Content.Tests;

/// <summary>Two games in one process keep to themselves: each its own scene, train, outcome and coins.</summary>
public sealed class SideBySideTests
{
    [Fact]
    public void Two_hosts_driven_frame_by_frame_in_turn_each_reach_their_own_outcome_and_pay_their_own_coins()
    {
        // One parks by itself at the station; the other is driven flat out into a rockfall on the line.
        using var parked = Scenes.Host();
        using var crashed = Scenes.Host();
        SceneCatalog.RegisterAll(parked.Runtime, new SceneOptions { Autopilot = true });
        parked.Settings.SetInt(ProgressKeys.Coins, 5);
        crashed.Settings.SetInt(ProgressKeys.Coins, 7);
        parked.Load(SceneCatalog.Game);
        crashed.Load(SceneCatalog.Game);
        Rockfall(crashed);
        crashed.Input.HoldKey(Key.W);

        var parkedHud = parked.Scene.FindFirst<GameGuiManager>()!;
        var crashedHud = crashed.Scene.FindFirst<GameGuiManager>()!;
        var parkedTrain = GameManager.SharedManager(parked.Runtime)!.trainController!;
        var crashedTrain = GameManager.SharedManager(crashed.Runtime)!.trainController!;
        Assert.NotSame(parkedTrain, crashedTrain);

        // In turn on this one thread, so every frame finds its own runtime's game and none of the other's.
        for (var frame = 0; frame < 60 * 300 && (parkedHud.Outcome is null || crashedHud.Outcome is null); frame++)
        {
            parked.RunFrame();
            Assert.Same(parkedTrain, GameManager.SharedManager()!.trainController);
            Assert.Equal(TrainController.LatestSpeed(parked.Runtime), TrainController.bi2ch);
            crashed.RunFrame();
            Assert.Same(crashedTrain, GameManager.SharedManager()!.trainController);
            Assert.Equal(TrainController.LatestSpeed(crashed.Runtime), TrainController.bi2ch);
        }

        Assert.Equal(GameGuiManager.FirstCompleteText, parkedHud.Outcome);
        Assert.Equal(GameGuiManager.AccidentText, crashedHud.Outcome);
        Assert.Equal(5 + GameGuiManager.FirstCompleteReward, parked.Settings.GetInt(ProgressKeys.Coins));
        Assert.Equal(1, parked.Settings.GetInt(ProgressKeys.Progress));
        Assert.Equal(7, crashed.Settings.GetInt(ProgressKeys.Coins));
        Assert.Equal(0, crashed.Settings.GetInt(ProgressKeys.Progress));
    }

    /// <summary>A fallen boulder across the line a little way ahead of the train.</summary>
    private static void Rockfall(HeadlessHost host)
    {
        var curve = GameManager.SharedManager(host.Runtime)!.track!.pathCurve!;
        var rock = host.Scene.CreateNode("Rockfall");
        rock.Position = curve.PointAt(curve.Length / 2 + 40, EndOfPath.Stop);
        rock.Add<RigidBody>().IsKinematic = true;
        var collider = rock.Add<BoxCollider>();
        collider.IsTrigger = true;
        collider.Size = new Vector3(5f, 3f, 4f);
        collider.Center = new Vector3(0, 1.55f, 0);
        rock.Add<Obstacle>().terminator = true;
    }

    [Fact]
    public async Task Two_hosts_on_threads_of_their_own_run_the_same_level_to_the_same_frame()
    {
        // The same seed and the same drive on two threads at once: shared state of any kind would part them.
        static (string? Outcome, long Frames, float Distance) Drive()
        {
            using var host = Scenes.Host();
            SceneCatalog.RegisterAll(host.Runtime, new SceneOptions { Autopilot = true });
            host.Load(SceneCatalog.Game);
            var hud = host.Scene.FindFirst<GameGuiManager>()!;
            Assert.True(host.RunUntil(() => hud.Outcome is not null, 60 * 300), "the drive never ended");
            return (hud.Outcome, host.Frames, GameManager.SharedManager(host.Runtime)!.trainController!.DistanceTraveled);
        }

        var runs = await Task.WhenAll(
            Task.Factory.StartNew(Drive, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default),
            Task.Factory.StartNew(Drive, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default));

        Assert.Equal(GameGuiManager.FirstCompleteText, runs[0].Outcome);
        Assert.Equal(runs[0], runs[1]);
    }
}
