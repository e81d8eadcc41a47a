using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>The ghost of the level's best run, and the recorder that keeps a better one.</summary>
public static class GhostRun
{
    public static GhostTrain Build(Scene scene, GameGuiManager hud, LevelRun run)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(run);
        var train = run.train ?? throw new ArgumentException("the run has no train", nameof(run));
        // After the train's own components, so it steps right after the train does.
        var recorder = train.Node.Add<GhostRecorder>();
        recorder.hud = hud;
        recorder.run = run;

        // The ghost's driver on a node of its own, so that it keeps running while the model is hidden.
        var driver = scene.CreateNode("Ghost");
        var parts = GhostTrainTemplate.Build(new TrainLooks());
        var model = scene.Clone(parts.Model, driver);
        var ghost = driver.Add<GhostTrain>();
        ghost.hud = hud;
        ghost.run = run;
        ghost.model = model;
        ghost.compartments = [.. model.Children];
        ghost.looks = parts.Looks;
        ghost.tint = GhostTrainTemplate.Tint;
        return ghost;
    }
}
