using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>
/// What a run of a level must have been driven on to replay there, found by laying the level: the
/// game scene built for it in a runtime of its own, without a window, a data folder or a sound,
/// so that nothing of the running game or the player's progress is touched.
/// </summary>
public static class LevelRailway
{
    public static GhostIdentity IdentityOf(int level)
    {
        using var host = new HeadlessHost(new RuntimeOptions { EchoLog = false, Seed = 1 });
        SceneCatalog.RegisterAll(host.Runtime);
        PlayedLevel.Start(host.Settings, level);
        host.Load(SceneCatalog.Game);
        var run = host.Scene.FindFirst<LevelRun>() ?? throw new InvalidOperationException("the game scene has no run");
        var root = run.Segment ?? throw new InvalidOperationException("the game scene has no railway");
        var train = run.train ?? throw new InvalidOperationException("the game scene has no train");
        // A recorded run takes its fingerprint on the first fixed step, once every part of the scene has started.
        host.RunFrame();
        return GhostIdentity.Here(host.Scene, host.Settings, root, train, Clock.FixedStep);
    }
}
