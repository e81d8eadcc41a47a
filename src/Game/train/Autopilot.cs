using System.Globalization;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// The demo driver: works the same on-screen controls a player uses (throttle, brake,
/// turn) to keep a sensible speed, follow the marked route at each junction, and bring
/// the train to a stand inside the final station's stopping zone. In a headless run it ends
/// the program once the outcome panel shows, printing the outcome and the coin balance.
/// </summary>
public class Autopilot : Component
{
    public UiButton? throttle;

    public UiButton? brake;

    public UiButton? turn;

    public GameGuiManager? hud;

    /// <summary>The run driven: its train, the segment it is on, and its outcome.</summary>
    public LevelRun? run;

    /// <summary>The placer that marked the route; without one, the driver takes whichever branch is still open.</summary>
    public BaricatePlacer? route;

    /// <summary>The speed held between stations, in metres per second.</summary>
    public float cruiseSpeed = 14f;

    /// <summary>The speed of the final approach to the station.</summary>
    public float approachSpeed = 6f;

    /// <summary>How far past the last segment's middle the train should come to a stand.</summary>
    public float stopPastMiddle = 8f;

    /// <summary>How far before the stop point the approach speed applies.</summary>
    public float approachDistance = 90f;

    /// <summary>Whether it drives at all: the program chooses a demo drive, and the scene's author hands the choice on.</summary>
    public bool engaged;

    /// <summary>Whether to end the program once the outcome shows, in a headless run.</summary>
    public bool quitWhenDone = true;

    private bool _reported;

    public bool Driving => engaged;

    protected override void OnStart()
    {
        if (run is not null)
            run.OutcomeShown += Heard;
    }

    protected override void OnFixedStep()
    {
        if (!Driving || run is not { train: { Alive: true } train })
            return;
        if (run.Outcome is not null)
        {
            Hold(throttle, false);
            Hold(brake, false);
            return;
        }
        var segment = run.Segment;
        if (segment?.pathCurve is not { } curve)
            return;

        var wanted = cruiseSpeed;
        var margin = 1.5f;
        if (segment.connectedPath.Count == 0)
        {
            var stopAt = curve.Length / 2 + stopPastMiddle;
            var remaining = stopAt - train.DistanceTraveled;
            // Braking takes 2 × decellaration off every second; stop with a little room to spare.
            var brakingDistance = train.speed * train.speed / (4 * train.decellaration);
            wanted = remaining <= approachDistance ? approachSpeed : cruiseSpeed;
            if (remaining <= brakingDistance + train.speed * Clock.FixedStep * 2)
                wanted = 0;
            margin = 0.2f;
        }
        else
        {
            Hold(turn, ChooseTurn(route, segment));
        }

        // Throttle and brake each switch on outside a band round the wanted speed and off once
        // it is reached, so the controls are not pumped step after step.
        var throttleOn = wanted > 0 && (train.speed < wanted - margin || (throttle?.IsHeld == true && train.speed < wanted));
        var brakeOn = (wanted == 0 && train.speed > 0) || train.speed > wanted + margin || (brake?.IsHeld == true && train.speed > wanted);
        Hold(throttle, throttleOn && !brakeOn);
        Hold(brake, brakeOn);
    }

    /// <summary>Reports the outcome as the panel says it, and ends a headless run.</summary>
    private void Heard(RunOutcome outcome)
    {
        if (!Driving || _reported)
            return;
        _reported = true;
        var coins = Settings.GetInt(ProgressKeys.Coins, 0).ToString(CultureInfo.InvariantCulture);
        Log.Info($"autopilot: {(hud?.Outcome ?? outcome.ToString()).Replace('\n', ' ')}");
        Log.Info($"autopilot: coins {coins}");
        if (quitWhenDone && Runtime.Launch.Headless)
            Runtime.Quit();
    }

    /// <summary>
    /// Whether to hold the turn control: where the route is marked, exactly when it takes
    /// successor 1; elsewhere only when successor 0 is closed (its curve gone or hidden)
    /// and successor 1 is open.
    /// </summary>
    private static bool ChooseTurn(BaricatePlacer? route, PathData segment)
    {
        if (segment.connectedPath.Count < 2)
            return false;
        if (route is { Alive: true } && route.ChosenBranch(segment) is var chosen and >= 0)
            return chosen == 1;
        return !IsOpen(segment.connectedPath[0]) && IsOpen(segment.connectedPath[1]);
    }

    private static bool IsOpen(PathData segment) =>
        segment.pathCurve is { Alive: true } curve && !curve.Node.RemovalPending && curve.Node.ActiveInHierarchy;

    private void Hold(UiButton? button, bool held)
    {
        if (button is null || button.IsHeld == held)
            return;
        if (held)
            Runtime.Ui.Press(button);
        else
            Runtime.Ui.Release(button);
    }
}
