using System.Numerics;
using Branchline.Engine;

namespace Branchline.Game.Tests.World;

/// <summary>A scene with one level block on the designer's list, its templates plain named nodes.</summary>
internal sealed class BlockRig<T> : IDisposable where T : Component, ILevelBlock, new()
{
    public BlockRig(Action<T> setUp, int seed = 7, bool withHolder = false)
    {
        Host = Fixtures.Host();
        Host.Load(scene =>
        {
            Block = scene.CreateNode("Block").Add<T>();
            setUp(Block);
            if (withHolder)
                Block.holder = scene.CreateNode("Holder");
        });
        LevelDesigner.Building(Host.Runtime) = [Block];
        Host.Runtime.Rng.Seed(seed);
        Block.CreateBlock();
    }

    public HeadlessHost Host { get; }

    public T Block { get; private set; } = null!;

    public Node Holder => Block.holder ?? Block.Node;

    public bool Listed => LevelDesigner.Building(Host.Runtime).Contains(Block);

    /// <summary>Everything the block built that came from a template named <paramref name="name"/>.</summary>
    public List<Node> Built(string name, Node? under = null) =>
        [.. (under ?? Holder).Children.Where(n => n.Name == name + " (Clone)")];

    /// <summary>Runs frames until the block leaves the list; the number of frames it took.</summary>
    public int RunToFinish(int limit = 2000)
    {
        for (var frames = 1; frames <= limit; frames++)
        {
            Host.RunFrame();
            if (!Listed)
                return frames;
        }
        throw new InvalidOperationException("the block never finished");
    }

    /// <summary>
    /// Runs frames until the block leaves the list; what it built (name, place, turn, in the
    /// order built) and how many clones each frame added.
    /// </summary>
    public (List<(string Name, Vector3 At, Quaternion Turn)> Layout, List<int> PerFrame) RunCounting()
    {
        var perFrame = new List<int>();
        while (Listed)
        {
            var before = Holder.Children.Count;
            Host.RunFrame();
            perFrame.Add(Holder.Children.Count - before);
        }
        return ([.. Holder.Children.Select(n => (n.Name, n.LocalPosition, n.LocalRotation))], perFrame);
    }

    public static List<Node> Templates(params string[] names) => [.. names.Select(n => new Node(n))];

    public static (float X, float Z) Flat(Node n) => (n.LocalPosition.X, n.LocalPosition.Z);

    /// <summary>The turn about the vertical axis, in whole degrees from 0 to 359.</summary>
    public static int Degrees(Node n)
    {
        var forward = Vector3.Transform(Axes.Forward, n.LocalRotation);
        var degrees = (int)float.Round(float.Atan2(forward.X, forward.Z) * 180f / float.Pi);
        return (degrees + 360) % 360;
    }

    public void Dispose() => Host.Dispose();
}
