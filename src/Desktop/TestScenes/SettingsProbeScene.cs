using Branchline.Engine;

namespace Branchline.Desktop.TestScenes;

/// <summary>
/// Counts its frames and stores the count as it is taken down, so that a test can tell
/// from the settings file that the program closed through its proper end.
/// </summary>
public static class SettingsProbeScene
{
    public const string Name = "settings-probe";

    /// <summary>The settings key holding the number of frames the scene ran.</summary>
    public const string FramesKey = "probe.frames";

    [DesktopTestScene(Name)]
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ColourBoxesScene.Build(scene);
        scene.CreateNode("Probe").Add<Probe>();
    }

    private sealed class Probe : Component
    {
        private int _frames;

        protected override void OnFrame()
        {
            if (++_frames == 1)
                Log.Info("settings-probe: running");
        }

        protected override void OnDestroy() => Settings.SetInt(FramesKey, _frames);
    }
}
