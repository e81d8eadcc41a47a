using System.Globalization;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// The braking coach. On the last segment it notes where and how fast the latest brake
/// application began; after a bad stop it puts one line on the outcome panel: how fast the
/// train left the zone and how far it was from a stand, where braking began, and what to
/// change, drawn from those figures.
/// </summary>
public class BrakingCoach : Component
{
    /// <summary>The node that carries the coach's line; shown with a line only.</summary>
    public Node? panel;

    public UiText? label;

    public GameGuiManager? hud;

    /// <summary>The run coached: its train, where it stands against the zone, and whether it ends in a bad stop.</summary>
    public LevelRun? run;

    public const string RetryHint = "R retries.";

    private bool _wasBraking;

    /// <summary>The throttle was held during the latest brake application, cancelling it out.</summary>
    private bool _throttleWithBrake;

    /// <summary>Where the latest brake application on the last segment began, or null if there was none.</summary>
    public StopReading? BrakingBegan { get; private set; }

    /// <summary>The coach's line after a bad stop, or null.</summary>
    public string? Line { get; private set; }

    protected override void OnStart()
    {
        panel?.SetActive(false);
        if (run is not null)
            run.OutcomeShown += Heard;
    }

    /// <summary>A bad stop gets its line at once, from the speed the train had when the step that ended the run began.</summary>
    private void Heard(RunOutcome outcome)
    {
        if (outcome == RunOutcome.BadStop && Line is null && run?.train is { } train)
            Tell(Advice(train, TrainController.LatestSpeed(Runtime), BrakingBegan, _throttleWithBrake));
    }

    protected override void OnFixedStep()
    {
        if (hud is null || Line is not null || !hud.Driving)
            return;
        var braking = hud.breaking;
        if (braking && run?.Approach() is { } reading)
        {
            if (!_wasBraking)
            {
                BrakingBegan = reading;
                _throttleWithBrake = false;
            }
            _throttleWithBrake |= hud.paddling;
        }
        _wasBraking = braking;
    }

    private void Tell(string line)
    {
        Line = line;
        Log.Info($"coach: {line}");
        if (label is not null)
            label.Text = line;
        panel?.SetActive(true);
    }

    /// <summary>
    /// The line for a train of <paramref name="train"/>'s brake that left the zone at
    /// <paramref name="leftAt"/> m/s, having begun to brake as <paramref name="began"/> read
    /// (null: it never braked on the approach), with the throttle held meanwhile or not.
    /// </summary>
    public static string Advice(TrainController train, float leftAt, StopReading? began, bool throttleWithBrake = false)
    {
        ArgumentNullException.ThrowIfNull(train);
        var past = $"Out of the zone at {Kmh(leftAt)}; on full brake it would stand {Metres(train.BrakingDistance(leftAt))} past it.\n";
        if (began is not { } b || b.Speed <= 0)
            return past + $"No braking on the approach: at {Kmh(leftAt)}, brake {Metres(train.BrakingDistance(leftAt))} before the board. {RetryHint}";
        var where = b.ToZone >= 0 ? $"{Metres(b.ToZone)} before the zone" : $"{Metres(-b.ToZone)} into the zone";
        var need = train.BrakingDistance(b.Speed);
        var late = need - b.ToLimit;
        var advice = late > 0
            ? $"brake {Metres(need - b.ToZone)} earlier, or come in slower"
            : throttleWithBrake ? "let go of the throttle while braking"
            : "hold the brake until the train stands";
        return past + $"Braking began {where} at {Kmh(b.Speed)}: {advice}. {RetryHint}";
    }

    private static string Kmh(float speed) => KmPerHour.Whole(speed).ToString(CultureInfo.InvariantCulture) + " " + KmPerHour.Unit;

    private static string Metres(float metres) => StopReadout.Metres(metres) + " m";
}
