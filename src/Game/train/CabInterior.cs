using System.Numerics;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// The cab round the driver's eye in the cab view: shown only in that view, its speed dial's
/// needle following the train's speed and its throttle and brake handles moving as the
/// controls are held. It sits on the camera, so it runs while the cab itself is hidden.
/// </summary>
public class CabInterior : Component
{
    /// <summary>The dial's sweep from standing to the top speed, in degrees.</summary>
    public const float DialSweep = 270f;

    /// <summary>How far the handles lean from rest when worked, in degrees.</summary>
    public const float HandleThrow = 40f;

    public ChaseCamera? chase;

    public GameGuiManager? hud;

    /// <summary>The train whose speed the dial shows.</summary>
    public TrainController? train;

    /// <summary>The cab's root, a child of the engine.</summary>
    public Node? cab;

    /// <summary>Turned about its local Z by the speed.</summary>
    public Node? needle;

    /// <summary>Leant about their local X by the controls.</summary>
    public Node? throttle;

    public Node? brake;

    private float _throttleAngle;

    private float _brakeAngle;

    /// <summary>The needle's angle for a speed, in degrees: +135 standing, −135 at the top speed.</summary>
    public static float NeedleAngle(float speed, float topSpeed) =>
        DialSweep / 2 - DialSweep * Math.Clamp(topSpeed > 0 ? speed / topSpeed : 0, 0, 1);

    protected override void OnFrame()
    {
        var inCab = chase is { view: ChaseCamera.View.Cab };
        if (cab is not null && cab.ActiveSelf != inCab)
            cab.SetActive(inCab);
        if (!inCab || this.train is not { Alive: true } train)
            return;
        if (needle is not null)
            needle.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, float.DegreesToRadians(NeedleAngle(train.speed, 2 * train.maxSpeed)));
        // The handles swing over in about a tenth of a second, as a hand moves them.
        var k = 1 - float.Exp(-14f * Clock.UnscaledDelta);
        _throttleAngle += ((hud?.paddling == true ? HandleThrow : 0) - _throttleAngle) * k;
        _brakeAngle += ((hud?.breaking == true ? HandleThrow : 0) - _brakeAngle) * k;
        if (throttle is not null)
            throttle.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, float.DegreesToRadians(_throttleAngle));
        if (brake is not null)
            brake.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, float.DegreesToRadians(-_brakeAngle));
    }
}
