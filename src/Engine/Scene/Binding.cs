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
    private static readonly ConcurrentDictionary<(Type, string), Bound?> s_methods = new();

    // A method without arguments is called through a delegate made with the binding (and
    // again when a clone retargets it), so that pressing a control leaves no garbage.
    private Action? _call;

    public Binding(Component target, string method)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(method);
        Target = target;
        Method = method;
        if (Resolve(target.GetType(), method) is null)
            throw new ArgumentException($"{target.GetType().Name} has no method '{method}' taking no argument or one argument", nameof(method));
        _call = Delegate(target, method);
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
        if (_call is not null)
        {
            _call();
            return;
        }
        var (method, type) = Resolve(Target.GetType(), Method)!;
        if (type is null)
        {
            method.Invoke(Target, null);
            return;
        }
        object? value = argument;
        if (argument is not null && !type.IsInstanceOfType(argument) && argument is IConvertible)
            value = Convert.ChangeType(argument, type, System.Globalization.CultureInfo.InvariantCulture);
        method.Invoke(Target, [value]);
    }

    internal void Retarget(Component target)
    {
        Target = target;
        _call = Delegate(target, Method);
    }

    /// <summary>A delegate to the bound method on <paramref name="target"/> when it takes no argument and returns nothing; else null.</summary>
    private static Action? Delegate(Component target, string name) =>
        Resolve(target.GetType(), name) is { Parameter: null } bound && bound.Method.ReturnType == typeof(void)
            ? bound.Method.CreateDelegate<Action>(target)
            : null;

    private static Bound? Resolve(Type type, string name) =>
        s_methods.GetOrAdd((type, name), static key =>
        {
            for (var t = key.Item1; t is not null; t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var parameters = m.GetParameters();
                    if (m.Name == key.Item2 && parameters.Length <= 1 && !m.IsGenericMethodDefinition)
                        return new Bound(m, parameters.Length == 1 ? parameters[0].ParameterType : null);
                }
            }
            return null;
        });

    /// <summary>A bound method and the type of its one parameter, none when it takes no argument.</summary>
    private sealed record Bound(MethodInfo Method, Type? Parameter);

    public override string ToString() => $"{Target.GetType().Name}.{Method}";
}
