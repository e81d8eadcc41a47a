using System.Numerics;
using System.Runtime.CompilerServices;

namespace Branchline.Paths;

/// <summary>Where a query point lands on a polyline: segment k runs from vertex k to k + 1, at fraction T along it.</summary>
internal readonly record struct SegmentHit(int Segment, float T, float DistanceSquared);

/// <summary>
/// A bounding-box hierarchy over the segments of a polyline, stored flat in depth-first order, for nearest-point
/// queries that skip whole stretches of track far from the query.
/// </summary>
/// <remarks>
/// Splitting by index rather than by space is enough here: consecutive segments of a path lie next to each other,
/// so halves of an index range already make compact boxes, and building needs no sorting.
/// </remarks>
internal sealed class SegmentTree
{
    // Small enough that a leaf's box stays tight, big enough that the tree is a few levels shorter than a binary one.
    private const int LeafSize = 8;

    // The stack holds at most one entry per level plus one. Splitting in halves keeps the depth at
    // log2(segments / LeafSize) + 1, about 22 for the largest path a SampledPath will build.
    private const int MaxStack = 40;

    private Node[] _nodes = [];

    public void Build(ReadOnlySpan<Vector3> vertices)
    {
        int segments = vertices.Length - 1;
        int needed = CountNodes(segments);
        if (_nodes.Length < needed)
        {
            _nodes = new Node[needed + (needed / 8)];
        }

        int used = 0;
        BuildNode(vertices, 0, segments, ref used);
    }

    /// <summary>The squared distance from <paramref name="position"/> to the box round every segment; nothing of the path lies nearer.</summary>
    public float BoundsDistanceSquared(Vector3 position) =>
        _nodes.Length > 0 ? _nodes[0].DistanceSquared(position) : float.PositiveInfinity;

    /// <summary>Nearest segment by branch and bound: a box farther than the best hit so far is never opened.</summary>
    public SegmentHit Nearest(ReadOnlySpan<Vector3> vertices, Vector3 position)
    {
        var nodes = _nodes;
        Span<int> stack = stackalloc int[MaxStack];

        // A child's box distance is kept beside it so popping it needs no second look at the box.
        Span<float> stackDistance = stackalloc float[MaxStack];
        int top = 0;
        stack[0] = 0;
        stackDistance[0] = 0f;
        top++;
        var best = new SegmentHit(0, 0f, float.PositiveInfinity);
        while (top > 0)
        {
            top--;
            if (stackDistance[top] > best.DistanceSquared)
            {
                continue;
            }

            int index = stack[top];
            ref readonly var node = ref nodes[index];
            if (node.Count > 0)
            {
                for (int s = node.Start, end = node.Start + node.Count; s < end; s++)
                {
                    var hit = Project(vertices[s], vertices[s + 1], s, position);
                    if (IsBetter(hit, best))
                    {
                        best = hit;
                    }
                }

                continue;
            }

            // The farther child goes on the stack first so the nearer is opened next and tightens the bound sooner.
            int near = index + 1;
            int far = node.Right;
            float nearDistance = nodes[near].DistanceSquared(position);
            float farDistance = nodes[far].DistanceSquared(position);
            if (farDistance < nearDistance)
            {
                (near, far) = (far, near);
                (nearDistance, farDistance) = (farDistance, nearDistance);
            }

            if (farDistance <= best.DistanceSquared)
            {
                stack[top] = far;
                stackDistance[top] = farDistance;
                top++;
            }

            if (nearDistance <= best.DistanceSquared)
            {
                stack[top] = near;
                stackDistance[top] = nearDistance;
                top++;
            }
        }

        return best;
    }

    /// <summary>Nearest segment by looking at every one.</summary>
    public static SegmentHit NearestByScan(ReadOnlySpan<Vector3> vertices, Vector3 position)
    {
        var best = new SegmentHit(0, 0f, float.PositiveInfinity);
        for (int s = 0; s < vertices.Length - 1; s++)
        {
            var hit = Project(vertices[s], vertices[s + 1], s, position);
            if (IsBetter(hit, best))
            {
                best = hit;
            }
        }

        return best;
    }

    // Ties go to the earlier segment so the scan and the tree, which meet segments in different orders, agree.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsBetter(SegmentHit hit, SegmentHit best) =>
        hit.DistanceSquared < best.DistanceSquared
        || (hit.DistanceSquared == best.DistanceSquared && hit.Segment < best.Segment);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static SegmentHit Project(Vector3 a, Vector3 b, int segment, Vector3 position)
    {
        var along = b - a;
        float lengthSquared = along.LengthSquared();
        float t = lengthSquared > 0f ? Math.Clamp(Vector3.Dot(position - a, along) / lengthSquared, 0f, 1f) : 0f;
        var offset = position - (a + (along * t));
        return new SegmentHit(segment, t, offset.LengthSquared());
    }

    private static int CountNodes(int segments) =>
        segments <= LeafSize ? 1 : 1 + CountNodes(segments / 2) + CountNodes(segments - (segments / 2));

    private void BuildNode(ReadOnlySpan<Vector3> vertices, int start, int count, ref int used)
    {
        int index = used++;
        if (count <= LeafSize)
        {
            var min = vertices[start];
            var max = min;
            for (int v = start + 1; v <= start + count; v++)
            {
                min = Vector3.Min(min, vertices[v]);
                max = Vector3.Max(max, vertices[v]);
            }

            _nodes[index] = new Node(min, max, start, count, 0);
            return;
        }

        int half = count / 2;
        BuildNode(vertices, start, half, ref used);
        int right = used;
        BuildNode(vertices, start + half, count - half, ref used);
        ref readonly var l = ref _nodes[index + 1];
        ref readonly var r = ref _nodes[right];
        _nodes[index] = new Node(Vector3.Min(l.Min, r.Min), Vector3.Max(l.Max, r.Max), start, 0, right);
    }

    /// <summary>A box over segments; a leaf lists <see cref="Count"/> segments from <see cref="Start"/>, an inner node has
    /// its left child next in the array and its right child at <see cref="Right"/>.</summary>
    private readonly record struct Node(Vector3 Min, Vector3 Max, int Start, int Count, int Right)
    {
        // Box corners and queries are finite, so the plain hardware max serves; the NaN-aware one costs several times more.
        public float DistanceSquared(Vector3 position)
        {
            var outside = Vector3.MaxNative(Vector3.MaxNative(Min - position, position - Max), Vector3.Zero);
            return outside.LengthSquared();
        }
    }
}
