/*
 * Exercises the game manager as the front for saved progress, outcome callbacks, livery textures
 * and scene changes. Start puts one manager into a fresh headless host, and the tests compare its
 * getters and setters with the raw keys in the host's settings. The manager is also reachable
 * through the static SharedManager, which follows the newest instance, so the tests cannot run
 * side by side. Scene requests are only recorded when made and are carried out by the next
 * RunFrame.
 */
using Branchline.Engine;

namespace Branchline.Game.Tests.Core;

public class GameManagerTests
{
    /// <summary>
    /// Without a folder the settings begin empty; with one, they begin with what an earlier host
    /// saved there. The caller disposes the host.
    /// </summary>
    private static (HeadlessHost Host, GameManager Manager) Start(string? folder = null)
    {
        var host = Fixtures.Host(folder);
        GameManager manager = null!;
        host.Load(scene => manager = scene.CreateNode("GameManager").Add<GameManager>());
        return (host, manager);
    }

    [Fact]
    public void An_empty_store_reads_the_defaults_and_creates_no_key()
    {
        var (host, m) = Start();
        using var _ = host;

        Assert.Equal(1, m.GetCurrentLevel());
        Assert.Equal(1, m.GetMaxLevel());
        Assert.Equal(250, m.GetCurrentMoney());
        Assert.Equal(0, m.GetCurrentSkin());
        Assert.True(m.GetPurchasedSkin(0));
        Assert.False(m.GetPurchasedSkin(3));
        // Reading must not write: the defaults above come from the getters, and the store still
        // holds no key.
        Assert.Equal(0, host.Settings.Count);
        Assert.Equal(0, host.Runtime.Graphics.Quality);
    }

    /// <summary>
    /// With a maximum of 3, choosing level 5 lifts both to 5; with a maximum of 5, choosing level 2
    /// leaves the 5 alone.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 5, 5)]
    [InlineData(5, 2, 2, 5)]
    [InlineData(1, 1, 1, 1)]
    public void Setting_the_current_level_raises_the_maximum_only_when_lower(int max, int level, int expectedCurrent, int expectedMax)
    {
        var (host, m) = Start();
        using var _ = host;
        m.SetMaxLevel(max);

        m.SetCurrentLevel(level);

        Assert.Equal(expectedCurrent, m.GetCurrentLevel());
        Assert.Equal(expectedMax, m.GetMaxLevel());
    }

    [Fact]
    public void The_maximum_level_can_be_lowered_and_skins_are_stored_under_their_number()
    {
        var (host, m) = Start();
        using var _ = host;
        m.SetMaxLevel(5);
        // Unlike SetCurrentLevel, this setter writes what it is given, even when that is lower.
        m.SetMaxLevel(2);
        m.SetPurchasedSkin(3, true);
        m.SetPurchasedSkin(12, false);

        Assert.Equal(2, m.GetMaxLevel());
        // The fallback of -1 tells a stored 0 from a missing key: a skin set to false is written
        // as 0, not left out.
        Assert.Equal(1, host.Settings.GetInt("PurchasedSkin3", -1));
        Assert.Equal(0, host.Settings.GetInt("PurchasedSkin12", -1));
        Assert.True(m.GetPurchasedSkin(3));
        Assert.False(m.GetPurchasedSkin(12));
    }

    [Fact]
    public void Progress_survives_a_restart_on_the_same_folder()
    {
        using var folder = new TempFolder();
        var (first, m) = Start(folder.Path);
        m.SetCurrentLevel(4);
        m.SetCurrentMoney(900);
        m.SetCurrentSkin(2);
        m.SetPurchasedSkin(2, true);
        first.Settings.SetInt("Coin_Mine", 120);
        first.Settings.SetInt("MYGFX", 3);
        first.RunFrame();
        // The first host is closed before the second one opens, so the values read below can only
        // have come through the folder.
        first.Dispose();

        var (second, again) = Start(folder.Path);
        using var _ = second;

        Assert.Equal(4, again.GetCurrentLevel());
        Assert.Equal(4, again.GetMaxLevel());
        Assert.Equal(900, again.GetCurrentMoney());
        Assert.Equal(2, again.GetCurrentSkin());
        Assert.True(again.GetPurchasedSkin(2));
        Assert.Equal(120, second.Settings.GetInt("Coin_Mine"));
        // Choosing level 4 raised the current and maximum levels but not this key, which
        // PlayedLevel reads as the number of levels completed.
        Assert.Equal(0, second.Settings.GetInt("val"));
        // The number written under MYGFX becomes the graphics quality of the next start; an empty
        // store gives 0.
        Assert.Equal(3, second.Runtime.Graphics.Quality);
    }

