using System.Numerics;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>The ghost of the level's best run, the ghost of a run shared by another player, and the recorder that keeps a better one.</summary>
public static class GhostRun
{
    /// <summary>The two ghosts of a run: the player's own best and the one another player shared.</summary>
    public sealed record Ghosts(GhostTrain Own, GhostTrain Shared);

    public static Ghosts Build(Scene scene, GameGuiManager hud, LevelRun run)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(run);
        var train = run.train ?? throw new ArgumentException("the run has no train", nameof(run));
        // After the train's own components, so it steps right after the train does.
        var recorder = train.Node.Add<GhostRecorder>();
        recorder.hud = hud;
        recorder.run = run;

        var own = Ghost(scene, "Ghost", hud, run, shared: false);
        var shared = Ghost(scene, "Shared ghost", hud, run, shared: true);
        shared.driverLabel = DriverLabel(hud.Node);
        shared.driverPanel = shared.driverLabel.Node.Parent;
        return new Ghosts(own, shared);
    }

    public const string DriverLabelName = "Ghost driver";

    /// <summary>Under the speed dial, in the shared ghost's gold: whose run it is.</summary>
    private static UiText DriverLabel(Node hud)
    {
        var panel = UiKit.Panel(hud, DriverLabelName, UiAnchor.TopLeft, HudLayout.DriverOffset, HudLayout.DriverSize);
        var label = UiKit.Label(panel, "", UiStyle.BodySize, UiStyle.Gold, "Name");
        label.Node.Get<UiBox>()!.Stretch(12, 0, 12, 0);
        label.Alignment = TextAlignment.Left;
        return label;
    }

    private static GhostTrain Ghost(Scene scene, string name, GameGuiManager hud, LevelRun run, bool shared)
    {
        // The ghost's driver on a node of its own, so that it keeps running while the model is hidden.
        var driver = scene.CreateNode(name);
        var tint = shared ? GhostTrainTemplate.SharedTint : GhostTrainTemplate.Tint;
        var parts = GhostTrainTemplate.Build(new TrainLooks(), tint);
        var model = scene.Clone(parts.Model, driver);
        var ghost = driver.Add<GhostTrain>();
        ghost.hud = hud;
        ghost.run = run;
        ghost.model = model;
        ghost.compartments = [.. model.Children];
        ghost.looks = parts.Looks;
        ghost.tint = tint;
        ghost.shared = shared;
        return ghost;
    }
}
