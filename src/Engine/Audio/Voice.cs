namespace Branchline.Engine;

/// <summary>
/// One clip being mixed: where it is in the clip, how fast it moves through it, and its
/// gains. A voice outlives its source for a few milliseconds after a stop, fading to
/// silence so that the cut does not click.
/// </summary>
internal struct Voice
{
    /// <summary>The source that plays this voice; null once released, while it fades out.</summary>
    public SoundSource? Source;

    public SoundClip Clip;

    /// <summary>Read position in clip frames.</summary>
    public double Position;

    /// <summary>Clip frames per output frame: the clip's rate over the mixer's, times the pitch.</summary>
    public double Step;

    public bool Loop;

    public float GainLeft;
    public float GainRight;
    public float TargetLeft;
    public float TargetRight;
    public float StepLeft;
    public float StepRight;

    /// <summary>Output frames until the gains reach their targets.</summary>
    public int RampLeft;

    /// <summary>Aims the gains at new targets, reached linearly over <paramref name="rampFrames"/> output frames.</summary>
    public void SetTargets(float left, float right, int rampFrames)
    {
        if (left == TargetLeft && right == TargetRight)
            return;
        TargetLeft = left;
        TargetRight = right;
        StepLeft = (left - GainLeft) / rampFrames;
        StepRight = (right - GainRight) / rampFrames;
        RampLeft = rampFrames;
    }
}
