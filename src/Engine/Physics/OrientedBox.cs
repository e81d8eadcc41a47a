using System.Numerics;

namespace Branchline.Engine;

/// <summary>
/// A box in world space: a centre, three unit axes at right angles and the half extent
/// along each. Boxes whose surfaces touch count as overlapping.
/// </summary>
public readonly struct OrientedBox : IEquatable<OrientedBox>
{
    // Added to every |axis · axis| term of the separating-axis test. When two edges are
    // (nearly) parallel their cross product is close to zero and rounding alone could
    // make it look like a separating axis; the slack keeps such boxes in contact. It
    // widens every box by about a millionth of the other box's size, no more.
    private const float ParallelSlack = 1e-6f;

    public OrientedBox(Vector3 center, Vector3 halfExtents, Quaternion rotation)
    {
        var r = Quaternion.Normalize(rotation);
        if (!float.IsFinite(r.X) || !float.IsFinite(r.Y) || !float.IsFinite(r.Z) || !float.IsFinite(r.W))
            r = Quaternion.Identity;
        Center = center;
        HalfExtents = Vector3.Abs(halfExtents);
        AxisX = Vector3.Transform(Vector3.UnitX, r);
        AxisY = Vector3.Transform(Axes.Up, r);
        AxisZ = Vector3.Transform(Vector3.UnitZ, r);
    }

    public Vector3 Center { get; }

    /// <summary>Half the edge lengths, along <see cref="AxisX"/>, <see cref="AxisY"/> and <see cref="AxisZ"/>.</summary>
    public Vector3 HalfExtents { get; }

    public Vector3 AxisX { get; }

    public Vector3 AxisY { get; }

    public Vector3 AxisZ { get; }

    /// <summary>Half the size of the smallest world-axis-aligned box that holds this one.</summary>
    public Vector3 BoundsExtents =>
        Vector3.Abs(AxisX) * HalfExtents.X + Vector3.Abs(AxisY) * HalfExtents.Y + Vector3.Abs(AxisZ) * HalfExtents.Z;

    /// <summary>False when any number in the box is NaN or infinite; such a box overlaps nothing.</summary>
    public bool IsFinite =>
        IsFiniteVector(Center) && IsFiniteVector(HalfExtents) && IsFiniteVector(AxisX) && IsFiniteVector(AxisY) && IsFiniteVector(AxisZ);

    /// <summary>True when the point lies inside the box or on its surface.</summary>
    public bool Contains(Vector3 point)
    {
        var d = point - Center;
        return float.Abs(Vector3.Dot(d, AxisX)) <= HalfExtents.X
            && float.Abs(Vector3.Dot(d, AxisY)) <= HalfExtents.Y
            && float.Abs(Vector3.Dot(d, AxisZ)) <= HalfExtents.Z;
    }

    /// <summary>
    /// Separating-axis test over the fifteen candidate axes (three face normals of each box and
    /// the nine edge-edge cross products). The answer does not depend on the order of the two
    /// boxes, bit for bit.
    /// </summary>
    public static bool Intersect(in OrientedBox a, in OrientedBox b)
    {
        if (!a.IsFinite || !b.IsFinite)
            return false;
        // Rounding differs with the frame the test is carried out in; always using the same
        // frame for a given pair is what makes the answer exactly symmetric.
        return Precedes(a, b) ? !Separated(a, b) : !Separated(b, a);
    }

    public bool Intersects(in OrientedBox other) => Intersect(this, other);

    private static bool Separated(in OrientedBox a, in OrientedBox b)
    {
        var ea = a.HalfExtents;
        var eb = b.HalfExtents;

        // b's axes expressed in a's frame.
        float r00 = Vector3.Dot(a.AxisX, b.AxisX), r01 = Vector3.Dot(a.AxisX, b.AxisY), r02 = Vector3.Dot(a.AxisX, b.AxisZ);
        float r10 = Vector3.Dot(a.AxisY, b.AxisX), r11 = Vector3.Dot(a.AxisY, b.AxisY), r12 = Vector3.Dot(a.AxisY, b.AxisZ);
        float r20 = Vector3.Dot(a.AxisZ, b.AxisX), r21 = Vector3.Dot(a.AxisZ, b.AxisY), r22 = Vector3.Dot(a.AxisZ, b.AxisZ);

        var d = b.Center - a.Center;
        float t0 = Vector3.Dot(d, a.AxisX), t1 = Vector3.Dot(d, a.AxisY), t2 = Vector3.Dot(d, a.AxisZ);

        float q00 = float.Abs(r00) + ParallelSlack, q01 = float.Abs(r01) + ParallelSlack, q02 = float.Abs(r02) + ParallelSlack;
        float q10 = float.Abs(r10) + ParallelSlack, q11 = float.Abs(r11) + ParallelSlack, q12 = float.Abs(r12) + ParallelSlack;
        float q20 = float.Abs(r20) + ParallelSlack, q21 = float.Abs(r21) + ParallelSlack, q22 = float.Abs(r22) + ParallelSlack;

        // a's face normals.
        if (float.Abs(t0) > ea.X + eb.X * q00 + eb.Y * q01 + eb.Z * q02)
            return true;
        if (float.Abs(t1) > ea.Y + eb.X * q10 + eb.Y * q11 + eb.Z * q12)
            return true;
        if (float.Abs(t2) > ea.Z + eb.X * q20 + eb.Y * q21 + eb.Z * q22)
            return true;

        // b's face normals.
        if (float.Abs(t0 * r00 + t1 * r10 + t2 * r20) > ea.X * q00 + ea.Y * q10 + ea.Z * q20 + eb.X)
            return true;
        if (float.Abs(t0 * r01 + t1 * r11 + t2 * r21) > ea.X * q01 + ea.Y * q11 + ea.Z * q21 + eb.Y)
            return true;
        if (float.Abs(t0 * r02 + t1 * r12 + t2 * r22) > ea.X * q02 + ea.Y * q12 + ea.Z * q22 + eb.Z)
            return true;

        // Edge-edge cross products, a's axis i × b's axis j.
        if (float.Abs(t2 * r10 - t1 * r20) > ea.Y * q20 + ea.Z * q10 + eb.Y * q02 + eb.Z * q01)
            return true;
        if (float.Abs(t2 * r11 - t1 * r21) > ea.Y * q21 + ea.Z * q11 + eb.X * q02 + eb.Z * q00)
            return true;
        if (float.Abs(t2 * r12 - t1 * r22) > ea.Y * q22 + ea.Z * q12 + eb.X * q01 + eb.Y * q00)
            return true;

        if (float.Abs(t0 * r20 - t2 * r00) > ea.X * q20 + ea.Z * q00 + eb.Y * q12 + eb.Z * q11)
            return true;
        if (float.Abs(t0 * r21 - t2 * r01) > ea.X * q21 + ea.Z * q01 + eb.X * q12 + eb.Z * q10)
            return true;
        if (float.Abs(t0 * r22 - t2 * r02) > ea.X * q22 + ea.Z * q02 + eb.X * q11 + eb.Y * q10)
            return true;

        if (float.Abs(t1 * r00 - t0 * r10) > ea.X * q10 + ea.Y * q00 + eb.Y * q22 + eb.Z * q21)
            return true;
        if (float.Abs(t1 * r01 - t0 * r11) > ea.X * q11 + ea.Y * q01 + eb.X * q22 + eb.Z * q20)
            return true;
        if (float.Abs(t1 * r02 - t0 * r12) > ea.X * q12 + ea.Y * q02 + eb.X * q21 + eb.Y * q20)
            return true;

        return false;
    }

    /// <summary>A total order on boxes by their numbers; two boxes equal under it are the same box, so either frame gives the same answer.</summary>
    private static bool Precedes(in OrientedBox a, in OrientedBox b)
    {
        var c = Compare(a.Center, b.Center);
        if (c == 0)
            c = Compare(a.HalfExtents, b.HalfExtents);
        if (c == 0)
            c = Compare(a.AxisX, b.AxisX);
        if (c == 0)
            c = Compare(a.AxisY, b.AxisY);
        if (c == 0)
            c = Compare(a.AxisZ, b.AxisZ);
        return c <= 0;
    }

    private static int Compare(Vector3 a, Vector3 b)
    {
        if (a.X != b.X)
            return a.X < b.X ? -1 : 1;
        if (a.Y != b.Y)
            return a.Y < b.Y ? -1 : 1;
        if (a.Z != b.Z)
            return a.Z < b.Z ? -1 : 1;
        return 0;
    }

    private static bool IsFiniteVector(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public bool Equals(OrientedBox other) =>
        Center == other.Center && HalfExtents == other.HalfExtents && AxisX == other.AxisX && AxisY == other.AxisY && AxisZ == other.AxisZ;

    public override bool Equals(object? obj) => obj is OrientedBox other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Center, HalfExtents, AxisX, AxisY, AxisZ);

    public static bool operator ==(OrientedBox left, OrientedBox right) => left.Equals(right);

    public static bool operator !=(OrientedBox left, OrientedBox right) => !left.Equals(right);

    public override string ToString() => $"box at {Center}, half extents {HalfExtents}";
}
