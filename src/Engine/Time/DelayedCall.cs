using System.Reflection;

namespace Branchline.Engine;

/// <summary>
/// A call scheduled by method name, due at a moment of game time. The scheduler keeps
/// spent calls and fills them in again, so that scheduling (an engine puffing as the
/// throttle is let go) makes no garbage.
/// </summary>
internal sealed class DelayedCall
{
    public Component Target { get; private set; } = null!;

    public string Name { get; private set; } = "";

    public MethodInfo Method { get; private set; } = null!;

    public double Due { get; private set; }

    /// <summary>Scheduling order, to run calls due at the same moment in the order they were made.</summary>
    public long Order { get; private set; }

    public bool Cancelled { get; set; }

    public DelayedCall Set(Component target, string name, MethodInfo method, double due, long order)
    {
        Target = target;
        Name = name;
        Method = method;
        Due = due;
        Order = order;
        Cancelled = false;
        return this;
    }

    /// <summary>Lets go of what the call referred to, so a spent call keeps no component of a finished scene alive.</summary>
    public void Release()
    {
        Target = null!;
        Method = null!;
        Name = "";
    }
}
