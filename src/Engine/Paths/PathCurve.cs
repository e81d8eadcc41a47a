using System.Numerics;
using Branchline.Paths;

namespace Branchline.Engine;

/// <summary>
/// A Bezier path held in its node's space, with its evenly sampled form in world space.
/// The sampled form is rebuilt lazily, before its next use, after the path or the node's
/// pose has changed.
/// </summary>
public sealed class PathCurve : Component, ICloneAware
{
    private BezierPath _path = new(Vector3.Zero);
    private SampledPath? _sampled;
    private int _sampledPathVersion = -1;
    private int _sampledPoseVersion = -1;
    private SamplingSettings _settings = SamplingSettings.Default;
    private Matrix4x4 _sampledTransform;

    /// <summary>The curve's point list, in the node's space. A new curve carries two default anchors.</summary>
    public BezierPath Path
    {
        get => _path;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _path = value;
            _sampledPathVersion = -1;
        }
    }

    /// <summary>Vertex spacing and measuring accuracy of the sampled form.</summary>
    public SamplingSettings Sampling
    {
        get => _settings;
        set
        {
            _settings = value;
            _sampledPathVersion = -1;
        }
    }

    /// <summary>The evenly sampled form, in world space, up to date with the path and the node's pose.</summary>
    public SampledPath Sampled
    {
        get
        {
            if (_sampled is null || _sampledPathVersion != _path.Version || _sampledPoseVersion != Node.PoseVersion)
                Resample();
            return _sampled!;
        }
    }

    /// <summary>The local-to-world transform the sampled form was made with.</summary>
    public Matrix4x4 SampledTransform
    {
        get
        {
            _ = Sampled;
            return _sampledTransform;
        }
    }

    public float Length => Sampled.Length;

    /// <summary>The world point at <paramref name="distance"/> metres along the curve; distances outside the curve wrap round by default.</summary>
    public Vector3 PointAt(float distance, EndOfPath end = EndOfPath.Loop) => Sampled.PointAt(distance, end);

    /// <summary>The rotation at <paramref name="distance"/>: forward along the curve, up along its normal.</summary>
    public Quaternion RotationAt(float distance, EndOfPath end = EndOfPath.Loop) => Sampled.RotationAt(distance, end);

    public Vector3 DirectionAt(float distance, EndOfPath end = EndOfPath.Loop) => Sampled.DirectionAt(distance, end);

    public Vector3 NormalAt(float distance, EndOfPath end = EndOfPath.Loop) => Sampled.NormalAt(distance, end);

    /// <summary>The point of the curve nearest to a world position.</summary>
    public Vector3 ClosestPoint(Vector3 position) => Sampled.ClosestPoint(position);

    /// <summary>True when the point of the curve nearest to a world position lies closer than <paramref name="distance"/>.</summary>
    public bool IsCloser(Vector3 position, float distance) => Sampled.IsCloser(position, distance);

    /// <summary>How far along the curve the point nearest to a world position lies.</summary>
    public float ClosestDistance(Vector3 position) => Sampled.ClosestDistance(position);

    private void Resample()
    {
        var transform = Node.WorldMatrix;
        if (_sampled is null)
            _sampled = SampledPath.Build(_path, transform, _settings);
        else
            _sampled.Rebuild(_path, transform, _settings);
        _sampledTransform = transform;
        _sampledPathVersion = _path.Version;
        _sampledPoseVersion = Node.PoseVersion;
    }

    void ICloneAware.OnCloned(Component source)
    {
        // The sampled form belongs to the source's place in the world; the copy samples its own.
        _sampled = null;
        _sampledPathVersion = -1;
    }
}
