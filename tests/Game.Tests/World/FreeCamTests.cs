/*
 * Flies a FreeCam in a headless host and checks how it turns and moves by pointer, keys and
 * gamepad. Flying puts the camera at (10, 5, -3) and runs one frame; a test then holds buttons or
 * keys, runs the frame that reads them and compares the node's rotation and position. Drag carries
 * the pointer's place from call to call, and the caller disposes the host that Flying returns.
 */
using System.Numerics;
using Branchline.Engine;

namespace Branchline.Game.Tests.World;

public class FreeCamTests
{
    private static (HeadlessHost Host, FreeCam Cam) Flying(Quaternion rotation)
    {
        var host = Fixtures.Host();
        FreeCam cam = null!;
        host.Load(scene =>
        {
            var node = scene.CreateNode("Camera");
            node.LocalPosition = new Vector3(10, 5, -3);
            node.LocalRotation = rotation;
            cam = node.Add<FreeCam>();
        });
        // The first frame only learns where the pointer is.
        host.RunFrame();
        return (host, cam);
    }

    /// <summary>Moves the pointer by <paramref name="pixels"/> (y down) and runs the frame that reads it.</summary>
    private static void Drag(HeadlessHost host, Vector2 pixels, ref Vector2 at)
    {
        // MovePointer takes a place, not a step, so the running sum is kept in the caller's
        // variable.
        at += pixels;
        host.Input.MovePointer(at);
        host.RunFrame();
    }

    [Fact]
    public void The_tilt_is_held_at_80_degrees_and_the_way_back_starts_from_there()
    {
        var (host, cam) = Flying(Quaternion.Identity);
        using var _ = host;
        var at = new Vector2(640, 360);
        host.Input.HoldPointer(PointerButton.Right);

        // 500 px up reads as 50 on "Mouse Y": 100 degrees at sensitivity 2, more than the limit.
        Drag(host, new Vector2(30, -500), ref at);

        Assert.Equal(80f, cam.rotY);
        // 30 px read as 3, times sensitivity 2.
        Assert.Equal(6f, FreeCam.Yaw(cam.Node.LocalRotation), 0.01f);
        Assert.Equal(FreeCam.FromEuler(-80, 6, 0), cam.Node.LocalRotation, new QuaternionNear());
        Assert.True(cam.Node.Forward.Y > 0.98f);

        Drag(host, new Vector2(0, 50), ref at);

        // 50 px down take 10 degrees off the held 80. Had the full 100 been kept, the tilt would
        // still stand at 80.
        Assert.Equal(70f, cam.rotY, 1e-4f);
    }

    [Fact]
    public void Without_the_secondary_button_the_pointer_turns_nothing_but_the_keys_still_move()
    {
        var start = FreeCam.FromEuler(0, 90, 0);
        var (host, cam) = Flying(start);
        using var _ = host;
        var at = new Vector2(640, 360);
        host.Input.HoldKey(Key.W);

        Drag(host, new Vector2(200, -200), ref at);

        Assert.Equal(0f, cam.rotY);
        Assert.Equal(start, cam.Node.LocalRotation, new QuaternionNear());
        // Facing +X, forward is +X.
        Assert.Equal(new Vector3(10 + 3 * HeadlessHost.FrameTime, 5, -3), cam.Node.LocalPosition, new Near(1e-4f));
    }

    [Fact]
    public void On_a_gamepad_the_left_shoulder_and_the_right_stick_look_about()
    {
        var (host, cam) = Flying(Quaternion.Identity);
        using var _ = host;
        host.Input.SetPadAxis(PadAxis.RightX, 1f);
        host.Input.SetPadAxis(PadAxis.RightY, -1f);

        host.RunFrame();
        Assert.Equal(0f, cam.rotY);

        host.Input.HoldPad(PadButton.LeftShoulder);
        host.RunFrame();

        // Full tilt reads 1.5 on each pointer axis: 3 degrees a frame at sensitivity 2, stick up looking up.
        Assert.Equal(3f, FreeCam.Yaw(cam.Node.LocalRotation), 0.01f);
        Assert.Equal(3f, cam.rotY, 0.01f);
    }

    /// <summary>
    /// Keys, then the forward and right axes and the speed they should give. Shift raises 3 to 45,
    /// but with no direction key the speed is 0.
    /// </summary>
    public static TheoryData<Key[], float, float, float> Moves => new()
    {
        { [Key.W], 1f, 0f, 3f },
        { [Key.S, Key.A], -1f, -1f, 3f },
        { [Key.W, Key.D], 1f, 1f, 3f },
        { [Key.W, Key.D, Key.LeftShift], 1f, 1f, 45f },
        { [Key.LeftShift], 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Both_axes_move_the_camera_in_one_frame_first_forward_then_right(Key[] keys, float v, float h, float speed)
    {
        var rotation = FreeCam.FromEuler(-20, 30, 0);
        var (host, cam) = Flying(rotation);
        using var _ = host;
        foreach (var key in keys)
            host.Input.HoldKey(key);

        host.RunFrame();

        var dt = HeadlessHost.FrameTime;
        // No look button is held, so one rotation serves both steps. They are added without
        // normalising: a diagonal covers about 1.41 times the distance of a single axis.
        var expected = new Vector3(10, 5, -3)
            + Vector3.Transform(new Vector3(0, 0, v * speed * dt), rotation)
            + Vector3.Transform(new Vector3(h * speed * dt, 0, 0), rotation);
        Assert.Equal(expected, cam.Node.LocalPosition, new Near(1e-4f));
        Assert.Equal(speed, cam.speed);
    }

    private sealed class QuaternionNear : IEqualityComparer<Quaternion>
    {
        /// <summary>
        /// q and -q are the same turn, hence the absolute value. The limit lets through a
        /// difference of about half a degree.
        /// </summary>
        public bool Equals(Quaternion x, Quaternion y) => float.Abs(Quaternion.Dot(x, y)) > 1 - 1e-5f;

        /// <summary>
        /// Values that compare as equal must share a hash, and with a tolerance a constant ensures
        /// it.
        /// </summary>
        public int GetHashCode(Quaternion obj) => 0;
    }
}
