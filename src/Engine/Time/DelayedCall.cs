using System.Reflection;

namespace Branchline.Engine;

/// <summary>A call scheduled by method name, due at a moment of game time.</summary>
internal sealed class DelayedCall(Component target, string name, MethodInfo method, double due, long order)
{
    public Component Target { get; } = target;

    public string Name { get; } = name;

    public MethodInfo Method { get; } = method;

    public double Due { get; } = due;

    /// <summary>Scheduling order, to run calls due at the same moment in the order they were made.</summary>
    public long Order { get; } = order;

    public bool Cancelled { get; set; }
}
