namespace Branchline.Engine;

/// <summary>
/// A small animator: named bool parameters that pick the node's motion. The motion
/// itself is a callback chosen by the scene (a bob, a sway, a turn of the head), run
/// every frame with the parameters.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);

    /// <summary>Moves the node; given the animator and the frame's scaled time. Optional.</summary>
    public Action<Animator, float>? Motion { get; set; }

    /// <summary>Game time this animator has run, for the motion's phase.</summary>
    public float Time { get; private set; }

    public void SetBool(string name, bool value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _bools[name] = value;
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public bool HasParameter(string name) => _bools.ContainsKey(name);

    protected override void OnFrame()
    {
        var dt = Clock.FrameDelta;
        Time += dt;
        Motion?.Invoke(this, dt);
    }
}
