using System.Numerics;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// The player's train. Every fixed step it advances along the segment it is on, moves on
/// to a successor at the segment's end, sets its compartments down on the curves, keeps
/// the run sound going and, on the last segment, reports a level complete or a bad stop.
/// </summary>
public class TrainController : Component
{
    /// <summary>How far past the last segment's middle a train may stand before the stop is a bad one.</summary>
    public const float BadStopMargin = 25f;

    /// <summary>How far before the root segment's middle the lead compartment starts.</summary>
    public const float StartBeforeMiddle = 10f;

    /// <summary>How far above its curve a compartment's origin rides, so the wheels sit on the rails.</summary>
    public const float LiftHeight = 0.75f;

    /// <summary>Points taken from a curve are lifted this far, so the wheels sit on the rails.</summary>
    public static readonly Vector3 Lift = new(0, LiftHeight, 0);

    /// <summary>A following compartment faces a point this far inside the rear end of the one in front.</summary>
    public const float CouplingInset = 1f;

    /// <summary>Half the top speed: the throttle stops at twice this.</summary>
    public float maxSpeed = 10;

    /// <summary>Throttle gain: speed rises by twice this per second while the throttle is held.</summary>
    public float accelaration = 10;

    /// <summary>Brake gain: speed falls by twice this per second while the brake is held.</summary>
    public float decellaration = 10;

    /// <summary>Speed along the track in metres per second; never negative.</summary>
    public float speed = 10;

    private float distanceTraveled;

    /// <summary>The consist, lead compartment (the engine) first.</summary>
    public List<Node> compartmentList = [];

    /// <summary>One length per compartment, measured from their colliders at scene start.</summary>
    public List<float> componentLengths = [];

    /// <summary>While set, the train takes successor 1 at the next segment end.</summary>
    public bool trackchange;

    /// <summary>Lowered by every hazard the train knocks away.</summary>
    public int point = 3;

    /// <summary>Parent of the road layouts; one is switched on at creation.</summary>
    public Node? Road;

    public Node[] Trainparts = [];

    public Color[] mycolor = [];

    public Material[] datmat = [];

    /// <summary>The engine's running sound; its volume follows the speed.</summary>
    public SoundSource? movesond;

    /// <summary>The brake sound; enabled while braking.</summary>
    public SoundSource? brksond;

    /// <summary>Smoke: effect 0 while the engine runs, effect 1 when it is switched off.</summary>
    public ParticleEffect[] pb = [];

    private bool stope;

    /// <summary>The speed at the start of the latest fixed step, in the runtime running now; it keeps its value across scene loads.</summary>
    public static float bi2ch
    {
        get => Runtime.Current is { } runtime ? LatestSpeed(runtime) : 0f;
        set => LatestSpeed(Runtime.RequireCurrent()) = value;
    }

    /// <summary>The speed at the start of the latest fixed step in <paramref name="runtime"/>, as <see cref="bi2ch"/>.</summary>
    public static ref float LatestSpeed(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return ref runtime.Services.GetOrAdd(static () => new SpeedSlot(), ServiceLifetime.Session).speed;
    }

    private Vector3 start;

    private Vector3 End;

    private bool _reportedDeadEnd;

    /// <summary>The controls worked since the last fixed step, which this step's advance consumes.</summary>
    private DriverControls _worked;

    /// <summary>What the latest fixed step consumed: the throttle and brake steps taken before it, and the turn control as it stood.</summary>
    public DriverControls LastStepControls { get; private set; }

    /// <summary>How many fixed steps the train has taken on the track.</summary>
    public int StepCount { get; private set; }

    /// <summary>Distance of the lead compartment's centre from the start of the current segment's curve.</summary>
    public float DistanceTraveled => distanceTraveled;

    /// <summary>Puts the lead compartment's centre at <paramref name="distance"/> on the current segment, for set-ups and tests.</summary>
    internal void SetDistance(float distance) => distanceTraveled = distance;

    /// <summary>The lead compartment's front point, as last placed.</summary>
    public Vector3 FrontPoint => start;