    [Fact]
    public void Outcome_slots_call_the_one_installed_callback_and_skip_when_empty()
    {
        var (host, m) = Start();
        using var _ = host;
        var calls = new List<string>();

        // No callback is installed yet, so these three calls must pass without an exception and
        // add nothing to the list.
        m.GameOver();
        m.GameOver2();
        m.GameComplete();
        m.gamecomplete = () => calls.Add("first");
        // Assignment replaces the earlier callback instead of adding to it, hence "second" alone
        // in the result.
        m.gamecomplete = () => calls.Add("second");
        m.gameover = () => calls.Add("accident");
        m.GameComplete();
        m.GameOver();

        Assert.Equal(["second", "accident"], calls);
    }

    [Fact]
    public void The_newest_manager_is_the_shared_one()
    {
        var (host, first) = Start();
        using var _ = host;
        Assert.Same(first, GameManager.SharedManager());

        var second = host.Scene.CreateNode("Another").Add<GameManager>();

        Assert.Same(second, GameManager.SharedManager());
    }

    /// <summary>
    /// Three engine and two wagon textures: 7 gives 7 mod 3 = 1 and 7 mod 2 = 1. Negative indexes
    /// wrap from the end, so -1 gives 2 and 1, and -4 gives 2 and 0. The plain C# remainder would
    /// be negative there and could not index a list.
    /// </summary>
    [Theory]
    [InlineData(7, 1, 1)]
    [InlineData(0, 0, 0)]
    [InlineData(2, 2, 0)]
    [InlineData(-1, 2, 1)]
    [InlineData(-4, 2, 0)]
    public void Livery_textures_are_picked_by_index_modulo_each_list(int index, int engineTexture, int wagonTexture)
    {
        var (host, m) = Start();
        using var _ = host;
        Texture Pixel(string name) => new(name, 1, 1, [255, 255, 255, 255]);
        m.enginepic.AddRange([Pixel("e0"), Pixel("e1"), Pixel("e2")]);
        m.bogypic.AddRange([Pixel("w0"), Pixel("w1")]);
        m.enginemat = new Material("engine", Color.White);
        m.bogyMat = new Material("wagon", Color.White);

        m.ChangeBogyColor(index);

        Assert.Same(m.enginepic[engineTexture], m.enginemat.MainTexture);
        Assert.Same(m.bogypic[wagonTexture], m.bogyMat.MainTexture);
    }

    [Fact]
    public void Livery_textures_stay_when_a_list_is_empty()
    {
        var (host, m) = Start();
        using var _ = host;
        // The wagon list stays empty and its material unset. That is enough to leave the engine
        // material unchanged too, although its own list has a texture.
        m.enginepic.Add(new Texture("e0", 1, 1, [0, 0, 0, 255]));
        m.enginemat = new Material("engine", Color.White);

        m.ChangeBogyColor(0);

        Assert.Null(m.enginemat.MainTexture);
    }

    [Fact]
    public void Scene_navigation_asks_for_the_build_index_and_takes_effect_after_the_frame()
    {
        var (host, m) = Start();
        using var _ = host;
        // Each scene brings its own manager, because the one from the scene being left does not
        // survive the load.
        for (var i = 0; i <= 3; i++)
            host.Runtime.RegisterScene(i, $"scene {i}", scene => scene.CreateNode("GameManager").Add<GameManager>());

        m.LoadMarketScene();
        // Until the frame has run the load is only pending, and the old manager is still the
        // shared one.
        Assert.Equal(2, host.Runtime.PendingSceneLoad);
        Assert.Same(m, GameManager.SharedManager());
        host.RunFrame();
        Assert.Equal(2, host.Scene.BuildIndex);
        // The old manager is gone; the new scene's own replaced it.
        Assert.False(m.Alive);
        Assert.NotSame(m, GameManager.SharedManager());

        GameManager.SharedManager()!.LoadGameScene();
        host.RunFrame();
        Assert.Equal(3, host.Scene.BuildIndex);
    }
}
