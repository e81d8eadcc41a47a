using System.Numerics;
using Branchline.Engine;

namespace Branchline.Engine.Tests.Physics;

/// <summary>
/// A runtime driven one fixed step per frame (a frame of exactly one fixed step's time), so
/// a test can say "after two steps" and mean it.
/// </summary>
internal sealed class PhysicsRig : IDisposable
{
    public PhysicsRig(bool rethrow = true) => Runtime = new Runtime(new RuntimeOptions
    {
        EchoLog = false,
        RethrowHookErrors = rethrow,
        Seed = 11,
    });

    public Runtime Runtime { get; }

    public PhysicsWorld Physics => Runtime.Physics;

    public List<string> Journal { get; } = [];

    public Scene Load(Action<Scene> build) => Runtime.LoadScene(build);

    /// <summary>Runs <paramref name="steps"/> frames, each carrying exactly one fixed step.</summary>
    public void Step(int steps = 1)
    {
        for (var i = 0; i < steps; i++)
            Runtime.Frame(Clock.FixedStep);
    }

    /// <summary>The journal since the last call, then empties it.</summary>
    public List<string> Take()
    {
        var lines = Journal.ToList();
        Journal.Clear();
        return lines;
    }

    /// <summary>A node with a box collider and a contact listener that writes to the journal.</summary>
    public BoxCollider Box(Scene scene, string name, Vector3 position, Vector3? size = null, bool trigger = false, bool body = false, Node? parent = null)
    {
        var node = scene.CreateNode(name, parent);
        node.LocalPosition = position;
        if (body)
            node.Add<RigidBody>();
        var box = node.Add<BoxCollider>();
        box.Size = size ?? Vector3.One;
        box.IsTrigger = trigger;
        Listen(node);
        return box;
    }

    public ContactLog Listen(Node node)
    {
        var log = node.Add<ContactLog>();
        log.Journal = Journal;
        return log;
    }

    public void Dispose() => Runtime.Dispose();
}

/// <summary>Writes "&lt;node&gt; enter|stay &lt;other collider's node&gt;" for every contact hook it receives.</summary>
internal sealed class ContactLog : Component
{
    public List<string> Journal { get; set; } = [];

    /// <summary>Runs inside the enter hook, after the line is written.</summary>
    public Action<BoxCollider>? OnEnter { get; set; }

    protected override void OnContactEnter(BoxCollider other)
    {
        Journal.Add($"{Node.Name} enter {other.Node.Name}");
        OnEnter?.Invoke(other);
    }

    protected override void OnContactStay(BoxCollider other) => Journal.Add($"{Node.Name} stay {other.Node.Name}");
}
