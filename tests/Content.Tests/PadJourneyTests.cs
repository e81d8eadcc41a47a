/*
 * Plays through the menus, one level and the market using pad buttons alone. Press and FocusOn
 * work the menus, while Drive holds and releases the triggers frame by frame until the level has
 * an outcome. The stages depend on each other: coins earned on the level count towards the balance
 * checked after the purchase.
 */
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content.Tests;

/// <summary>A player with only a gamepad in hand: through the menus, a whole level, back, and into the market.</summary>
public sealed class PadJourneyTests : IDisposable
{
    private readonly HeadlessHost _host = Scenes.Host();

    public void Dispose() => _host.Dispose();

    private UiControl? Focused => _host.Runtime.Ui.Focused;

    /// <summary>
    /// Holds the button for two frames and leaves it up for two more. Without the released frames,
    /// two presses of the same button could run together as one long hold.
    /// </summary>
    private void Press(PadButton button)
    {
        _host.Input.HoldPad(button);
        _host.RunFrames(2);
        _host.Input.ReleasePad(button);
        _host.RunFrames(2);
    }

    /// <summary>Moves the focus with the pad's cross until it rests on the control named <paramref name="name"/>, trying each way in turn.</summary>
    private void FocusOn(string name)
    {
        if (Focused is null)
            Press(PadButton.DpadDown);
        PadButton[] ways = [PadButton.DpadDown, PadButton.DpadRight, PadButton.DpadUp, PadButton.DpadLeft];
        // Gives each direction 20 presses in turn: tries 0 to 19 go down, 20 to 39 right, 40 to 59
        // up and 60 to 79 left. It stops as soon as the control is reached, and the check below
        // reports where the focus ended if it never is.
        for (var tries = 0; tries < 80 && Focused?.Node.Name != name; tries++)
            Press(ways[tries / 20 % ways.Length]);
        Assert.Equal(name, Focused?.Node.Name);
    }

    [Fact]
    public void The_pad_alone_plays_a_level_from_the_main_menu_to_its_completion_back_and_buys_a_livery()
    {
        _host.Settings.SetInt(ProgressKeys.Coins, 300);
        _host.Load(SceneCatalog.MainMenu);
        _host.RunFrames(2);

        FocusOn(MainMenuScene.LevelsName);
        Press(PadButton.South);
        Assert.Equal(SceneCatalog.LevelSelect, _host.Scene.BuildIndex);

        _host.RunFrames(2);
        FocusOn("0");
        Press(PadButton.South);
        Assert.Equal(SceneCatalog.Game, _host.Scene.BuildIndex);

        var hud = _host.Scene.FindFirst<GameGuiManager>()!;
        // Waits for at most ten seconds of sixty frames, since driving starts only once the cover
        // is gone.
        Assert.True(_host.RunUntil(() => !hud.Covered, 60 * 10), "the loading cover never went");
        Drive(hud);
        Assert.Equal(GameGuiManager.FirstCompleteText, hud.Outcome);
        Assert.Equal(1, _host.Settings.GetInt(ProgressKeys.Progress));

        // The pad's Back button is the panel's main menu.
        Press(PadButton.Select);
        _host.RunFrames(2);
        Assert.Equal(SceneCatalog.MainMenu, _host.Scene.BuildIndex);

        FocusOn(MainMenuScene.BuyName);
        Press(PadButton.South);
        Assert.Equal(SceneCatalog.Market, _host.Scene.BuildIndex);
        _host.RunFrames(2);
        FocusOn("1");
        Press(PadButton.South);
        FocusOn(MarketScene.AcceptName);
        Press(PadButton.South);
        Assert.Equal(1, _host.Settings.GetInt(ProgressKeys.Livery));
        // The 300 coins stored at the start and 50 gained on the level make 350, less the price of
        // livery 1, which is one PricePerIndex.
        Assert.Equal(350 - MarketMenuManager.PricePerIndex, _host.Settings.GetInt(ProgressKeys.Coins));

        Press(PadButton.East);
        Assert.Equal(SceneCatalog.MainMenu, _host.Scene.BuildIndex);
    }

    /// <summary>
    /// Drives to the final station with the pad's triggers and shoulder: a steady speed, the
    /// marked branch at each junction, and a stand in the stopping zone.
    /// </summary>
    private void Drive(GameGuiManager hud)
    {
        var manager = GameManager.SharedManager()!;
        var train = manager.trainController!;
        var route = _host.Scene.FindFirst<BaricatePlacer>();
        // The limit of 24,000 frames, 400 seconds at sixty a second, ends the loop if the train
        // never finishes; the outcome check in the test then fails.
        for (var frame = 0; frame < 60 * 400 && hud.Outcome is null; frame++)
        {
            // Read again on each frame, because the manager's current segment changes as the train
            // passes a junction.
            var segment = manager.track!;
            var wanted = 12f;
            var last = segment.connectedPath.Count == 0;
            if (last)
            {
                // Aims for a point 8 m past the middle of the last segment.
                var remaining = segment.pathCurve!.Length / 2 + 8f - train.DistanceTraveled;
                // Speed squared over four times the deceleration is the stopping distance when
                // braking at twice that rate. At speed 5 with a deceleration of 2 it is 25 / 8,
                // about 3.1 m, and the tenth of a second added below makes the brake start at
                // about 3.6 m.
                var braking = train.speed * train.speed / (4 * train.decellaration);
                wanted = remaining <= 80f ? 5f : 12f;
                if (remaining <= braking + train.speed * 0.1f)
                    wanted = 0f;
            }
            // The shoulder stays held for the whole segment when the marked branch is number 1.
            // With no route placer the comparison is false and the train takes the other way.
            var turn = segment.connectedPath.Count >= 2 && route?.ChosenBranch(segment) == 1;
            Hold(PadButton.RightShoulder, turn);
            Hold(PadButton.RightTrigger, wanted > 0 && train.speed < wanted);
            // Between the wanted speed and 1.5 above it neither trigger is held, so throttle and
            // brake do not alternate on every frame.
            Hold(PadButton.LeftTrigger, (wanted == 0 && train.speed > 0) || train.speed > wanted + 1.5f);
            _host.RunFrame();
        }
        // A trigger still held from the last frame would otherwise carry over into the menu
        // presses that follow.
        _host.Input.ReleaseAll();
        _host.RunFrames(2);
    }

    private void Hold(PadButton button, bool held)
    {
        if (held)
            _host.Input.HoldPad(button);
        else
            _host.Input.ReleasePad(button);
    }
}