    /// <summary>The lead compartment's rear point, as last placed.</summary>
    public Vector3 RearPoint => End;

    /// <summary>True once the engine's smoke has settled after a stop.</summary>
    public bool SmokeSettled => stope;

    // ---- set-up ------------------------------------------------------------------

    protected override void OnCreate()
    {
        Clock.TimeScale = 1;
        if (Road is not null)
        {
            if (Road.Children.Count == 0)
                Log.Error($"train: the road node '{Road.Name}' has no layouts to choose from");
            else
                Road.Children[Rng.Range(0, Road.Children.Count)].SetActive(true);
        }
        skinselector(Settings.GetInt(ProgressKeys.Livery, 0));
        brksond?.Stop();
    }

    protected override void OnStart()
    {
        if (GameManager.SharedManager(Runtime) is { Alive: true } manager)
            manager.trainController = this;
        foreach (var compartment in compartmentList)
        {
            var collider = compartment?.FindInTree<BoxCollider>();
            if (collider is null)
                Log.Error($"train: compartment '{compartment?.Name}' has no box collider to measure; it counts as 0 m long");
            componentLengths.Add(collider?.Size.Z ?? 0f);
            // The consist moves in fixed steps; show it gliding between them.
            if (compartment is not null)
                Runtime.Smoothing.Add(compartment);
        }
    }

    /// <summary>Applies livery <paramref name="val"/> to every painted part.</summary>
    public void skinselector(int val) => Livery.Apply(Trainparts, val, mycolor, datmat);

    // ---- driving -----------------------------------------------------------------

    /// <summary>One throttle step.</summary>
    public void Accelarate()
    {
        speed = ThrottleStep(speed, Clock.DeltaTime);
        _worked |= DriverControls.Throttle;
        if (movesond is not null)
            movesond.Volume = speed * 0.1f;
        if (brksond is not null)
            brksond.Enabled = false;
    }

    /// <summary>One brake step; the speed comes to exactly 0 and stays there.</summary>
    public void Decelarate()
    {
        speed = BrakeStep(speed, Clock.DeltaTime);
        _worked |= DriverControls.Brake;
        if (movesond is not null)
            movesond.Volume = speed * 0.1f;
        if (brksond is not null)
            brksond.Enabled = true;
    }

    /// <summary>The speed after one throttle step of <paramref name="dt"/> seconds from <paramref name="from"/>.</summary>
    public float ThrottleStep(float from, float dt) => float.Min(from + 2 * accelaration * dt, 2 * maxSpeed);

    /// <summary>The speed after one brake step of <paramref name="dt"/> seconds from <paramref name="from"/>.</summary>
    public float BrakeStep(float from, float dt) => float.Max(from - 2 * decellaration * dt, 0);

    /// <summary>
    /// How far the train runs from now with the brake held every fixed step until it stands:
    /// each step it moves at its speed, then the brake takes its step off, as the frame runs them.
    /// </summary>
    public float BrakingDistance() => BrakingDistance(speed);

    /// <inheritdoc cref="BrakingDistance()"/>
    public float BrakingDistance(float from)
    {
        if (from <= 0)
            return 0;
        var drop = from - BrakeStep(from, Clock.FixedStep);
        if (drop <= 0)
            return float.PositiveInfinity;
        // n steps move at from, from - drop, ... while above 0; their sum, in closed form.
        var steps = float.Ceiling(from / drop);
        return Clock.FixedStep * (steps * from - drop * steps * (steps - 1) / 2);
    }

