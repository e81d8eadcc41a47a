using System.Numerics;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>A decoration that turns steadily about its own up axis, 11 degrees per second of game time.</summary>
public class rot : Component
{
    public const float DegreesPerSecond = 11f;

    protected override void OnFixedStep()
    {
        var spin = Quaternion.CreateFromAxisAngle(Axes.Up, DegreesPerSecond * Clock.DeltaTime * float.Pi / 180f);
        Node.LocalRotation = Quaternion.Concatenate(spin, Node.LocalRotation);
    }
}
