using System.Numerics;
using Branchline.Content;
using Branchline.Desktop.TestScenes;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Desktop.Tests.Support;

/// <summary>
/// Where a scene's controls are in a window of the virtual display's size, read from the
/// scene itself as the program lays it out, so that a click aims where the control is.
/// </summary>
internal static class SceneTargets
{
    /// <summary>
    /// The centre of the control <paramref name="name"/> of a game scene, with the settings
    /// <paramref name="settings"/> writes, once <paramref name="show"/> has brought it up.
    /// </summary>
    public static (int X, int Y) Where(int scene, string name, Action<Scene>? show = null, Action<SettingsStore>? settings = null) =>
        Where(scene, s => Named(s.Roots, name), show, settings);

    /// <summary>The centre of the control that <paramref name="find"/> picks in a game scene, as above.</summary>
    public static (int X, int Y) Where(int scene, Func<Scene, Node> find, Action<Scene>? show = null, Action<SettingsStore>? settings = null) =>
        Centre(Rect(runtime =>
        {
            settings?.Invoke(runtime.Settings);
            SceneCatalog.RegisterAll(runtime);
            runtime.LoadSceneNow(scene);
        }, find, show));

    /// <summary>The outcome panel as a completed drive leaves it: Next level, with Race ghost beside it.</summary>
    public static void CompletedDrive(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.FindFirst<GameGuiManager>()!.GameComplete();
        scene.AllNodes().First(n => n.Name == GhostRun.RaceName).SetActive(true);
    }

    /// <summary>The first active node called <paramref name="name"/> at or under <paramref name="roots"/>.</summary>
    public static Node Named(IEnumerable<Node> roots, string name) =>
        roots.SelectMany(r => r.SelfAndDescendants()).First(n => n.Name == name && n.ActiveInHierarchy);

    /// <summary>The centre of the control <paramref name="name"/> of a desktop test scene.</summary>
    public static (int X, int Y) Where(string testScene, string name) => Centre(RectIn(testScene, name));

    /// <summary>The rectangle of the control <paramref name="name"/> of a desktop test scene.</summary>
    public static Rect RectIn(string testScene, string name)
    {
        if (!TestSceneRegistry.TryGet(testScene, out var build))
            throw new ArgumentException($"no test scene is called '{testScene}'", nameof(testScene));
        return Rect(runtime => runtime.LoadScene(build, testScene), s => Named(s.Roots, name), show: null);
    }

    private static Rect Rect(Action<Runtime> load, Func<Scene, Node> find, Action<Scene>? show)
    {
        using var host = new HeadlessHost(new RuntimeOptions { EchoLog = false, Seed = 1 });
        host.Runtime.Graphics.ScreenSize = new Vector2(VirtualDisplay.Width, VirtualDisplay.Height);
        load(host.Runtime);
        host.RunFrame();
        show?.Invoke(host.Scene);
        host.RunFrames(2);
        return UiBox.ScreenRectOf(find(host.Scene));
    }

    private static (int X, int Y) Centre(Rect rect) => ((int)rect.Center.X, (int)rect.Center.Y);
}
