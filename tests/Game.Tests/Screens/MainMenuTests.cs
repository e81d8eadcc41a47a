/*
 * Drives the main menu in a headless host: Start loads a scene with the menu, its quality slider
 * and a three-part train, then a test moves the slider or calls a button's handler and reads back
 * settings, runtime requests and labels. Settings the menu is to find must be written before
 * Start, because it reads them while its scene starts. A scene request stays pending until a frame
 * is run.
 */
using Branchline.Engine;

namespace Branchline.Game.Tests.Screens;

public sealed class MainMenuTests : IDisposable
{
    private readonly ScreenHost _screen = new();
    private MainGuiManager _menu = null!;
    private UiSlider _slider = null!;
    private StageModel _model = null!;

    public void Dispose() => _screen.Dispose();

    private void Start(bool wholeNumbers = true)
    {
        _screen.Host.Load(scene =>
        {
            scene.CreateNode("GameManager").Add<GameManager>();
            ScreenHost.Sounds(scene);
            _model = new StageModel(scene);
            var canvas = scene.CreateNode("Menu");
            canvas.Add<Canvas>();
            _menu = canvas.Add<MainGuiManager>();
            _slider = canvas.CreateChild("Graphics").Add<UiSlider>();
            _slider.Max = 3;
            _slider.WholeNumbers = wholeNumbers;
            // Without this binding a moved slider would not reach GFXSET, and the quality would
            // keep its starting value.
            _slider.OnValueChanged.Add(new Binding(_menu, nameof(MainGuiManager.GFXSET)));
            _menu.GXSLID = _slider;
            _menu.playlevel = canvas.CreateChild("Play level").Add<UiText>();
            _menu.Trainparts = _model.Parts;
            _menu.mycolor = StageModel.Colors;
            _menu.datmat = _model.Materials;
        });
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    public void A_first_start_stores_quality_one_and_later_starts_show_the_stored_level_writing_nothing(int? stored, int shown)
    {
        // With null the key stays absent, which is what makes the case a first start.
        if (stored is { } level)
            _screen.Settings.SetInt("MYGFX", level);
        _screen.Settings.SetInt("COLR_ME", 2);
        // Flushing clears the dirty flag, so the check after Start sees only what the menu itself
        // wrote.
        Assert.True(_screen.Settings.Flush());

        Start();

        Assert.Equal(shown, _slider.Value);
        Assert.Equal(shown, _screen.Host.Runtime.Graphics.Quality);
        // The default of −1 tells a missing key from a stored level 0.
        Assert.Equal(shown, _screen.Settings.GetInt("MYGFX", -1));
        Assert.Equal(stored is null, _screen.Settings.IsDirty);
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(_model.Wears(i, 2)));
    }

    [Theory]
    [InlineData(2.7f, 2)]
    [InlineData(0.4f, 0)]
    [InlineData(3f, 3)]
    public void The_slider_sets_and_stores_its_value_cut_to_a_whole_level(float value, int level)
    {
        // Level 1 is none of the expected results, so a pass cannot come from the starting state.
        _screen.Settings.SetInt("MYGFX", 1);
        // Fractions have to reach the handler: 2.7 must end as 2, where rounding would give 3.
        Start(wholeNumbers: false);

        _screen.Host.Input.SetSliderValue(_slider.Node, value);
        _screen.Host.RunFrame();

        Assert.Equal(level, _screen.Host.Runtime.Graphics.Quality);
        Assert.Equal(level, _screen.Settings.GetInt("MYGFX"));
    }

    [Theory]
    [InlineData(nameof(MainGuiManager.PlayBtnAction), 3, true, false)]
    [InlineData(nameof(MainGuiManager.LevelBtnAction), 1, true, false)]
    [InlineData(nameof(MainGuiManager.BuyBtnAction), 2, false, false)]
    [InlineData(nameof(MainGuiManager.QuitBtnAction), null, true, true)]
    public void Each_button_asks_for_its_scene_with_or_without_the_click_sound(string operation, int? scene, bool click, bool quit)
    {
        Start();

        typeof(MainGuiManager).GetMethod(operation)!.Invoke(_menu, null);

        Assert.Equal(scene, _screen.Host.Runtime.PendingSceneLoad);
        Assert.Equal(click, _screen.ClickPlaying);
        Assert.Equal(quit, _screen.Host.Runtime.QuitRequested);
        // The click plays in the menu scene, before the request takes effect.
        Assert.True(_menu.Alive);
    }

    /// <summary>
    /// A stored val of 3 leads to level 4, and no val leads to level 1. At 50 the level stays at 50
    /// and replay becomes 1.
    /// </summary>
    [Theory]
    [InlineData(null, 1, 0)]
    [InlineData(3, 4, 0)]
    [InlineData(50, 50, 1)]
    public void Play_goes_on_with_the_first_level_not_yet_completed(int? progress, int level, int replay)
    {
        if (progress is { } p)
            _screen.Settings.SetInt("val", p);
        Start();
        Assert.Equal($"Level {level}", _menu.playlevel!.Text);

        _menu.PlayBtnAction();
        // The frame carries out the pending load, which works because ScreenHost registers scene
        // indexes 0 to 3.
        _screen.Host.RunFrame();

        Assert.Equal("scene 3", _screen.Host.Scene.Name);
        Assert.Equal(level, _screen.Settings.GetInt("CurrentLevel"));
        Assert.Equal(level - 1, _screen.Settings.GetInt("Mykey"));
        Assert.Equal(replay, _screen.Settings.GetInt("replay"));
        Assert.Equal(level, _screen.Settings.GetInt("MaxLevel", 1));
    }
}