    protected override void OnFixedStep()
    {
        LatestSpeed(Runtime) = speed;
        if (GameManager.SharedManager(Runtime) is not { Alive: true } manager || manager.track?.pathCurve is not { } curve)
            return;
        var current = manager.track;
        var dt = Clock.DeltaTime;
        LastStepControls = _worked | (trackchange ? DriverControls.Turn : DriverControls.None);
        _worked = DriverControls.None;
        StepCount++;

        if (current.parentData is null)
        {
            distanceTraveled = curve.Length / 2 - StartBeforeMiddle;
            if (distanceTraveled < 0)
            {
                Log.Error($"train: the first segment is {curve.Length:0.#} m long, too short to start on; starting at its beginning");
                distanceTraveled = 0;
            }
            current.parentData = new PathData();
            CheckConsistFits(curve);
        }

        if (current.connectedPath.Count == 0)
        {
            var middle = curve.Length / 2;
            if (distanceTraveled >= middle + BadStopMargin)
                manager.GameOver2();
            else if (speed == 0 && distanceTraveled >= middle)
                manager.GameComplete();
        }

        distanceTraveled += speed * dt;

        if (distanceTraveled >= curve.Length)
        {
            if (current.connectedPath.Count == 0)
            {
                // Only a last segment shorter than the bad-stop margin allows gets here: stand at its end.
                if (!_reportedDeadEnd)
                    Log.Error($"train: ran to the end of '{curve.Node.Name}', which has no successor; stopping there");
                _reportedDeadEnd = true;
                distanceTraveled = curve.Length;
                speed = 0;
            }
            else
            {
                distanceTraveled -= curve.Length;
                var next = current.Successor(trackchange)!;
                next.parentData = current;
                manager.track = next;
            }
        }

        SetPositionAndRotation(distanceTraveled);

        if (AudioManager.PresentIn(Runtime) is { } sounds)
        {
            if (speed == 0)
                sounds.Stop("trainmove");
            else if (speed > 0)
                sounds.Play("trainmove");
        }
    }

    /// <summary>The whole consist must stand on the first segment behind the start point, which has no segment before it.</summary>
    private void CheckConsistFits(PathCurve first)
    {
        var span = 0f;
        for (var i = 1; i < componentLengths.Count; i++)
            span += componentLengths[i - 1] / 2 + componentLengths[i] / 2;
        var lead = componentLengths.Count > 0 ? componentLengths[0] / 2 : 0f;
        var room = first.Length / 2 - StartBeforeMiddle;
        if (room < span || room < lead)
            Log.Error($"train: the first segment '{first.Node.Name}' leaves {room:0.#} m behind the start, the consist needs {float.Max(span, lead):0.#} m; the rear compartments wait at its beginning");
    }

    /// <summary>Sets every compartment down on the curves, the lead's centre at <paramref name="distance"/> along the current segment.</summary>
    public void SetPositionAndRotation(float distance)
    {
        if (GameManager.SharedManager(Runtime) is not { Alive: true } manager || manager.track is not { pathCurve: not null } cur)
            return;
        if (ConsistPlacement.Place(compartmentList, componentLengths, cur, cur.parentData, trackchange, distance) is var (front, rear))
            (start, End) = (front, rear);
    }

    // ---- smoke -------------------------------------------------------------------

    /// <summary>Engine on: running smoke.</summary>
    public void Eng_on()
    {
        Effect(0)?.Play();
        Effect(1)?.Stop();
        stope = false;
    }

    /// <summary>Engine off: a puff, then the smoke settles 3 s later.</summary>
    public void Eng_off()
    {
        if (!stope)
            Effect(1)?.Play();
        Effect(0)?.Stop();
        Schedule(nameof(on_stope), 3f);
    }

    /// <summary>The settling step after the engine was switched off.</summary>
    public void on_stope()
    {
        stope = true;
        Effect(1)?.Stop();
        if (speed > 0)
            Effect(0)?.Play();
        else
            Effect(0)?.Stop();
    }

    private ParticleEffect? Effect(int index) => index < pb.Length ? pb[index] : null;

    // ---- contacts ----------------------------------------------------------------

    /// <summary>Whatever the train touches is an accident.</summary>
    protected override void OnContactEnter(BoxCollider other)
    {
        if (GameManager.SharedManager(Runtime) is { Alive: true } manager)
            manager.GameOver();
    }

    private sealed class SpeedSlot
    {
        public float speed;
    }
}
