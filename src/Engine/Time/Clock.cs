namespace Branchline.Engine;

/// <summary>
/// Game time. Frame time is scaled by <see cref="TimeScale"/>; fixed steps are always
/// <see cref="FixedStep"/> seconds of game time, so at a scale of 0 none run and game
/// time stands still.
/// </summary>
public sealed class Clock
{
    /// <summary>The interval of one fixed step, in seconds of game time.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>A frame's unscaled time is capped so that a stall does not set off a burst of fixed steps.</summary>
    public const float MaxFrameTime = 0.25f;

    private float _timeScale = 1f;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "the time scale must be a number of at least 0");
            _timeScale = value;
            // Stopping time (a pause, a level complete) ends the frame's fixed steps: the steps
            // the accumulator still owes must not run on into the stopped game.
            if (value == 0)
                Accumulator = 0;
        }
    }

    /// <summary>
    /// The elapsed time of the step the caller runs in: the fixed step inside a fixed step,
    /// otherwise the scaled frame time.
    /// </summary>
    public float DeltaTime => InFixedStep ? FixedStep : FrameDelta;

    /// <summary>This frame's time, scaled.</summary>
    public float FrameDelta { get; private set; }

    /// <summary>This frame's time, unscaled and capped.</summary>
    public float UnscaledDelta { get; private set; }

    /// <summary>
    /// This frame's time as the host measured it, neither scaled nor capped: for what keeps
    /// the player's time, as a loading page does, never for the simulation.
    /// </summary>
    public float MeasuredDelta { get; private set; }

    /// <summary>Game time since the scene started, in seconds (scaled).</summary>
    public double Time { get; private set; }

    /// <summary>Real time since the runtime started, in seconds.</summary>
    public double UnscaledTime { get; private set; }

    public long FrameCount { get; private set; }

    public long FixedStepCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    internal double Accumulator { get; set; }

    internal void BeginFrame(float unscaledDelta)
    {
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0)
            unscaledDelta = 0;
        MeasuredDelta = float.IsFinite(unscaledDelta) ? unscaledDelta : 0;
        UnscaledDelta = float.Min(unscaledDelta, MaxFrameTime);
        FrameDelta = UnscaledDelta * _timeScale;
        UnscaledTime += UnscaledDelta;
        Time += FrameDelta;
        Accumulator += FrameDelta;
        FrameCount++;
    }

    /// <summary>Takes one fixed step's worth out of the accumulator, when it holds one.</summary>
    internal bool TryTakeFixedStep()
    {
        // A small tolerance keeps float sums of 1/60 from losing a step to rounding.
        if (Accumulator + 1e-7 < FixedStep)
            return false;
        Accumulator -= FixedStep;
        FixedStepCount++;
        return true;
    }
}
