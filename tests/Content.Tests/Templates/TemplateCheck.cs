/*
 * Compares two clones of one template field by field through reflection. CloneTwice gathers the
 * nodes of the template and of both clones, pairs the clones' components by position and hands
 * each field value to Check, which follows it to the nodes it leads to and leaves the verdict to
 * CheckNode. Afterwards it compares the two values of a field by identity. A failure is an
 * assertion exception naming component, field and node; on success the clones are returned for
 * further assertions.
 */
using System.Collections;
using System.Reflection;
using Branchline.Engine;

namespace Branchline.Content.Tests;

/// <summary>
/// Clones a template twice into a running scene and checks what every template must
/// keep: the clones share no mutable object, and every reference, binding and callback
/// a clone's components hold points into that clone (or outside every copy), never into
/// the template or the other clone.
/// </summary>
internal static class TemplateCheck
{
    public static (Node First, Node Second) CloneTwice(HeadlessHost host, Node template)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(template);
        // The template has to be a detached root, so that the scene holds the clones but not the
        // template itself.
        Assert.Null(template.Scene);
        Assert.Null(template.Parent);
        var first = host.Scene.Clone(template);
        var second = host.Scene.Clone(template);
        Assert.Equal(template.Name + " (Clone)", first.Name);
        Assert.Equal(template.Name + " (Clone)", second.Name);

        var templateNodes = Nodes(template);
        var firstNodes = Nodes(first);
        var secondNodes = Nodes(second);
        // Zip stops at the shorter list, so a component lost in either clone makes the count fall
        // short of the template's.
        var components = Components(first).Zip(Components(second)).ToList();
        Assert.Equal(Components(template).Count, components.Count);
        foreach (var (a, b) in components)
        {
            foreach (var field in FieldsOf(a.GetType()))
            {
                var where = $"{a.GetType().Name}.{field.Name} on '{a.Node.Name}'";
                var va = field.GetValue(a);
                var vb = field.GetValue(b);
                Check(va, firstNodes, templateNodes, secondNodes, where, 0);
                Check(vb, secondNodes, templateNodes, firstNodes, where, 0);
                // GetValue boxes a value type anew on each call, so identity would say nothing
                // about one.
                if (va is not null && !va.GetType().IsValueType && !Shareable(va))
                    Assert.False(ReferenceEquals(va, vb), $"{where}: both clones hold the same {va.GetType().Name}");
            }
        }
        return (first, second);
    }

    /// <summary>
    /// Strings and assets leave by the first case, so a text is not walked character by character.
    /// A field value that matches no case and is no sequence is judged by the identity comparison
    /// in CloneTwice alone.
    /// </summary>
    private static void Check(object? value, HashSet<Node> own, HashSet<Node> template, HashSet<Node> other, string where, int depth)
    {
        switch (value)
        {
            case null or string or IAsset or Type or MemberInfo:
                return;
            case Node node:
                CheckNode(node, own, template, other, where);
                return;
            case Component component:
                CheckNode(component.Node, own, template, other, where);
                return;
            case Binding binding:
                CheckNode(binding.Target.Node, own, template, other, $"{where} (binding {binding})");
                return;
            case Delegate callback:
                foreach (var part in callback.GetInvocationList())
                {
                    // A lambda that captures variables has a closure object as its target, and a
                    // copied delegate would go on using that one object in both clones.
                    if (part.Target is Component target)
                        CheckNode(target.Node, own, template, other, $"{where} (callback)");
                    else
                        Assert.True(part.Target is null, $"{where}: a callback keeps its state in a {part.Target?.GetType().Name} that every clone shares");
                }
                return;
        }
        // Sequences are opened at depths 0 to 3; an item at depth 4 still passes through the
        // switch but is not opened. The bound also ends the walk on a sequence that contains
        // itself.
        if (depth > 3)
            return;
        if (value is IEnumerable items)
        {
            foreach (var item in items)
                Check(item, own, template, other, where, depth + 1);
        }
    }

    /// <summary>
    /// A node in neither set passes, which covers the clone's own nodes and those elsewhere in the
    /// scene.
    /// </summary>
    private static void CheckNode(Node node, HashSet<Node> own, HashSet<Node> template, HashSet<Node> other, string where)
    {
        Assert.False(template.Contains(node), $"{where} points into the template at '{node.Name}'");
        Assert.False(other.Contains(node), $"{where} points into the other clone at '{node.Name}'");
    }

    /// <summary>Objects that clones may share: assets, texts, immutable values, and nodes and components outside both clones (checked above).</summary>
    private static bool Shareable(object value) => value is Node or Component or string or IAsset or Type or MemberInfo or Delegate { Target: null } || (value is Array { Length: 0 });

    private static HashSet<Node> Nodes(Node root) => new(root.SelfAndDescendants(), ReferenceEqualityComparer.Instance);

    private static List<Component> Components(Node root) => [.. root.SelfAndDescendants().SelectMany(n => n.Components)];

    /// <summary>
    /// GetFields leaves out private fields inherited from a base class, so the chain is climbed
    /// type by type, and DeclaredOnly keeps a field from coming up twice. The climb ends before
    /// Component, whose own bookkeeping is not compared.
    /// </summary>
    private static IEnumerable<FieldInfo> FieldsOf(Type type)
    {
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
        }
    }
}
