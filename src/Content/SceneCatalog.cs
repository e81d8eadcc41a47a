using Branchline.Engine;

namespace Branchline.Content;

/// <summary>The game's scenes by build index.</summary>
public static class SceneCatalog
{
    public const int MainMenu = 0;
    public const int LevelSelect = 1;
    public const int Market = 2;
    public const int Game = 3;
    public const int TrackWorkshop = 4;

    /// <summary>Where the game starts: the main menu, or the game itself where there is no menu to start from.</summary>
    public static int StartScene(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.HasScene(MainMenu) ? MainMenu : Game;
    }

    /// <summary>Makes every authored scene loadable on <paramref name="runtime"/>.</summary>
    public static void RegisterAll(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.RegisterScene(Game, GameScene.Name, GameScene.Build);
        runtime.RegisterScene(TrackWorkshop, TrackWorkshopScene.Name, TrackWorkshopScene.Build);
    }
}
