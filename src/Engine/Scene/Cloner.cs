/*
 * Copies a node tree in two passes. CopyTree first builds the nodes and blank components and
 * records each pair in a map; CopyFields then fills the components by reflection, with CopyValue
 * choosing how each value is carried over. The split matters because a field may point to a
 * component further along the tree, whose clone must exist before the reference can be mapped. The
 * instance maps belong to one Copy call, while the static caches keep reflection results per type
 * for later calls.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Branchline.Engine;

/// <summary>
/// Deep copy of a node hierarchy. Value fields and strings are copied; references to
/// nodes and components inside the copied hierarchy are remapped to their copies;
/// assets stay shared; every other object a component holds (records, lists, arrays)
/// is copied, so no two clones ever share mutable data.
/// </summary>
internal sealed class Cloner
{
    public const string CloneSuffix = " (Clone)";

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();
    private static readonly ConcurrentDictionary<Type, bool> s_plain = new();

    private readonly Dictionary<Node, Node> _nodes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Component, Component> _components = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Keyed by identity, so an object held by two fields is copied once and both clones' fields
    /// share that copy.
    /// </summary>
    private readonly Dictionary<object, object> _copies = new(ReferenceEqualityComparer.Instance);

    public static Node Copy(Node source)
    {
        var cloner = new Cloner();
        var copy = cloner.CopyTree(source, null);
        copy.Name = source.Name + CloneSuffix;
        foreach (var (original, clone) in cloner._components)
            cloner.CopyFields(original, clone);
        // Runs as a separate loop so that a hook can read other clones with their fields already
        // filled.
        foreach (var (original, clone) in cloner._components)
        {
            if (clone is ICloneAware aware)
                aware.OnCloned(original);
        }
        return copy;
    }

    private Node CopyTree(Node source, Node? parent)
    {
        var copy = new Node(source.Name)
        {
            Tag = source.Tag,
            IsStatic = source.IsStatic,
        };
        if (!source.ActiveSelf)
            copy.SetActive(false);
        copy.SetLocalPose(source.LocalPosition, source.LocalRotation);
        copy.LocalScale = source.LocalScale;
        if (parent is not null)
            copy.AttachTo(parent, parent.Children.Count);
        _nodes[source] = copy;
        foreach (var component in source.Components)
        {
            // A component that is not alive gets no map entry, so a reference to it elsewhere in
            // the tree keeps pointing to the original.
            if (!component.Alive)
                continue;
            // No constructor or field initialiser runs here; the fields stay zero or null until
            // CopyFields. Enabled is set by hand because FieldsOf stops short of Component's own
            // fields.
            var clone = (Component)RuntimeHelpers.GetUninitializedObject(component.GetType());
            clone.Enabled = component.Enabled;
            clone.InitialiseAsCopy();
            _components[component] = clone;
            copy.Add(clone);
        }
        foreach (var child in source.Children)
        {
            if (child.Alive)
                CopyTree(child, copy);
        }
        return copy;
    }

    private void CopyFields(object source, object target)
    {
        foreach (var field in FieldsOf(source.GetType()))
            field.SetValue(target, CopyValue(field.GetValue(source)));
    }

    /// <summary>
    /// The special cases must come before the general copy, which would otherwise duplicate a node
    /// or asset field by field. A node or component absent from the maps is returned as it is.
    /// </summary>
    private object? CopyValue(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case string or Type or MemberInfo or IAsset or Runtime or Scene:
                return value;
            case Node node:
                return _nodes.TryGetValue(node, out var mappedNode) ? mappedNode : node;
            case Component component:
                return _components.TryGetValue(component, out var mappedComponent) ? mappedComponent : component;
            case Delegate callback:
                return RemapDelegate(callback);
        }
        var type = value.GetType();
        // Structs skip the lookup in _copies, since a boxed value has no identity worth keeping.
        if (type.IsValueType)
            return IsPlain(type) ? value : CopyObject(value, type);
        if (_copies.TryGetValue(value, out var existing))
            return existing;
        return value switch
        {
            Array array => CopyArray(array),
            Binding binding => CopyBinding(binding),
            IDictionary dictionary when type.IsGenericType => CopyDictionary(dictionary, type),
            _ => CopyObject(value, type),
        };
    }

    private Binding CopyBinding(Binding binding)
    {
        var copy = new Binding(binding.Target, binding.Method);
        _copies[binding] = copy;
        if (_components.TryGetValue(binding.Target, out var mapped))
            copy.Retarget(mapped);
        return copy;
    }

    private Array CopyArray(Array array)
    {
        var elementType = array.GetType().GetElementType()!;
        var copy = Array.CreateInstance(elementType, array.Length);
        // Recorded before the elements are copied, so an array that reaches itself through an
        // element finds this copy instead of recursing forever.
        _copies[array] = copy;
        if (elementType.IsValueType && IsPlain(elementType))
        {
            Array.Copy(array, copy, array.Length);
            return copy;
        }
        for (var i = 0; i < array.Length; i++)
            copy.SetValue(CopyValue(array.GetValue(i)), i);
        return copy;
    }

    /// <summary>
    /// Refills a new dictionary entry by entry, because copied keys may hash differently from the
    /// originals. The comparer is carried over so that, for example, case-insensitive lookups stay
    /// so.
    /// </summary>
    private object CopyDictionary(IDictionary dictionary, Type type)
    {
        var comparer = type.GetProperty("Comparer")?.GetValue(dictionary);
        var copy = (IDictionary)(comparer is not null
            ? Activator.CreateInstance(type, comparer)!
            : Activator.CreateInstance(type)!);
        _copies[dictionary] = copy;
        foreach (DictionaryEntry entry in dictionary)
            copy[CopyValue(entry.Key)!] = CopyValue(entry.Value);
        return copy;
    }

    private object CopyObject(object value, Type type)
    {
        // Boxed structs are copied by value first so that only their reference fields need work.
        var copy = type.IsValueType ? RuntimeHelpers.GetObjectValue(value) : RuntimeHelpers.GetUninitializedObject(type);
        if (!type.IsValueType)
            _copies[value] = copy;
        CopyFields(value, copy);
        return copy;
    }

    /// <summary>
    /// Maps each handler of a multicast delegate separately and keeps their order. With one handler
    /// on a cloned component and one on an outside object, only the first moves to the clone.
    /// </summary>
    private Delegate? RemapDelegate(Delegate callback)
    {
        Delegate? result = null;
        foreach (var part in callback.GetInvocationList())
        {
            var mapped = part;
            if (part.Target is Component target && _components.TryGetValue(target, out var copy))
                mapped = Delegate.CreateDelegate(part.GetType(), copy, part.Method);
            result = Delegate.Combine(result, mapped);
        }
        return result;
    }

    private static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var c = t; c is not null && c != typeof(Component) && c != typeof(object); c = c.BaseType)
        {
            // Reads one level at a time because GetFields on a derived type leaves out its base
            // classes' private fields.
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                fields.Add(f);
        }
        return [.. fields];
    });

    /// <summary>A value type with no reference anywhere inside can be copied bit for bit.</summary>
    private static bool IsPlain(Type type) => s_plain.GetOrAdd(type, static t =>
    {
        // Primitives must return before the field walk: a float's own field is a float, so the
        // recursion would not end. Vector3 is plain through its three floats; a struct holding a
        // string is not.
        if (t.IsPrimitive || t.IsEnum || t.IsPointer)
            return true;
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (!f.FieldType.IsValueType || !IsPlain(f.FieldType))
                return false;
        }
        return true;
    });
}
