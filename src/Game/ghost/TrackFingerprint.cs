using System.Numerics;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// A fingerprint of everything a replayed run depends on besides its controls: the railway
/// reachable from the first segment (every segment's successors in order, its length and its
/// ends, to the centimetre), the train's top speed, throttle and brake gains, and the fixed
/// step. Two railways with the same fingerprint take a train along the same way.
/// </summary>
public static class TrackFingerprint
{
    /// <summary>Far more segments than any level lays; a graph beyond it is cut off there.</summary>
    private const int MostSegments = 100_000;

    public static ulong Of(PathData root, TrainController train, float fixedStep)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(train);
        var hash = new Fnv();
        hash.Add(BitConverter.SingleToInt32Bits(train.maxSpeed));
        hash.Add(BitConverter.SingleToInt32Bits(train.accelaration));
        hash.Add(BitConverter.SingleToInt32Bits(train.decellaration));
        hash.Add(BitConverter.SingleToInt32Bits(fixedStep));
        var seen = new HashSet<PathData>(ReferenceEqualityComparer.Instance);
        var stack = new Stack<PathData>();
        stack.Push(root);
        while (stack.Count > 0 && seen.Count < MostSegments)
        {
            var segment = stack.Pop();
            if (!seen.Add(segment))
            {
                // A way back to a segment already counted: its place in the walk is enough.
                hash.Add(-1);
                continue;
            }
            hash.Add(segment.connectedPath.Count);
            if (segment.pathCurve is { } curve)
            {
                hash.Add(Centimetres(curve.Length));
                Add(ref hash, curve.PointAt(0));
                Add(ref hash, curve.PointAt(curve.Length));
            }
            for (var i = segment.connectedPath.Count - 1; i >= 0; i--)
                stack.Push(segment.connectedPath[i]);
        }
        return hash.Value;
    }

    private static void Add(ref Fnv hash, Vector3 point)
    {
        hash.Add(Centimetres(point.X));
        hash.Add(Centimetres(point.Y));
        hash.Add(Centimetres(point.Z));
    }

    private static int Centimetres(float metres) => (int)float.Round(metres * 100f);

    /// <summary>64-bit FNV-1a over 32-bit words.</summary>
    private struct Fnv
    {
        public Fnv() { }

        public ulong Value { get; private set; } = 14695981039346656037ul;

        public void Add(int word)
        {
            for (var i = 0; i < 4; i++)
                Value = (Value ^ (byte)(word >> (8 * i))) * 1099511628211ul;
        }
    }
}
