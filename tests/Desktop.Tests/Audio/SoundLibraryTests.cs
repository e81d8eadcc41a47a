/*
 * Checks the generated clips by their sample data alone, without playing them. The theories take a
 * clip's name, which Make turns into a freshly generated clip; looping clips and single sounds
 * then have their own rules for how they begin and end. The horn and the junction chirps are also
 * checked for pitch, by measuring the amplitude at chosen frequencies with Goertzel over a short
 * window.
 */
using Branchline.Content.Art;
using Branchline.Engine;

namespace Branchline.Desktop.Tests.Audio;

/// <summary>What the generated sounds must be for the game to use them: clean, repeatable, and the right sounds.</summary>
public class SoundLibraryTests
{
    public static TheoryData<string> Clips => ["rumble", "horn", "brake", "click", "jingle", "crash", "pip", "zone", "ahead", "right"];

    /// <summary>
    /// Generates a clip by its test name; a name added to Clips or to an InlineData needs an arm
    /// here, or its test throws.
    /// </summary>
    private static SoundClip Make(string name) => name switch
    {
        "rumble" => EngineRumbleSound.Create(),
        "horn" => HornSound.Create(),
        "brake" => BrakeSquealSound.Create(),
        "click" => ClickSound.Create(),
        "jingle" => JingleSound.Create(),
        "crash" => CrashSound.Create(),
        "pip" => CuePipSound.Create(),
        "zone" => ZoneToneSound.Create(),
        "ahead" => JunctionChirpSound.Ahead(),
        "right" => JunctionChirpSound.Right(),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_audible_within_full_scale_and_the_same_every_time(string name)
    {
        var clip = Make(name);
        // Generated a second time rather than taken from SoundLibrary, whose shared clip would be
        // compared with itself.
        var again = Make(name);

        Assert.Equal(0, clip.RepairedSamples);
        Assert.InRange(clip.Length, 0.01f, 3f);
        var peak = 0f;
        foreach (var s in clip.Samples)
            peak = float.Max(peak, float.Abs(s));
        // The lower bound catches a clip that is near silent, the upper one keeps headroom below
        // full scale at 1.
        Assert.InRange(peak, 0.1f, 0.9f);
        Assert.True(clip.Samples.SequenceEqual(again.Samples), $"{name} differs between two generations");
    }

    [Theory]
    [InlineData("rumble")]
    [InlineData("brake")]
    [InlineData("zone")]
    public void A_looping_clip_runs_on_from_its_end_into_its_start_without_a_jump(string name)
    {
        var samples = Make(name).Samples;
        double sum = 0;
        for (var i = 1; i < samples.Length; i++)
            sum += float.Abs(samples[i] - samples[i - 1]);
        // The mean step between neighbours, of which there is one fewer than there are samples.
        var typicalStep = sum / (samples.Length - 1);

        // In a loop the first sample follows the last, so this is one more step. With a typical
        // step of 0.01 it must stay below 0.02.
        var seam = float.Abs(samples[0] - samples[^1]);

        Assert.True(seam < 2 * typicalStep, $"the seam jumps by {seam}, a typical step is {typicalStep}");
    }

    [Theory]
    [InlineData("horn")]
    [InlineData("click")]
    [InlineData("jingle")]
    [InlineData("crash")]
    [InlineData("pip")]
    [InlineData("ahead")]
    [InlineData("right")]
    public void A_single_sound_starts_and_ends_in_silence(string name)
    {
        var samples = Make(name).Samples;

        // Compared after rounding to three decimals, so 0.0004 passes as silence and 0.002 does
        // not.
        Assert.Equal(0f, samples[0], 3);
        Assert.Equal(0f, samples[^1], 3);
    }

    [Fact]
    public void The_horn_sounds_both_of_its_tones_together()
    {
        var clip = HornSound.Create();
        // 0.3 s of the sustain: a window long enough to tell tones 25 Hz apart.
        var start = (int)(0.4f * clip.SampleRate);
        var count = (int)(0.3f * clip.SampleRate);
        double At(double hz) => Goertzel.Amplitude(clip.Samples, 1, 0, start, count, hz, clip.SampleRate);

        var low = At(HornSound.LowToneHz);
        var high = At(HornSound.HighToneHz);
        var between = At(340);
        // About 8% below the low tone, where it would land if samples made for 48 kHz were read at
        // 44.1 kHz: 400 Hz would become 367.5 Hz.
        var sideways = At(HornSound.LowToneHz * 44_100 / 48_000);

        Assert.True(low > 0.05 && high > 0.05, $"tones at {low} and {high}");
        Assert.True(between < low / 30 && between < high / 30, $"energy between the tones: {between}");
        Assert.True(sideways < low / 30, $"energy at a mistuned low tone: {sideways}");
    }

    [Fact]
    public void The_library_hands_out_one_shared_clip_per_sound()
    {
        Assert.Same(SoundLibrary.Horn, SoundLibrary.Horn);
        // Distinct comes first, so a clip listed twice cannot make up for a missing one.
        Assert.Equal(10, SoundLibrary.All.Distinct().Count());
        Assert.Contains(SoundLibrary.EngineRumble, SoundLibrary.All);
    }

    [Fact]
    public void The_junction_chirps_tell_their_ways_apart_the_right_hand_one_from_the_right_and_higher()
    {
        var ahead = JunctionChirpSound.Ahead();
        var right = JunctionChirpSound.Right();
        // Root mean square of one channel. Samples are interleaved, so the loop steps by the
        // channel count and the sum is divided by frames: 8 stereo samples are 4 frames, and
        // channel 1 reads indexes 1, 3, 5 and 7.
        double Level(SoundClip clip, int channel)
        {
            double sum = 0;
            for (var i = channel; i < clip.Samples.Length; i += clip.Channels)
                sum += clip.Samples[i] * clip.Samples[i];
            return Math.Sqrt(sum / (clip.Samples.Length / clip.Channels));
        }

        Assert.Equal(1, ahead.Channels);
        Assert.Equal(2, right.Channels);
        Assert.True(Level(right, 1) > 2 * Level(right, 0), "the right-hand chirp is not heard from the right");
        // It rises: early on its energy sits at the pitch it starts from, later at the higher one it has reached.
        var window = (int)(0.03f * right.SampleRate);
        // The pitch expected at time t, rising by equal ratios in equal times: a glide from 1000
        // to 4000 Hz would be at 2000 Hz halfway.
        double Hz(float t) => JunctionChirpSound.RightFromHz * Math.Pow(JunctionChirpSound.RightToHz / JunctionChirpSound.RightFromHz, t / JunctionChirpSound.RightSeconds);
        double At(float from, double hz) => Goertzel.Amplitude(right.Samples, 2, 1, (int)(from * right.SampleRate), window, hz, right.SampleRate);
        // The pitches at the middles of the two 0.03 s windows measured below, which start at 0
        // and at 0.105 s. Move a window and its midpoint here has to move with it.
        var (low, high) = (Hz(0.015f), Hz(0.12f));
        Assert.True(At(0f, low) > 3 * At(0f, high), $"early: {At(0f, low)} at {low:0} Hz, {At(0f, high)} at {high:0} Hz");
        Assert.True(At(0.105f, high) > 3 * At(0.105f, low), $"late: {At(0.105f, high)} at {high:0} Hz, {At(0.105f, low)} at {low:0} Hz");
    }
}
