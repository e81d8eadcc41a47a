/*
 * Drives the settings screen through simulated keys, clicks and slider moves, then checks the
 * stored settings and what they change in the train, mixer, renderer and pause. The constructor
 * loads the game scene and waits for its loading cover to go, so each test starts with the run
 * uncovered. Most tests then call OpenFromThePausePanel, which leaves two layers open, the
 * settings over the pause panel, and these must be left one at a time before the train can move
 * again. Input is followed by frames, because the scene reacts as frames run.
 */
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content.Tests;

/// <summary>The settings screen over the real game scene, worked as a player works it.</summary>
public sealed class SettingsTests : IDisposable
{
    private readonly HeadlessHost _host = Scenes.Host();

    public SettingsTests()
    {
        _host.Load(SceneCatalog.Game);
        // Waits at most 600 frames, ten seconds at 60 a second, so a cover that stays fails here
        // with a message and not later in some unrelated assertion.
        Assert.True(_host.RunUntil(() => !Hud.Covered, 60 * 10), "the loading cover never went");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Looked up afresh on each use, as are Screen and Train, so that a test which loads another
    /// scene does not hold on to objects of the old one.
    /// </summary>
    private GameGuiManager Hud => _host.Scene.FindFirst<GameGuiManager>()!;

    private SettingsScreen Screen => _host.Scene.FindFirst<SettingsScreen>()!;

    private TrainController Train => GameManager.SharedManager(_host.Runtime)!.trainController!;

    /// <summary>
    /// Walks the whole tree and takes the first node of that name, hidden ones included, so a
    /// closed panel can be found and its ActiveSelf read. Throws when nothing matches.
    /// </summary>
    private Node Find(string name) =>
        _host.Scene.Roots.SelectMany(r => r.SelfAndDescendants()).First(n => n.Name == name);

    /// <summary>
    /// A key button is named by its control's enum number in invariant digits. The search stays
    /// inside the settings overlay, so a node elsewhere with the same short name cannot be picked.
    /// </summary>
    private Node KeyButton(DrivingControl control) =>
        Find(SettingsTemplate.OverlayName).SelfAndDescendants().First(n => n.Name == ((int)control).ToString(System.Globalization.CultureInfo.InvariantCulture));

    private void Tap(Key key)
    {
        _host.Input.TapKey(key);
        _host.RunFrames(2);
    }

    /// <summary>Esc for the pause panel, then its settings button.</summary>
    private void OpenFromThePausePanel()
    {
        Tap(Key.Escape);
        _host.Click(Find(GameHud.SettingsName));
        Assert.True(Screen.IsOpen);
    }

    [Fact]
    public void A_key_rebound_on_the_screen_drives_the_train_and_the_old_one_no_longer_does()
    {
        OpenFromThePausePanel();
        _host.Click(KeyButton(DrivingControl.Throttle));
        Assert.Equal(DrivingControl.Throttle, Screen.Waiting);
        Tap(Key.T);
        Assert.Equal("Throttle is now on T", Screen.message!.Text);
        // Done closes the settings and Esc then closes the pause panel. Both must go before
        // driving, since the time scale is 0 while the panel is up.
        _host.Click(Find(SettingsTemplate.DoneName));
        Tap(Key.Escape);
        Assert.False(Find(GameHud.PanelName).ActiveSelf);

        // The old key is tried first, from a standstill, so any speed could come only from W.
        // Tried after T, the train would already be moving and the check for exactly 0 would mean
        // nothing.
        _host.Input.HoldKey(Key.W);
        _host.RunSeconds(0.5f);
        Assert.Equal(0f, Train.speed);
        _host.Input.ReleaseKey(Key.W);
        _host.Input.HoldKey(Key.T);
        _host.RunSeconds(0.5f);
        Assert.True(Train.speed > 0, "the rebound key did not drive the train");
        Assert.Equal("T / Up", Find(GameHud.ThrottleName).FindChild("Hint")!.Get<UiText>()!.Text);
        Assert.Equal(KeyCodes.ToCode(Key.T), _host.Settings.GetInt(Preferences.BindingKey(DrivingControl.Throttle)));
    }

    [Fact]
    public void A_taken_key_is_refused_with_the_reason_and_Esc_first_gives_up_the_wait_then_leaves_the_screen()
    {
        OpenFromThePausePanel();
        _host.Click(KeyButton(DrivingControl.Horn));
        // S belongs to Brake, so the horn keeps H. The refusal also ends the wait, which is why
        // the button is clicked again below before Esc is tried.
        Tap(Key.S);
        Assert.Equal("S is already used by Brake; nothing was changed", Screen.message!.Text);
        Assert.Equal(Key.H, Preferences.Binding(_host.Settings, DrivingControl.Horn));
        Assert.Null(Screen.Waiting);

        _host.Click(KeyButton(DrivingControl.Horn));
        Tap(Key.Escape);
        Assert.Null(Screen.Waiting);
        Assert.True(Screen.IsOpen, "Esc while waiting for a key left the screen");
        Assert.Equal(Key.H, Preferences.Binding(_host.Settings, DrivingControl.Horn));

        // With no wait pending, Esc closes the settings alone; the pause panel stays and time
        // remains stopped.
        Tap(Key.Escape);
        Assert.False(Screen.IsOpen);
        Assert.True(Find(GameHud.PanelName).ActiveSelf, "leaving the settings also left the pause panel");
        Assert.Equal(0f, _host.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void No_driving_control_can_take_a_key_that_a_button_of_the_scene_answers_to()
    {
        // Every key on a button that is not itself a driving control: the panels', the ad's, the pause key.
        var driving = new[] { GameHud.ThrottleName, GameHud.BrakeName, GameHud.TurnName, GameHud.HornName };
        // Gathers keys from hidden panels too, since their buttons are in the tree before they are
        // shown. Nodes without a button add nothing.
        var answered = _host.Scene.Roots.SelectMany(r => r.SelfAndDescendants())
            .Where(n => !driving.Contains(n.Name))
            .SelectMany(n => n.Get<UiButton>()?.Keys ?? [])
            .Distinct()
            .ToList();
        // Guards the loops below, which would pass without checking anything if the list were
        // empty.
        Assert.Contains(Key.R, answered);

        foreach (var control in Preferences.Controls)
        {
            foreach (var key in answered)
                Assert.NotNull(Preferences.ConflictOf(_host.Settings, control, key));
        }
    }

    [Fact]
    public void The_volumes_set_the_level_the_mixer_puts_out()
    {
        var mixer = _host.Runtime.Audio;
        mixer.AttachOutput();
        // The engine's rumble plays while the train runs.
        _host.Input.HoldKey(Key.W);
        _host.RunSeconds(1f);
        var full = Level();
        Assert.True(full > 0.01f, $"the engine is not heard ({full})");

        OpenFromThePausePanel();
        _host.Input.SetSliderValue(Find(SettingsTemplate.EngineName), 25);
        _host.RunFrame();
        // A quarter of the level, give or take the rumble's own swell from one stretch to the next.
        Assert.InRange(Level() / full, 0.18f, 0.32f);
        Assert.Equal(25, _host.Settings.GetInt(Preferences.EngineVolumeKey));

        _host.Input.SetSliderValue(Find(SettingsTemplate.MasterName), 0);
        _host.RunFrame();
        Assert.Equal(0f, Level(), 4);

        float Level()
        {
            // Returns the root mean square of the samples: a steady 0.5 gives the root of 0.25,
            // which is 0.5. Only what the buffer holds after the second Render is measured, so a
            // volume change has one stretch to take effect first. The sum is kept in double to
            // limit rounding over 19,200 samples.
            var buffer = new float[2 * 9600];
            mixer.Render(buffer);
            mixer.Render(buffer);
            double sum = 0;
            foreach (var s in buffer)
                sum += s * (double)s;
            return (float)Math.Sqrt(sum / buffer.Length);
        }
    }

    [Fact]
    public void The_main_menu_opens_the_same_screen_and_its_graphics_slider_follows_the_quality_set_there()
    {
        // Replaces the game scene that the constructor loaded.
        _host.Load(SceneCatalog.MainMenu);
        _host.RunFrames(2);
        _host.Click(Find(MainMenuScene.SettingsName));
        Assert.True(Screen.IsOpen);

        _host.Input.SetSliderValue(Find(SettingsTemplate.QualityName), 3);
        _host.RunFrame();

        Assert.Equal(3, _host.Settings.GetInt(ProgressKeys.Graphics));
        Assert.Equal(3, _host.Runtime.Graphics.Quality);
        // This slider is the menu's own, not the one just moved, so it shows that the menu follows
        // the stored quality.
        Assert.Equal(3f, Find(MainMenuScene.GraphicsName).Get<UiSlider>()!.Value);
        Tap(Key.Escape);
        Assert.False(Screen.IsOpen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Losing_the_window_focus_pauses_the_run_unless_turned_off(bool pauseOnFocusLoss)
    {
        if (!pauseOnFocusLoss)
        {
            OpenFromThePausePanel();
            _host.Click(Find(SettingsTemplate.FocusPauseName));
            Assert.Equal("Off", Screen.focusPauseValue!.Text);
            // The first Esc leaves the settings and the second the pause panel, so both cases
            // reach the focus loss with the run going.
            Tap(Key.Escape);
            Tap(Key.Escape);
        }
        Assert.False(Find(GameHud.PanelName).ActiveSelf);

        _host.Runtime.Input.WindowFocused = false;
        _host.RunFrames(2);

        Assert.Equal(pauseOnFocusLoss, Find(GameHud.PanelName).ActiveSelf);
        Assert.Equal(pauseOnFocusLoss ? 0f : 1f, _host.Runtime.Clock.TimeScale);
        if (!pauseOnFocusLoss)
            return;

        // The loss pauses once: resumed while the window still reads as unfocused, the run goes on.
        Tap(Key.Enter);
        _host.RunFrames(10);
        Assert.False(Find(GameHud.PanelName).ActiveSelf, "the pause panel came back while the focus stayed away");
        Assert.Equal(1f, _host.Runtime.Clock.TimeScale);

        // The next loss pauses again.
        _host.Runtime.Input.WindowFocused = true;
        // A frame must run while the window reads as focused; otherwise the flag would go back to
        // false unseen and there would be no new loss to pause on.
        _host.RunFrame();
        _host.Runtime.Input.WindowFocused = false;
        _host.RunFrame();
        Assert.True(Find(GameHud.PanelName).ActiveSelf);
    }

    [Theory]
    [InlineData(SettingsTemplate.GhostName, Preferences.GhostKey)]
    [InlineData(SettingsTemplate.DynamicResolutionName, Preferences.DynamicResolutionKey)]
    [InlineData(SettingsTemplate.SoundCuesName, Preferences.SoundCuesKey)]
    [InlineData(SettingsTemplate.RouteMapName, Preferences.RouteMapKey)]
    public void A_row_that_is_on_unless_turned_off_turns_off_and_on_again_and_the_choice_is_kept(string row, string key)
    {
        OpenFromThePausePanel();
        var caption = Find(row).FindChild("Label")!.Get<UiText>()!;
        Assert.Equal("On", caption.Text);
        _host.Click(Find(row));
        Assert.Equal("Off", caption.Text);
        // The fallback is the opposite of the expected value: a missing key would read 1 here and
        // 0 in the last check, so both pass only if the choice was really stored.
        Assert.Equal(0, _host.Settings.GetInt(key, 1));
        _host.Click(Find(row));
        Assert.Equal("On", caption.Text);
        Assert.Equal(1, _host.Settings.GetInt(key, 0));
    }

    [Fact]
    public void Turning_dynamic_resolution_off_reaches_the_renderer_at_once()
    {
        OpenFromThePausePanel();
        Assert.True(_host.Runtime.Graphics.DynamicResolution);
        _host.Click(Find(SettingsTemplate.DynamicResolutionName));
        Assert.False(_host.Runtime.Graphics.DynamicResolution);
    }

    [Fact]
    public void Every_control_on_the_screen_lies_on_its_card_clear_of_every_other()
    {
        OpenFromThePausePanel();
        _host.RunFrame();
        var card = Find(SettingsTemplate.OverlayName).SelfAndDescendants().First(n => n.Name == "Card").Get<UiBox>()!.ScreenRect;
        var controls = Find(SettingsTemplate.OverlayName).SelfAndDescendants()
            .Where(n => n.Get<UiButton>() is not null || n.Get<UiSlider>() is not null)
            .Select(n => (n.Name, Rect: n.Get<UiBox>()!.ScreenRect)).ToList();

        // Shows that the list holds a known row, so the checks below cannot pass on an empty one.
        Assert.Contains(controls, c => c.Name == SettingsTemplate.SoundCuesName);
        Assert.All(controls, c => Assert.True(card.Contains(c.Rect), $"'{c.Name}' at {c.Rect} lies off the card {card}"));
        for (var i = 0; i < controls.Count; i++)
        {
            // Starting at i + 1 compares each pair once and no control with itself: four controls
            // make six pairs.
            for (var j = i + 1; j < controls.Count; j++)
                Assert.False(controls[i].Rect.Overlaps(controls[j].Rect), $"'{controls[i].Name}' at {controls[i].Rect} overlaps '{controls[j].Name}' at {controls[j].Rect}");
        }
    }
}
