using System.Collections.Concurrent;
using System.Reflection;

namespace Branchline.Engine;

/// <summary>
/// A control binding: a method, found by name, on a target component. Scene data wires
/// buttons and sliders to game operations this way, and cloning remaps the target like
/// any other reference, so a cloned button calls the cloned component.
/// </summary>
public sealed class Binding
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();

    public Binding(Component target, string method)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(method);
        Target = target;
        Method = method;
        if (Resolve(target.GetType(), method) is null)
            throw new ArgumentException($"{target.GetType().Name} has no method '{method}' taking no argument or one argument", nameof(method));
    }

    public Component Target { get; private set; }

    public string Method { get; }

    /// <summary>Calls the bound method; a target that has been removed is skipped.</summary>
    public void Invoke() => Invoke(null);

    /// <summary>Calls the bound method, passing <paramref name="argument"/> when it takes one.</summary>
    public void Invoke(object? argument)
    {
        if (!Target.Alive)
            return;
        var method = Resolve(Target.GetType(), Method)!;
        var parameters = method.GetParameters();
        if (parameters.Length == 0)
        {
            method.Invoke(Target, null);
            return;
        }
        var type = parameters[0].ParameterType;
        object? value = argument;
        if (argument is not null && !type.IsInstanceOfType(argument) && argument is IConvertible)
            value = Convert.ChangeType(argument, type, System.Globalization.CultureInfo.InvariantCulture);
        method.Invoke(Target, [value]);
    }

    internal void Retarget(Component target) => Target = target;

    private static MethodInfo? Resolve(Type type, string name) =>
        s_methods.GetOrAdd((type, name), static key =>
        {
            for (var t = key.Item1; t is not null; t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name == key.Item2 && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition)
                        return m;
                }
            }
            return null;
        });

    public override string ToString() => $"{Target.GetType().Name}.{Method}";
}
