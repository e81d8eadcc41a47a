using System.Numerics;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// Shakes the camera it sits on for a moment, dying away: the jolt of a train brought up
/// short. It sits after the camera's own placing on the node, so it moves the camera where
/// that left it each frame.
/// </summary>
public class CameraJolt : Component
{
    public const float Seconds = 0.7f;

    /// <summary>How far the first frames throw the camera, in metres.</summary>
    public const float Metres = 0.6f;

    private float _left;

    private int _step;

    /// <summary>True while the jolt plays.</summary>
    public bool Jolting => _left > 0;

    public void Begin() => _left = Seconds;

    protected override void OnFrame()
    {
        if (_left <= 0)
            return;
        // Unscaled: the jolt plays out though the run were paused meanwhile.
        _left = float.Max(_left - Clock.UnscaledDelta, 0);
        var strength = Metres * _left / Seconds;
        _step++;
        var shake = new Vector3(float.Sin(_step * 2.1f), float.Sin(_step * 3.7f + 1f), float.Sin(_step * 1.3f + 2f));
        Node.Position += shake * strength;
    }
}
