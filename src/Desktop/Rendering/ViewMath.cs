using System.Numerics;
using Branchline.Engine;

namespace Branchline.Desktop.Rendering;

/// <summary>
/// Matrices for OpenGL from the engine's conventions. The engine's world has +X right,
/// +Y up and +Z forward (a left-handed frame, row vectors: v' = v × M); OpenGL looks down
/// −Z with clip depth from −1 to 1. The view matrix mirrors Z, so a triangle wound
/// clockwise as seen from its front in the world arrives counter-clockwise on screen,
/// which is what GL treats as front-facing.
/// </summary>
internal static class ViewMath
{
    /// <summary>World to view: the inverse of an unscaled pose, then Z mirrored.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var pose = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(pose, out var inverse);
        return inverse * Matrix4x4.CreateScale(1, 1, -1);
    }

    /// <summary>A GL perspective projection (row-vector form).</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        var f = 1f / float.Tan(fovYDegrees * float.Pi / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>A GL orthographic projection of the box [−w/2, w/2] × [−h/2, h/2] × [near, far] in front of the view.</summary>
    public static Matrix4x4 Orthographic(float width, float height, float near, float far) => new(
        2 / width, 0, 0, 0,
        0, 2 / height, 0, 0,
        0, 0, -2 / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    /// <summary>Raylib reads matrices in its column-vector layout, the transpose of ours.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>The matrix that carries normals: the inverse transpose of the upper 3x3.</summary>
    public static Matrix4x4 NormalMatrix(in Matrix4x4 world)
    {
        var linear = world with { M41 = 0, M42 = 0, M43 = 0 };
        return Matrix4x4.Invert(linear, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
    }

    /// <summary>True when the matrix mirrors space (an odd number of negative scales), which turns triangles inside out.</summary>
    public static bool Mirrors(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31) < 0;

    /// <summary>
    /// How far the camera sees: the draw distance, or the fog's far end where that comes first,
    /// and never nearer than just past the near plane. A fog end that is no positive distance sets no limit.
    /// </summary>
    public static float SeenDistance(float drawDistance, float fogEnd, float near) =>
        float.Max(near + 1f, fogEnd > 0 ? float.Min(drawDistance, fogEnd) : drawDistance);

    /// <summary>Distance from a point to the nearest point of a box; zero inside.</summary>
    public static float DistanceTo(in Bounds box, Vector3 point)
    {
        var nearest = Vector3.Clamp(point, box.Min, box.Max);
        return Vector3.Distance(nearest, point);
    }
}

/// <summary>The six planes of a view volume, for throwing away what cannot be seen.</summary>
internal struct Frustum
{
    private Vector4 _left, _right, _bottom, _top, _near, _far;

    /// <summary>Planes from a world-to-clip matrix (row-vector form, GL depth).</summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = Normalise(c4 + c1),
            _right = Normalise(c4 - c1),
            _bottom = Normalise(c4 + c2),
            _top = Normalise(c4 - c2),
            _near = Normalise(c4 + c3),
            _far = Normalise(c4 - c3),
        };
    }

    /// <summary>False only when the box lies wholly outside one of the planes.</summary>
    public readonly bool Intersects(in Bounds box) =>
        Inside(_left, box) && Inside(_right, box) && Inside(_bottom, box) &&
        Inside(_top, box) && Inside(_near, box) && Inside(_far, box);

    private static bool Inside(Vector4 plane, in Bounds box)
    {
        var farthest = new Vector3(
            plane.X >= 0 ? box.Max.X : box.Min.X,
            plane.Y >= 0 ? box.Max.Y : box.Min.Y,
            plane.Z >= 0 ? box.Max.Z : box.Min.Z);
        return plane.X * farthest.X + plane.Y * farthest.Y + plane.Z * farthest.Z + plane.W >= 0;
    }

    private static Vector4 Normalise(Vector4 p)
    {
        var length = float.Sqrt(p.X * p.X + p.Y * p.Y + p.Z * p.Z);
        return length > 0 ? p / length : p;
    }
}
