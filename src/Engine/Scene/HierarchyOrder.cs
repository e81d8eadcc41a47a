namespace Branchline.Engine;

/// <summary>Compares two nodes of one scene by hierarchy order (depth first, parent before children, siblings in order).</summary>
internal static class HierarchyOrder
{
    /// <summary>True when <paramref name="a"/> comes before <paramref name="b"/>.</summary>
    public static bool Precedes(Node a, Node b) => Compare(a, b) < 0;

    /// <summary>Negative when <paramref name="a"/> comes first, positive when <paramref name="b"/> does, 0 for the same node.</summary>
    public static int Compare(Node a, Node b)
    {
        if (a == b)
            return 0;
        var depthA = DepthOf(a);
        var depthB = DepthOf(b);
        var x = a;
        var y = b;
        while (depthA > depthB)
        {
            x = x.Parent!;
            depthA--;
        }
        while (depthB > depthA)
        {
            y = y.Parent!;
            depthB--;
        }
        // One is an ancestor of the other: the ancestor comes first.
        if (x == y)
            return x == a ? -1 : 1;
        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        return x.SiblingIndex.CompareTo(y.SiblingIndex);
    }

    private static int DepthOf(Node node)
    {
        var depth = 0;
        for (var n = node.Parent; n is not null; n = n.Parent)
            depth++;
        return depth;
    }
}
