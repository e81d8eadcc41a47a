using System.Numerics;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// The driver's camera: a chase view that follows the lead compartment smoothly from
/// behind and above, and a cab view from the engine's front window. C switches between them.
/// </summary>
public class ChaseCamera : Component
{
    public enum View
    {
        Chase,
        Cab,
    }

    /// <summary>The compartment to follow: the engine.</summary>
    public Node? target;

    public View view = View.Chase;

    /// <summary>How far behind the engine the chase view stays.</summary>
    public float chaseDistance = 34f;

    public float chaseHeight = 12f;

    /// <summary>How far to the engine's right the chase view sits, so the train is seen three-quarters on.</summary>
    public float chaseSide = 7f;

    /// <summary>How far ahead of the engine the chase view looks.</summary>
    public float lookAhead = 30f;

    /// <summary>Where the driver's eye sits in the engine's own space: just ahead of and above the cab front, clear of the lamps.</summary>
    public Vector3 cabEye = new(0, 4.0f, 7.3f);

    /// <summary>The point the cab view looks at, in the engine's own space: the track well ahead.</summary>
    public Vector3 cabLook = new(0, 1.5f, 70f);

    /// <summary>How quickly the chase view catches up, per second; higher is stiffer.</summary>
    public float stiffness = 4f;

    public Key switchKey = Key.C;

    public PadButton switchPad = ControlGuide.PadOf(GameAction.CameraView)[0];

    private bool _placed;
    private Vector3 _lookPoint;

    protected override void OnFrame()
    {
        if (Runtime.Input.WasPressed(switchKey) || Runtime.Input.WasPressed(switchPad))
        {
            view = view == View.Chase ? View.Cab : View.Chase;
            _placed = false;
        }
        Follow(Clock.UnscaledDelta);
    }

    /// <summary>Moves the camera towards where it should be, <paramref name="dt"/> seconds on.</summary>
    public void Follow(float dt)
    {
        if (target is not { Alive: true })
            return;
        var forward = Flatten(target.Forward);
        if (view == View.Cab)
        {
            Node.Position = target.TransformPoint(cabEye);
            Node.LookAt(target.TransformPoint(cabLook), Axes.Up);
            return;
        }
        var right = Vector3.Cross(Axes.Up, forward);
        var wanted = target.Position - forward * chaseDistance + right * chaseSide + Axes.Up * chaseHeight;
        var look = target.Position + forward * lookAhead + Axes.Up * 1.5f;
        if (!_placed)
        {
            Node.Position = wanted;
            _lookPoint = look;
            _placed = true;
        }
        else
        {
            // Frame-rate independent easing: the same path at 30 or 144 frames a second.
            var k = 1f - float.Exp(-stiffness * dt);
            Node.Position = Vector3.Lerp(Node.Position, wanted, k);
            _lookPoint = Vector3.Lerp(_lookPoint, look, float.Min(1f, k * 1.5f));
        }
        Node.LookAt(_lookPoint, Axes.Up);
    }

    private static Vector3 Flatten(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }
}
