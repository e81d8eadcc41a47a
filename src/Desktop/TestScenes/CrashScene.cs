using Branchline.Engine;

namespace Branchline.Desktop.TestScenes;

/// <summary>
/// Earns a few coins, then fails in a way nothing in the game catches: on the main thread
/// (its input source throws as the next frame starts) or on a thread of its own. A test looks
/// for the crash report, the progress on disk and the next start's word about the report.
/// </summary>
public static class CrashScene
{
    public const string MainThreadName = "crash";
    public const string OtherThreadName = "crash-thread";

    /// <summary>The coins the scene earns before it fails.</summary>
    public const int Coins = 30;

    /// <summary>The message of the failure, to be found in the report.</summary>
    public const string Message = "the crash scene's failure, as asked";

    [DesktopTestScene(MainThreadName)]
    public static void Build(Scene scene) => Build(scene, otherThread: false);

    /// <summary>The same scene failing on a thread of its own.</summary>
    public static class OnOtherThread
    {
        [DesktopTestScene(OtherThreadName)]
        public static void Build(Scene scene) => CrashScene.Build(scene, otherThread: true);
    }

    private static void Build(Scene scene, bool otherThread)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ColourBoxesScene.Build(scene);
        scene.CreateNode("Failure").Add<Failure>().otherThread = otherThread;
    }

    private sealed class Failure : Component
    {
        public bool otherThread;

        private int _frames;

        protected override void OnFrame()
        {
            if (++_frames == 1)
            {
                Settings.AddInt("Coin_Mine", Coins);
                Log.Info("crash-scene: earned the coins");
            }
            if (_frames != 3)
                return;
            if (otherThread)
                new Thread(static () => throw new InvalidOperationException(Message)).Start();
            else
                Runtime.InputSource = new FailingInput();
        }
    }

    private sealed class FailingInput : IInputSource
    {
        public void Poll(Runtime runtime) => throw new InvalidOperationException(Message);
    }
}
