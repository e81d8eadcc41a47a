using System.Globalization;
using Branchline.Content;
using Branchline.Desktop.Tests.Support;
using Branchline.Game;

namespace Branchline.Desktop.Tests.Game;

/// <summary>The game scene in a real window, driven with a real keyboard and pointer.</summary>
[Collection(TimedWindowCollection.Name)]
public sealed class GameWindowTests : IClassFixture<VirtualDisplay>
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>Frames the program runs before it saves its screenshot and ends: about ten seconds.</summary>
    private const int Frames = 600;

    private readonly VirtualDisplay _display;

    public GameWindowTests(VirtualDisplay display) => _display = display;

    [WindowFact]
    public void The_throttle_key_sets_the_train_going_on_its_track_and_the_buttons_give_way_to_the_key_strip()
    {
        var (shot, run) = Drive(window => window.HoldKey("w", ThrottleHold));

        Assert.Equal(0, run.ExitCode);
        Assert.DoesNotContain("error", run.Log, StringComparison.OrdinalIgnoreCase);
        Assert.True(GaugeLit(shot) > 400, $"the speed gauge shows no speed ({GaugeLit(shot)} lit pixels)\n{run}");
        // Between the dial and the card over the track, which the drive may bring up.
        var sky = shot.Mean(0.17f, 0.02f, 0.32f, 0.12f);
        Assert.True(sky.B > 150 && sky.B > sky.R + 15, $"the top is {sky}, not sky");
        Assert.False(ButtonsShown(shot), $"the on-screen buttons stayed while the keys drove\n{run}");
        var strip = shot.Mean(0.2f, 0.925f, 0.8f, 0.955f);
        Assert.True(strip.R + strip.G + strip.B < 3 * 90, $"no key strip along the bottom: {strip}");
        Assert.True(RedLivery(shot) > 2000, $"the red train is not in view ({RedLivery(shot)} pixels)");
    }

    [WindowFact]
    public void The_buttons_come_back_when_the_pointer_moves_after_driving_by_keys()
    {
        var (shot, run) = Drive(window =>
        {
            Then(() => window.HoldKey("w", ThrottleHold));
            Then(() => window.MovePointer(640, 300));
            window.MovePointer(700, 340);
        });

        Assert.Equal(0, run.ExitCode);
        Assert.True(ButtonsShown(shot), $"the on-screen buttons did not come back with the pointer\n{run}");
    }

    [WindowFact]
    public void F1_opens_the_help_page()
    {
        var (shot, run) = Drive(window => window.Key("F1"));

        Assert.Equal(0, run.ExitCode);
        Assert.True(HelpShown(shot), $"no help page after F1\n{run}");
    }

    [WindowFact]
    public void Esc_closes_the_help_page_and_the_run_stays_paused_as_the_page_left_it()
    {
        var (shot, run) = Drive(window =>
        {
            Then(() => window.Key("F1"));
            // The throttle held under the page gains no speed.
            Then(() => window.HoldKey("w", 1));
            window.Key("Escape");
        });

        Assert.Equal(0, run.ExitCode);
        Assert.False(HelpShown(shot), $"the help page stayed up after Esc\n{run}");
        Assert.True(PanelShown(shot), $"the pause panel went with the help page\n{run}");
        Assert.True(GaugeLit(shot) < 50, $"the train ran on under the help page ({GaugeLit(shot)} lit pixels)\n{run}");
    }

    [WindowFact]
    public void Holding_the_throttle_button_with_the_pointer_sets_the_train_going()
    {
        var (shot, run) = Drive(window => window.HoldPointer(Throttle.X, Throttle.Y, ThrottleHold));

        Assert.Equal(0, run.ExitCode);
        Assert.True(GaugeLit(shot) > 400, $"the speed gauge shows no speed after the pointer held the throttle\n{run}");
    }

    [WindowFact]
    public void A_tap_with_no_hold_pauses_the_run_and_another_resumes_it()
    {
        var (shot, run) = Drive(window =>
        {
            Then(() => window.Tap(Pause.X, Pause.Y));
            // Paused: the throttle held now gains no speed.
            Then(() => window.HoldKey("w", 1));
            window.Tap(Resume.X, Resume.Y);
        });

        Assert.Equal(0, run.ExitCode);
        Assert.False(PanelShown(shot), $"the pause panel is still up: the tap on resume was lost\n{run}");
        Assert.True(GaugeLit(shot) < 50, $"the train gained speed: the tap on pause was lost ({GaugeLit(shot)} lit pixels)\n{run}");
    }

    [WindowFact]
    public void Esc_opens_the_pause_panel_and_closes_it_again()
    {
        var (shot, run) = Drive(window =>
        {
            Then(() => window.Key("Escape"));
            Then(() => window.HoldKey("w", 1));
            window.Key("Escape");
        });

        Assert.Equal(0, run.ExitCode);
        Assert.False(PanelShown(shot), $"the second Esc left the pause panel up\n{run}");
        Assert.True(GaugeLit(shot) < 50, $"the train gained speed: the first Esc did not pause ({GaugeLit(shot)} lit pixels)\n{run}");
    }

    [WindowFact]
    public void A_key_rebound_on_the_settings_screen_drives_the_train()
    {
        var (shot, run) = Drive(window =>
        {
            Then(() => window.Key("Escape"));
            // O opens the settings from the pause panel; the throttle's key button is the first on the right.
            Then(() => window.Key("o"));
            Then(() => window.Click(ThrottleKey.X, ThrottleKey.Y));
            Then(() => window.Key("t"));
            Then(() => window.Key("Escape"));
            Then(() => window.Key("Escape"));
            window.HoldKey("t", ThrottleHold);
        });

        Assert.Equal(0, run.ExitCode);
        Assert.False(PanelShown(shot), $"a panel is still up\n{run}");
        Assert.True(GaugeLit(shot) > 400, $"the rebound key did not set the train going ({GaugeLit(shot)} lit pixels)\n{run}");
        Assert.Contains("\"KeyThrottle\": 84", File.ReadAllText(run.SettingsPath), StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_press_that_slides_off_the_pause_button_and_lets_go_outside_does_not_pause()
    {
        var (shot, run) = Drive(window =>
        {
            window.Drag(Pause.X, Pause.Y, 900, 300);
            window.HoldKey("w", ThrottleHold);
        });

        Assert.Equal(0, run.ExitCode);
        Assert.False(PanelShown(shot), $"letting go outside the pause button still paused\n{run}");
        Assert.True(GaugeLit(shot) > 400, $"the run stood still after the press slid off ({GaugeLit(shot)} lit pixels)\n{run}");
    }

    /// <summary>
    /// How long a drive holds the throttle: enough for a good part of top speed, little enough
    /// that the train is still short of the first junction's barricade when the last frame is
    /// taken, however slowly a loaded machine draws the dressed level.
    /// </summary>
    private const double ThrottleHold = 0.4;

    /// <summary>
    /// One step at a time, as a person goes: each waits a moment for what the one before
    /// opened, so that two steps never land in the same frame.
    /// </summary>
    private static void Then(Action step)
    {
        step();
        Thread.Sleep(300);
    }

    // The pause button, the throttle, the pause panel's resume button and the settings screen's
    // throttle key, read from the game scene in a window of the display's size.
    private static readonly (int X, int Y) Pause = SceneTargets.Where(SceneCatalog.Game, GameHud.PauseName);
    private static readonly (int X, int Y) Throttle = SceneTargets.Where(SceneCatalog.Game, GameHud.ThrottleName);
    private static readonly (int X, int Y) Resume = SceneTargets.Where(SceneCatalog.Game, GameHud.ResumeName, s => s.FindFirst<GameGuiManager>()!.ShowPauseMenu());
    private static readonly (int X, int Y) ThrottleKey = SceneTargets.Where(
        SceneCatalog.Game,
        s => SceneTargets.Named([s.Find(SettingsTemplate.OverlayName)!], ((int)DrivingControl.Throttle).ToString(CultureInfo.InvariantCulture)),
        s => s.FindFirst<SettingsScreen>()!.Open());

    /// <summary>The panel's dark card covers the middle of the screen above its buttons.</summary>
    private static bool PanelShown(Screenshot shot)
    {
        var card = shot.Mean(0.3f, 0.28f, 0.7f, 0.32f);
        return card.R + card.G + card.B < 3 * 70;
    }

    /// <summary>The red brake and green throttle buttons in the bottom corners.</summary>
    private static bool ButtonsShown(Screenshot shot)
    {
        var brake = shot.Mean(0.04f, 0.8f, 0.17f, 0.9f);
        var throttle = shot.Mean(0.83f, 0.8f, 0.96f, 0.9f);
        return brake.R > 1.8f * brake.G && throttle.G > 1.3f * throttle.R;
    }

    /// <summary>The gold heading of the help page's right column ("On the line").</summary>
    private static bool HelpShown(Screenshot shot) => shot.Count(665, 85, 810, 115, p => p.R > 200 && p.G > 140 && p.G < 200 && p.B < 100) > 60;

    /// <summary>Starts the game scene, lets <paramref name="drive"/> work the window once the level is up, and returns the last frame.</summary>
    private (Screenshot Shot, RunResult Run) Drive(Action<WindowControl> drive)
    {
        Assert.True(_display.Available, _display.Problem);
        var folder = ProgramRun.NewDataFolder();
        var file = Path.Combine(folder, "game.png");
        using var program = ProgramRun.Start(_display.Name, ["--scene", "3", "--quality", "1", "--frames", N(Frames), "--screenshot", file], folder);
        var window = WindowControl.Find(_display.Name!, "Branchline", TimeSpan.FromSeconds(60));
        Assert.NotNull(window);
        // The loading covers take the pointer until the level is ready; then the scene says so.
        Assert.True(program.WaitForOutput("game: ready to drive", TimeSpan.FromSeconds(60)), "the level never got ready to drive");
        Thread.Sleep(300);
        drive(window);
        var run = program.WaitForExit(Timeout);
        Assert.True(File.Exists(file), run.ToString());
        return (Screenshot.Load(file), run);
    }

    /// <summary>Pixels of the gauge's amber ring in the speed dial at the top left.</summary>
    private static int GaugeLit(Screenshot shot) => shot.Count(20, 20, 210, 210, p => p.R > 200 && p.G > 140 && p.G < 215 && p.B < 110);

    /// <summary>Pixels of the train's red livery.</summary>
    private static int RedLivery(Screenshot shot) => shot.Count(200, 200, 1080, 720, p => p.R > 120 && p.R > 2.2f * p.G && p.R > 2.2f * p.B);

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);
}
