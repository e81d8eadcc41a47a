using System.Numerics;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content.Tests;

/// <summary>The controls that follow the device in the player's hand, and the help page, in the real scenes.</summary>
public sealed class ControlsTests : IDisposable
{
    private readonly HeadlessHost _host = Scenes.Host();

    public void Dispose() => _host.Dispose();

    private Node Find(string name) =>
        _host.Scene.Roots.SelectMany(r => r.SelfAndDescendants()).First(n => n.Name == name);

    private GameGuiManager Hud => _host.Scene.FindFirst<GameGuiManager>()!;

    private HelpScreen Help => _host.Scene.FindFirst<HelpScreen>()!;

    private UiGroup Buttons => Find(GameHud.DrivingButtonsName).Get<UiGroup>()!;

    private Node Strip => Find(GameHud.StripName);

    private string Cap(GameAction action) => Find(GameHud.ChipName(action)).FindDescendant("Cap/Key")!.Get<UiText>()!.Text;

    private void Tap(Key key)
    {
        _host.Input.TapKey(key);
        _host.RunFrames(2);
    }

    private void StartLevel()
    {
        _host.Load(SceneCatalog.Game);
        Assert.True(_host.RunUntil(() => !Hud.Covered, 60 * 10), "the loading cover never went");
    }

    [Fact]
    public void The_driving_buttons_fade_while_keys_or_the_pad_drive_and_the_strip_names_what_drives_until_the_pointer_moves()
    {
        StartLevel();
        Assert.Equal(1f, Buttons.Opacity);
        Assert.False(Strip.ActiveSelf);

        _host.Input.HoldKey(Key.W);
        _host.RunSeconds(1);
        _host.Input.ReleaseKey(Key.W);
        Assert.Equal(0f, Buttons.Opacity);
        Assert.True(Strip.ActiveSelf);
        Assert.Equal("W", Cap(GameAction.Throttle));
        Assert.Equal("F1", Cap(GameAction.Help));
        // Faded is only a look: the keys still work the buttons they belong to.
        Assert.True(GameManager.SharedManager()!.trainController!.speed > 0);

        _host.Input.HoldPad(PadButton.LeftTrigger);
        _host.RunFrames(2);
        _host.Input.ReleasePad(PadButton.LeftTrigger);
        _host.RunFrames(2);
        Assert.Equal("RT", Cap(GameAction.Throttle));
        Assert.Equal("LB", Cap(GameAction.CameraView));
        // The pad has no help button: its chip steps out of the strip.
        Assert.False(Find(GameHud.ChipName(GameAction.Help)).ActiveSelf);
        // The pause panel's buttons name their own keys: the strip gives way to it while it is up.
        Hud.ShowPauseMenu();
        _host.RunFrames(2);
        Assert.False(Strip.ActiveSelf);
        Hud.Resume();
        _host.RunFrames(2);
        Assert.True(Strip.ActiveSelf);

        _host.Input.MovePointer(new Vector2(300, 300));
        _host.RunSeconds(1);
        Assert.Equal(1f, Buttons.Opacity);
        Assert.False(Strip.ActiveSelf);
    }

    [Fact]
    public void The_strip_and_the_help_page_name_a_key_rebound_on_the_settings_screen()
    {
        _host.Settings.SetInt(Preferences.BindingKey(DrivingControl.Throttle), KeyCodes.ToCode(Key.T));
        StartLevel();
        Tap(Key.T);
        Assert.Equal("T", Cap(GameAction.Throttle));
        Tap(ControlGuide.HelpKey);
        var row = Array.IndexOf(Help.actions, GameAction.Throttle);
        Assert.Equal("T / Up", Help.keyCaps[row].Text);
        Assert.Equal("RT", Help.padCaps[row].Text);
    }

    [Theory]
    [InlineData(SceneCatalog.MainMenu)]
    [InlineData(SceneCatalog.Game)]
    public void F1_opens_the_help_page_over_the_screen_and_Esc_closes_it(int scene)
    {
        if (scene == SceneCatalog.Game)
            StartLevel();
        else
            _host.Load(scene);
        _host.RunFrames(2);
        Tap(ControlGuide.HelpKey);
        Assert.True(Help.IsOpen);
        if (scene == SceneCatalog.Game)
        {
            // A run does not go on under the page.
            Assert.True(Hud.PanelShown);
            Assert.Equal(0f, _host.Runtime.Clock.TimeScale);
        }
        // The page covers the screen's own keys: Enter does not resume, M does not leave.
        Tap(Key.Enter);
        Tap(Key.M);
        Assert.True(Help.IsOpen);
        Assert.Equal(scene, _host.Scene.BuildIndex);

        Tap(Key.Escape);
        Assert.False(Help.IsOpen);
        Assert.Equal(scene, _host.Scene.BuildIndex);
        if (scene == SceneCatalog.Game)
            Assert.True(Hud.PanelShown, "the Esc that closed the page also closed the pause panel");

        // The screen's Help button opens it too.
        _host.Click(Find(scene == SceneCatalog.Game ? GameHud.HelpName : MainMenuScene.HelpName));
        Assert.True(Help.IsOpen);
        Tap(ControlGuide.HelpKey);
        Assert.False(Help.IsOpen);
    }
}
