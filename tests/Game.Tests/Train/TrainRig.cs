using System.Numerics;
using Branchline.Engine;
using Branchline.Paths;

namespace Branchline.Game.Tests.Train;

/// <summary>
/// A small game scene: a game manager, a train of compartments of given lengths on a
/// kinematic body, and a track of straight segments laid end to end along +Z.
/// </summary>
internal sealed class TrainRig : IDisposable
{
    public HeadlessHost Host { get; }
    public GameManager Manager { get; private set; } = null!;
    public TrainController Train { get; private set; } = null!;
    public PathData Root { get; private set; } = null!;
    public List<Node> Compartments { get; } = [];
    private readonly Dictionary<string, PathData> _segments = [];

    /// <summary>
    /// <paramref name="track"/>: segment name to (length, parent name or null). Segments are
    /// laid out in order, each starting where its parent ends and carrying straight on; siblings
    /// overlap, which does not matter to a train that takes one of them.
    /// </summary>
    public TrainRig(float[] lengths, (string Name, float Length, string? Parent)[] track, Action<Scene>? extra = null, Action<TrainController>? configure = null)
    {
        Host = Fixtures.Host();
        Host.Load(scene =>
        {
            var ends = new Dictionary<string, float>();
            var holder = scene.CreateNode("Track");
            foreach (var (name, length, parent) in track)
            {
                var startZ = parent is null ? 0f : ends[parent];
                var node = holder.CreateChild(name);
                var curve = node.Add<PathCurve>();
                curve.Path = new BezierPath([new Vector3(0, 0, startZ), new Vector3(0, 0, startZ + length / 2), new Vector3(0, 0, startZ + length)]);
                ends[name] = startZ + length;
                var segment = new PathData { pathCurve = curve };
                _segments[name] = segment;
                if (parent is not null)
                    _segments[parent].connectedPath.Add(segment);
            }
            Root = _segments[track[0].Name];
            Manager = scene.CreateNode("GameManager").Add<GameManager>();
            Manager.track = Root;

            var trainNode = scene.CreateNode("Train");
            trainNode.Add<RigidBody>();
            Train = trainNode.Add<TrainController>();
            Train.speed = 0;
            foreach (var length in lengths)
            {
                var compartment = trainNode.CreateChild($"Compartment {Compartments.Count}");
                var collider = compartment.Add<BoxCollider>();
                collider.Size = new Vector3(3, 3, length);
                collider.Center = new Vector3(0, 2, 0);
                collider.IsTrigger = true;
                Compartments.Add(compartment);
            }
            Train.compartmentList = [.. Compartments];
            configure?.Invoke(Train);
            extra?.Invoke(scene);
        });
    }

    public PathData Segment(string name) => _segments[name];

    /// <summary>Runs exactly <paramref name="count"/> fixed steps (frames of 1/50 s).</summary>
    public void Steps(int count)
    {
        for (var i = 0; i < count; i++)
            Host.Runtime.Frame(Clock.FixedStep);
    }

    public float Along(Node compartment) => compartment.Position.Z;

    public void Dispose() => Host.Dispose();
}
