using System.Numerics;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>Turns a screen's stage slowly about its up axis, in real time, so it keeps turning while the game's time stands still.</summary>
public class Turntable : Component
{
    public float degreesPerSecond = 12f;

    protected override void OnFrame()
    {
        var spin = Quaternion.CreateFromAxisAngle(Axes.Up, degreesPerSecond * Clock.UnscaledDelta * float.Pi / 180f);
        Node.LocalRotation = Quaternion.Normalize(Quaternion.Concatenate(Node.LocalRotation, spin));
    }
}
