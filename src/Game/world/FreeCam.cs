using System.Numerics;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// Flies a camera node for looking over a scene: the pointer turns and tilts it while the
/// secondary button is held, and the "Vertical" and "Horizontal" axes move it along its
/// own forward and right, fast while left Shift is held. On a gamepad the left shoulder
/// stands for the secondary button and the right stick for the pointer.
/// </summary>
public class FreeCam : Component
{
    /// <summary>The furthest the camera tilts up or down, in degrees.</summary>
    public const float TiltLimit = 80f;

    public float speedNormal = 3f;

    public float speedFast = 45f;

    /// <summary>Degrees of turn per unit of the "Mouse X" axis.</summary>
    public float mouseSensX = 2f;

    /// <summary>Degrees of tilt per unit of the "Mouse Y" axis.</summary>
    public float mouseSensY = 2f;

    /// <summary>The tilt so far, in degrees, up positive.</summary>
    public float rotY;

    /// <summary>The speed of the latest move.</summary>
    public float speed;

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (input.IsHeld(PointerButton.Right) || input.IsHeld(PadButton.LeftShoulder))
        {
            var yaw = Yaw(Node.LocalRotation) + input.GetAxis(InputState.MouseX) * mouseSensX;
            rotY = Math.Clamp(rotY + input.GetAxis(InputState.MouseY) * mouseSensY, -TiltLimit, TiltLimit);
            Node.LocalRotation = FromEuler(-rotY, yaw, 0f);
        }

        var v = input.GetAxis(InputState.Vertical);
        var h = input.GetAxis(InputState.Horizontal);
        var dt = Clock.DeltaTime;
        if (v != 0)
        {
            speed = ChooseSpeed(input);
            Node.LocalPosition += Vector3.Transform(new Vector3(0, 0, v * speed * dt), Node.LocalRotation);
        }
        if (h != 0)
        {
            speed = ChooseSpeed(input);
            Node.LocalPosition += Vector3.Transform(new Vector3(h * speed * dt, 0, 0), Node.LocalRotation);
        }
    }

    private float ChooseSpeed(InputState input) => input.IsHeld(Key.LeftShift) ? speedFast : speedNormal;

    /// <summary>The turn about the vertical axis, in degrees, of a rotation without roll.</summary>
    public static float Yaw(Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        return float.RadiansToDegrees(float.Atan2(forward.X, forward.Z));
    }

    /// <summary>How far a rotation without roll looks up from level, in degrees: the <see cref="rotY"/> that keeps it.</summary>
    public static float Tilt(Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        return float.RadiansToDegrees(float.Asin(Math.Clamp(forward.Y, -1f, 1f)));
    }

    /// <summary>Roll about Z, then tilt about X, then turn about Y; angles in degrees.</summary>
    public static Quaternion FromEuler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(float.DegreesToRadians(y), float.DegreesToRadians(x), float.DegreesToRadians(z));
}
