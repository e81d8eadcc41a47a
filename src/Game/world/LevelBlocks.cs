using System.Numerics;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>What the two kinds of level block do alike: grid steps, placing a clone, finishing.</summary>
public static class LevelBlocks
{
    /// <summary>The step of a grid laid out with <paramref name="interval"/>: below 2 it steps by 1.</summary>
    public static int Step(int interval) => interval >= 2 ? interval : 1;

    /// <summary>A turn of <paramref name="degrees"/> about the vertical axis.</summary>
    public static Quaternion Turn(float degrees) => Quaternion.CreateFromAxisAngle(Axes.Up, degrees * (float.Pi / 180f));

    /// <summary>
    /// Clones <paramref name="template"/> under <paramref name="holder"/> at a local position, turned
    /// by <paramref name="degrees"/>. Scenery in the clone that comes in kinds takes its kind from
    /// the block's <paramref name="draws"/> now, in the block's own order of draws.
    /// </summary>
    internal static Node Place(Scene scene, RandomStream draws, Node template, Node holder, Vector3 local, float degrees)
    {
        var clone = scene.Clone(template, holder);
        clone.SetLocalPose(local, Turn(degrees));
        foreach (var placement in clone.CollectInTree<RandomPlacement>())
            placement.Choose(draws);
        return clone;
    }

    /// <summary>A finished block leaves the level designer's list and drops its component; what it built stays.</summary>
    internal static void Finish(Component block, Runtime runtime)
    {
        LevelDesigner.Building(runtime).Remove((ILevelBlock)block);
        block.Remove();
    }
}
