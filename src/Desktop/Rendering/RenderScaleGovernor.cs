namespace Branchline.Desktop.Rendering;

/// <summary>
/// Dynamic resolution: the share of the quality level's render scale that the 3D scene is
/// drawn at, chosen from the recent frame times so that a frame holds 60 per second. It
/// goes down at once by as much as the overrun asks (the cost of a frame follows its pixel
/// count, the square of the scale) and comes back up one small step at a time, so the
/// picture does not visibly breathe. When the window waits to hold its frame rate, a frame
/// with room to spare looks like a full one; then the share is raised on trial after a calm
/// spell, and a trial that brings the overrun back makes the next one wait twice as long.
/// </summary>
internal sealed class RenderScaleGovernor
{
    /// <summary>The frame time to hold, in milliseconds.</summary>
    public const double Budget = 1000.0 / 60.0;

    /// <summary>The share moves in steps of this much, so that neighbouring frames rarely differ.</summary>
    public const float Step = 0.05f;

    /// <summary>Frames to let a change settle before the next one.</summary>
    public const int SettleFrames = 10;

    /// <summary>Frames with room to spare before a step up when frames are not held to a rate.</summary>
    public const int RiseFrames = 30;

    /// <summary>The first calm spell before a trial step up when frames are held to a rate; doubled by each failed trial.</summary>
    public const int FirstTrialFrames = 120;

    public const int LongestTrialFrames = 60 * 30;

    /// <summary>A stall (a window dragged, a scene loading) counts as no more than this.</summary>
    private const double LongestCounted = 50;

    private const double Smoothing = 0.15;

    private double _average = Budget * 0.5;
    private int _sinceChange;
    private int _trialFrames = FirstTrialFrames;
    private bool _onTrial;

    /// <summary>The share of the level's render scale to draw at, between the lowest share and 1.</summary>
    public float Share { get; private set; } = 1f;

    /// <summary>The smoothed frame time, in milliseconds.</summary>
    public double Average => _average;

    /// <summary>Back to the full scale, as for a new scene or another quality level.</summary>
    public void Reset()
    {
        Share = 1f;
        _average = Budget * 0.5;
        _sinceChange = 0;
        _trialFrames = FirstTrialFrames;
        _onTrial = false;
    }

    /// <summary>
    /// Takes the time of the frame just ended and returns the share for the next one.
    /// <paramref name="paced"/>: the window waits out the rest of every frame to hold its rate.
    /// </summary>
    public float Update(double frameMilliseconds, float lowestShare, bool paced)
    {
        lowestShare = float.Clamp(lowestShare, 0.1f, 1f);
        var frame = double.Clamp(frameMilliseconds, 0, LongestCounted);
        _average += (frame - _average) * Smoothing;
        _sinceChange++;
        if (_sinceChange < SettleFrames)
            return Share = float.Clamp(Share, lowestShare, 1f);

        if (_average > Budget * 1.05 && Share > lowestShare)
        {
            // Pixels cost by area: aim a little under the budget; a failed trial only takes its step back.
            var wanted = Share * (float)Math.Sqrt(Budget * 0.9 / _average);
            var steps = _onTrial ? 1 : Math.Max(1, (int)float.Ceiling((Share - wanted) / Step - 0.01f));
            Change(float.Max(lowestShare, Share - steps * Step));
            if (_onTrial)
                _trialFrames = Math.Min(LongestTrialFrames, _trialFrames * 2);
            _onTrial = false;
        }
        else if (Share < 1f)
        {
            var room = paced ? _average < Budget * 1.02 && _sinceChange >= _trialFrames : _average < Budget * 0.75 && _sinceChange >= RiseFrames;
            if (room)
            {
                Change(float.Min(1f, Share + Step));
                _onTrial = paced;
            }
        }
        if (_onTrial && _sinceChange > FirstTrialFrames)
        {
            // The trial held: the next one need not wait long.
            _onTrial = false;
            _trialFrames = FirstTrialFrames;
        }
        return Share = float.Clamp(Share, lowestShare, 1f);
    }

    private void Change(float share)
    {
        // Kept on whole steps, so that the share always comes back to exactly 1.
        var next = float.Round(share / Step) * Step;
        // The frames to come are expected to cost by area; starting the average there keeps
        // the lag of its smoothing from taking a second step the first one made unneeded.
        var ratio = next / Share;
        _average *= ratio * ratio;
        Share = next;
        _sinceChange = 0;
    }
}
