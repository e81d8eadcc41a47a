using System.Numerics;
using Branchline.Engine;

namespace Branchline.Engine.Tests.Audio;

/// <summary>How a source's place in the world, seen from the listener, sets its level in each ear.</summary>
public class SpatialTests
{
    private const float Level = 0.4f;

    public static TheoryData<Vector3, float, float> Levels => new()
    {
        // Position, spatial blend, expected level in both channels.
        { Vector3.Zero, 1f, Level },
        { new Vector3(0, 0, 0.5f), 1f, Level },
        { new Vector3(0, 0, 900f), 1f, 0f },
        { new Vector3(0, 0, 900f), 0f, Level },
        { new Vector3(0, 0, 900f), 0.5f, Level / 2 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_source_at_the_listener_is_at_full_level_and_one_beyond_its_range_is_silent(Vector3 position, float blend, float expected)
    {
        using var rig = new AudioRig(attachOutput: true);
        rig.Source(TestClips.Level(Level, 1f), position, blend).Play();

        var mix = rig.FrameAndRender(0.2f);

        Assert.Equal(expected, mix.Mean(0), 3);
        Assert.Equal(expected, mix.Mean(1), 3);
    }

    [Fact]
    public void Level_falls_with_distance_from_full_inside_the_minimum_to_silence_at_the_maximum()
    {
        float[] distances = [0.5f, 2f, 5f, 10f, 40f, 100f, 190f, 200f];
        var levels = new float[distances.Length];
        for (var i = 0; i < distances.Length; i++)
        {
            using var rig = new AudioRig(attachOutput: true);
            var source = rig.Source(TestClips.Level(Level, 1f), new Vector3(0, 0, distances[i]), spatialBlend: 1f);
            source.MinDistance = 2f;
            source.MaxDistance = 200f;
            source.Play();
            levels[i] = rig.FrameAndRender(0.1f).Mean(0) / Level;
        }

        Assert.Equal(1f, levels[0], 3);
        Assert.Equal(1f, levels[1], 3);
        for (var i = 2; i < levels.Length; i++)
            Assert.True(levels[i] < levels[i - 1], $"level at {distances[i]} m ({levels[i]}) is below the level at {distances[i - 1]} m ({levels[i - 1]})");
        Assert.InRange(levels[^2], 1e-7f, 1e-3f);
        Assert.Equal(0f, levels[^1]);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(180f, true)]
    public void A_source_to_the_listeners_right_is_louder_on_the_right(float cameraYawDegrees, bool expectLeft)
    {
        using var rig = new AudioRig(attachOutput: true, dress: scene =>
        {
            var eye = scene.CreateNode("Eye");
            eye.Position = new Vector3(0, 1, 0);
            eye.Rotation = Quaternion.CreateFromAxisAngle(Axes.Up, cameraYawDegrees * float.Pi / 180f);
            eye.Add<Camera>();
        });
        // World +X: the camera's right when it faces +Z, its left when turned round.
        rig.Source(TestClips.Tone(300f, 1f), new Vector3(5, 1, 0), spatialBlend: 1f).Play();

        var mix = rig.FrameAndRender(0.2f);
        var (near, far) = expectLeft ? (mix.Rms(0), mix.Rms(1)) : (mix.Rms(1), mix.Rms(0));

        Assert.True(near > 0.05f, $"the near ear hears {near}");
        Assert.True(far < near * 0.05f, $"the far ear ({far}) is much quieter than the near one ({near})");
    }

    [Fact]
    public void Pan_keeps_the_total_power_of_a_source_as_it_moves_round_the_listener()
    {
        float? reference = null;
        foreach (var angle in new[] { 0f, 30f, 60f, 90f, 135f })
        {
            var radians = angle * float.Pi / 180f;
            using var rig = new AudioRig(attachOutput: true);
            rig.Source(TestClips.Level(Level, 1f), new Vector3(float.Sin(radians), 0, float.Cos(radians)) * 0.9f, spatialBlend: 1f).Play();
            var mix = rig.FrameAndRender(0.1f);
            var power = (mix.Mean(0) * mix.Mean(0)) + (mix.Mean(1) * mix.Mean(1));
            reference ??= power;
            Assert.Equal(reference.Value, power, 3);
        }
    }

    [Fact]
    public void The_listener_is_the_active_camera_and_follows_it()
    {
        Camera low = null!, high = null!;
        using var rig = new AudioRig(attachOutput: true, dress: scene =>
        {
            low = scene.CreateNode("Low").Add<Camera>();
            high = scene.CreateNode("High").Add<Camera>();
            high.Depth = 1;
            high.Node.Position = new Vector3(0, 0, 1000);
        });
        var source = rig.Source(TestClips.Level(Level, 5f), Vector3.Zero, spatialBlend: 1f, loop: true);
        source.Play();

        Assert.Equal(0f, rig.FrameAndRender(0.1f).Mean(0), 3);

        high.Node.Position = new Vector3(0, 0, 0.5f);
        Assert.Equal(Level, rig.FrameAndRender(0.1f).Mean(0), 3);

        high.Node.Position = new Vector3(0, 0, 1000);
        high.Enabled = false;
        Assert.Equal(Level, rig.FrameAndRender(0.1f).Mean(0), 3);
        Assert.Equal(low.Node.Position, rig.Mixer.ListenerPosition);
    }
}
