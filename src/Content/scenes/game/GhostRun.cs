using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>The ghost of the level's best run, and the recorder that keeps a better one.</summary>
public static class GhostRun
{
    public static GhostTrain Build(Scene scene, GameGuiManager hud, TrainController train)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(train);
        // After the train's own components, so it steps right after the train does.
        train.Node.Add<GhostRecorder>().hud = hud;

        // The ghost's driver on a node of its own, so that it keeps running while the model is hidden.
        var driver = scene.CreateNode("Ghost");
        var parts = GhostTrainTemplate.Build(new TrainLooks());
        var model = scene.Clone(parts.Model, driver);
        var ghost = driver.Add<GhostTrain>();
        ghost.hud = hud;
        ghost.model = model;
        ghost.compartments = [.. model.Children];
        ghost.looks = parts.Looks;
        ghost.tint = GhostTrainTemplate.Tint;
        return ghost;
    }
}
