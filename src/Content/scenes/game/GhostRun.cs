using System.Numerics;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>
/// The ghost of the level's best run (or of the run just driven, when racing it), the ghost of a
/// run shared by another player, the recorder that keeps a better one, each ghost's name line with
/// how far ahead or behind it the player is, and the outcome panel's button that races the run
/// just driven.
/// </summary>
public static class GhostRun
{
    public const string DriverLabelName = "Ghost driver";
    public const string OwnLabelName = "Own ghost";
    public const string GapName = "Gap";
    public const string RaceName = "Race ghost";

    /// <summary>The player's own ghost's name, in a pale blue like its tint.</summary>
    public static readonly Color OwnInk = Color.FromHex(0xA8D4FF);

    /// <summary>The two ghosts of a run: the player's own (best, or last when racing) and the one another player shared.</summary>
    public sealed record Ghosts(GhostTrain Own, GhostTrain Shared);

    public static Ghosts Build(Scene scene, GameGuiManager hud, LevelRun run)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(run);
        var train = run.train ?? throw new ArgumentException("the run has no train", nameof(run));
        // After the train's own components, so it steps right after the train does.
        var recorder = train.Node.Add<GhostRecorder>();
        recorder.hud = hud;
        recorder.run = run;

        var own = Ghost(scene, "Ghost", hud, run, shared: false);
        NameLine(hud.Node, own, run, OwnLabelName, OwnInk);
        var shared = Ghost(scene, "Shared ghost", hud, run, shared: true);
        NameLine(hud.Node, shared, run, DriverLabelName, UiStyle.Gold);
        // One line under the dial, above the route map, names one of them.
        own.rival = shared;
        shared.rival = own;
        RaceButton(hud, recorder, run);
        return new Ghosts(own, shared);
    }

    /// <summary>Under the speed dial: whose run the ghost drives, and beside it how far ahead or behind it the player is.</summary>
    private static void NameLine(Node hud, GhostTrain ghost, LevelRun run, string name, Color ink)
    {
        var panel = UiKit.Panel(hud, name, UiAnchor.TopLeft, HudLayout.DriverOffset, HudLayout.DriverSize);
        panel.Get<UiImage>()!.BlocksPointer = false;
        var label = UiKit.Label(panel, "", UiStyle.BodySize, ink, "Name");
        label.Node.Get<UiBox>()!.Stretch(12, 0, 12, 0);
        label.Alignment = TextAlignment.Left;
        ghost.driverLabel = label;
        ghost.driverPanel = panel;

        var gap = UiKit.Label(panel, "", UiStyle.BodySize, UiStyle.Ink, GapName);
        gap.Node.Get<UiBox>()!.Stretch(12, 0, 12, 0);
        gap.Alignment = TextAlignment.Right;
        gap.Bold = true;
        var gaps = ghost.Node.Add<GhostGap>();
        gaps.ghost = ghost;
        gaps.run = run;
        gaps.readout = gap;
    }

    /// <summary>"Race ghost" in the outcome panel's row of choices, beside next level or restart.</summary>
    private static void RaceButton(GameGuiManager hud, GhostRecorder recorder, LevelRun run)
    {
        var choices = GameHud.ChoicesOf(hud.pausemenu ?? throw new ArgumentException("the HUD has no pause panel", nameof(hud)));
        var button = GameHud.PanelButton(choices, RaceName, "Race ghost", KeyNames.Of(GameKeys.Race), UiStyle.Warm);
        var race = hud.Node.Add<GhostRace>();
        race.recorder = recorder;
        race.run = run;
        race.button = button.Node;
        UiKit.Bind(button.OnClick, race, nameof(GhostRace.Race));
        UiKit.Keys(button, [GameKeys.Race], [PadButton.North]);
        button.Node.SetActive(false);
    }

    private static GhostTrain Ghost(Scene scene, string name, GameGuiManager hud, LevelRun run, bool shared)
    {
        // The ghost's driver on a node of its own, so that it keeps running while the model is hidden.
        var driver = scene.CreateNode(name);
        var tint = shared ? GhostTrainTemplate.SharedTint : GhostTrainTemplate.Tint;
        var parts = GhostTrainTemplate.Build(new TrainLooks(), tint);
        var model = scene.Clone(parts.Model, driver);
        var ghost = driver.Add<GhostTrain>();
        ghost.hud = hud;
        ghost.run = run;
        ghost.model = model;
        ghost.compartments = [.. model.Children];
        ghost.looks = parts.Looks;
        ghost.tint = tint;
        ghost.shared = shared;
        return ghost;
    }
}
