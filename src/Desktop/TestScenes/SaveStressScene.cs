using System.Globalization;
using Branchline.Engine;

namespace Branchline.Desktop.TestScenes;

/// <summary>
/// Changes a stored counter every frame, so that every frame ends in a save, and logs each
/// save once it is on disk: a test can stop the program at any moment and hold the file
/// to the last save the program confirmed.
/// </summary>
public static class SaveStressScene
{
    public const string Name = "save-stress";

    /// <summary>The settings key of the counter; it goes on from its stored value.</summary>
    public const string CounterKey = "stress.count";

    /// <summary>The start of the line logged after each save, followed by the counter saved.</summary>
    public const string SavedLine = "save-stress: saved ";

    [DesktopTestScene(Name)]
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.CreateNode("Counter").Add<Counter>();
    }

    private sealed class Counter : Component
    {
        protected override void OnStart()
        {
            Settings.Saved += OnSaved;
            Log.Info($"save-stress: running from {Settings.GetInt(CounterKey).ToString(CultureInfo.InvariantCulture)}");
        }

        protected override void OnFrame() => Settings.AddInt(CounterKey, 1);

        protected override void OnDestroy() => Settings.Saved -= OnSaved;

        private void OnSaved() => Log.Info(SavedLine + Settings.GetInt(CounterKey).ToString(CultureInfo.InvariantCulture));
    }
}
