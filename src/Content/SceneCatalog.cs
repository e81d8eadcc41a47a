using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>The game's scenes by build index.</summary>
public static class SceneCatalog
{
    // The game's own navigation says which index is which; the catalogue builds what it names.
    public const int MainMenu = GameManager.MainSceneIndex;
    public const int LevelSelect = GameManager.LevelSceneIndex;
    public const int Market = GameManager.MarketSceneIndex;
    public const int Game = GameManager.GameSceneIndex;

    /// <summary>The sandbox of the test-map tools; not reached from the menus, so the game's navigation has no index for it.</summary>
    public const int TrackWorkshop = 4;

    /// <summary>Where the game starts: the main menu, or the game itself where there is no menu to start from.</summary>
    public static int StartScene(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.HasScene(MainMenu) ? MainMenu : Game;
    }

    /// <summary>Makes every authored scene loadable on <paramref name="runtime"/>, built as <paramref name="options"/> asks.</summary>
    public static void RegisterAll(Runtime runtime, SceneOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        // The game's stored values keep to what the game can produce, whichever scene reads them first.
        ProgressKeys.Hold(runtime.Settings);
        options ??= new SceneOptions();
        runtime.RegisterScene(MainMenu, MainMenuScene.Name, MainMenuScene.Build);
        runtime.RegisterScene(LevelSelect, LevelSelectScene.Name, LevelSelectScene.Build);
        runtime.RegisterScene(Market, MarketScene.Name, MarketScene.Build);
        runtime.RegisterScene(Game, GameScene.Name, scene => GameScene.Build(scene, options));
        runtime.RegisterScene(TrackWorkshop, TrackWorkshopScene.Name, TrackWorkshopScene.Build);
    }
}
