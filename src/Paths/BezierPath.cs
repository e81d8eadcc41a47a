using System.Numerics;

namespace Branchline.Paths;

/// <summary>
/// An editable cubic Bezier spline stored as anchor, control, control, anchor, … An open path of n segments
/// holds 3n + 1 points and segment i runs from point 3i to point 3i + 3. A closed path holds 3n points: its last
/// segment runs from the last anchor through the final two controls back to point 0.
/// </summary>
/// <remarks>
/// Every point index is a multiple of three for an anchor; index 3a + 1 is the control leaving anchor a and
/// index 3a − 1 (wrapping to the last point on a closed path) the control arriving at it.
/// </remarks>
public sealed class BezierPath
{
    private static readonly Vector3 WorldUp = new(0, 1, 0);

    private const float DefaultAutoControlLength = 0.3f;

    private readonly List<Vector3> _points;
    private bool _isClosed;
    private ControlMode _controlMode;
    private float _globalNormalsAngle;
    private float _autoControlLength = DefaultAutoControlLength;

    /// <summary>
    /// A fresh four-metre path: anchors at <paramref name="centre"/> ± (0, 0, 2), so it runs forward along +Z,
    /// with control points placed automatically.
    /// </summary>
    public BezierPath(Vector3 centre, bool isClosed = false)
        : this([centre - new Vector3(0f, 0f, 2f), centre + new Vector3(0f, 0f, 2f)], isClosed)
    {
    }

    /// <summary>A path through <paramref name="anchors"/> in order, its control points placed automatically to start with.</summary>
    /// <exception cref="ArgumentException">Fewer than two anchors.</exception>
    public BezierPath(IEnumerable<Vector3> anchors, bool isClosed = false, ControlMode mode = ControlMode.Automatic)
    {
        ArgumentNullException.ThrowIfNull(anchors);
        List<Vector3> list = [.. anchors];
        if (list.Count < 2)
        {
            throw new ArgumentException("A path needs at least two anchors.", nameof(anchors));
        }

        _points = new List<Vector3>(list.Count * 3);
        _isClosed = isClosed;
        _controlMode = mode;
        foreach (var anchor in list)
        {
            if (_points.Count > 0)
            {
                _points.Add(default);
                _points.Add(default);
            }

            _points.Add(anchor);
        }

        if (isClosed)
        {
            _points.Add(default);
            _points.Add(default);
        }

        // Whatever the mode, the controls start out smooth; aligned mode then leaves them to the editor.
        PlaceAllControls();
    }

    /// <summary>Raised after every change to the points or to any setting below.</summary>
    public event Action? Changed;

    /// <summary>Goes up by one with every change, so a cached sampling can tell whether it is stale.</summary>
    public int Version { get; private set; }

    /// <summary>Whether the last anchor joins back to the first. Toggling adds or removes the two closing controls.</summary>
    public bool IsClosed
    {
        get => _isClosed;
        set
        {
            if (value == _isClosed)
            {
                return;
            }

            if (value)
            {
                // Mirror the end anchors' existing controls so an aligned path closes without a kink.
                var last = _points[^1];
                var first = _points[0];
                _points.Add((2f * last) - _points[^2]);
                _points.Add((2f * first) - _points[1]);
            }
            else
            {
                _points.RemoveRange(_points.Count - 2, 2);
            }

            _isClosed = value;
            if (_controlMode == ControlMode.Automatic)
            {
                PlaceAllControls();
            }

            OnChanged();
        }
    }

    /// <summary>
    /// Setting <see cref="ControlMode.Automatic"/> re-places every control point, even when already automatic, which
    /// tidies up after raw edits. Switching to <see cref="ControlMode.Aligned"/> leaves the control points where they are.
    /// </summary>
    public ControlMode ControlMode
    {
        get => _controlMode;
        set
        {
            if (value == _controlMode && value != ControlMode.Automatic)
            {
                return;
            }

            _controlMode = value;
            if (value == ControlMode.Automatic)
            {
                PlaceAllControls();
            }

            OnChanged();
        }
    }

    /// <summary>Roll, in degrees, applied to every normal about its tangent when the path is sampled.</summary>
    public float GlobalNormalsAngle
    {
        get => _globalNormalsAngle;
        set
        {
            if (value.Equals(_globalNormalsAngle))
            {
                return;
            }

            _globalNormalsAngle = value;
            OnChanged();
        }
    }

    /// <summary>
    /// Fraction of the distance to a neighbouring anchor at which automatic placement puts a control point.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative or not finite.</exception>
    public float AutoControlLength
    {
        get => _autoControlLength;
        set
        {
            if (!float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The control length must be finite.");
            }

            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value.Equals(_autoControlLength))
            {
                return;
            }

            _autoControlLength = value;
            if (_controlMode == ControlMode.Automatic)
            {
                PlaceAllControls();
            }

            OnChanged();
        }
    }

    /// <summary>Anchors and control points together.</summary>
    public int PointCount => _points.Count;

    /// <summary>Number of cubic segments.</summary>
    public int SegmentCount => _isClosed ? _points.Count / 3 : (_points.Count - 1) / 3;

    /// <summary>Number of anchors.</summary>
    public int AnchorCount => _isClosed ? _points.Count / 3 : (_points.Count + 2) / 3;

    /// <summary>The point at <paramref name="index"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index is outside [0, <see cref="PointCount"/>).</exception>
    public Vector3 this[int index]
    {
        get
        {
            CheckIndex(index);
            return _points[index];
        }
    }

    /// <summary>Whether a point index names an anchor rather than a control point.</summary>
    public static bool IsAnchor(int index) => index >= 0 && index % 3 == 0;

    /// <summary>The four points of segment <paramref name="index"/>, clamped to the first or last segment.</summary>
    public BezierSegment GetSegment(int index)
    {
        int i = Math.Clamp(index, 0, SegmentCount - 1) * 3;
        return new BezierSegment(_points[i], _points[i + 1], _points[i + 2], _points[Wrap(i + 3)]);
    }

    /// <summary>Appends an anchor after the last one (on a closed path, between the last anchor and the first).</summary>
    public void AddAnchor(Vector3 position)
    {
        if (_isClosed)
        {
            // The closing segment becomes last anchor -> new anchor -> first anchor: keep the last anchor's outgoing
            // control and the first anchor's incoming one, and insert the new anchor with its controls between them.
            var lastOut = _points[^2];
            var incoming = position + ((lastOut - position) / 3f);
            var outgoing = position + (AlignedDirection(position - incoming, _points[0] - position)
                * (Vector3.Distance(position, _points[0]) / 3f));
            _points.InsertRange(_points.Count - 1, [incoming, position, outgoing]);
        }
        else
        {
            var last = _points[^1];
            var lastIn = _points[^2];
            var outgoing = last + (AlignedDirection(last - lastIn, position - last) * (Vector3.Distance(last, position) / 3f));
            var incoming = position + ((outgoing - position) / 3f);
            _points.Add(outgoing);
            _points.Add(incoming);
            _points.Add(position);
        }

        if (_controlMode == ControlMode.Automatic)
        {
            PlaceControlsAround(_isClosed ? _points.Count - 3 : _points.Count - 1);
        }

        OnChanged();
    }

    /// <summary>
    /// Removes the anchor at <paramref name="pointIndex"/> with its control points. Does nothing when that would
    /// leave fewer than two anchors (three on a closed path).
    /// </summary>
    /// <exception cref="ArgumentException">The index does not name an anchor.</exception>
    public void DeleteAnchor(int pointIndex)
    {
        CheckIndex(pointIndex, nameof(pointIndex));
        if (!IsAnchor(pointIndex))
        {
            throw new ArgumentException($"Point {pointIndex} is a control point, not an anchor.", nameof(pointIndex));
        }

        if (AnchorCount <= (_isClosed ? 3 : 2))
        {
            return;
        }

        if (pointIndex == 0)
        {
            if (_isClosed)
            {
                // The next anchor's incoming control takes over as the closing control before point 0.
                _points[^1] = _points[2];
            }

            _points.RemoveRange(0, 3);
        }
        else if (pointIndex == _points.Count - 1)
        {
            _points.RemoveRange(pointIndex - 2, 3);
        }
        else
        {
            _points.RemoveRange(pointIndex - 1, 3);
        }

        if (_controlMode == ControlMode.Automatic)
        {
            // The anchors either side of the gap now neighbour each other.
            int before = pointIndex == 0 ? (_isClosed ? _points.Count - 3 : -3) : pointIndex - 3;
            int after = before + 3;
            if (HasPoint(before))
            {
                PlaceControlsAround(Wrap(before));
            }

            if (HasPoint(after))
            {
                PlaceControlsAround(Wrap(after));
            }
        }

        OnChanged();
    }

    /// <summary>
    /// Moves a point the way an editor handle would. Automatic mode moves anchors only and re-places the controls
    /// they affect; a control point is left alone. Aligned mode carries an anchor's controls with it, and a moved
    /// control swings the anchor's other control to the opposite side, keeping that control's distance.
    /// </summary>
    public void MovePoint(int index, Vector3 position)
    {
        CheckIndex(index);
        bool anchor = IsAnchor(index);
        if (_controlMode == ControlMode.Automatic)
        {
            if (!anchor)
            {
                return;
            }

            _points[index] = position;
            PlaceControlsAround(index);
        }
        else if (anchor)
        {
            var delta = position - _points[index];
            _points[index] = position;
            if (HasPoint(index - 1))
            {
                _points[Wrap(index - 1)] += delta;
            }

            if (HasPoint(index + 1))
            {
                _points[Wrap(index + 1)] += delta;
            }
        }
        else
        {
            _points[index] = position;
            bool leaving = index % 3 == 1;
            int anchorIndex = leaving ? index - 1 : index + 1;
            int otherIndex = leaving ? index - 2 : index + 2;
            if (HasPoint(otherIndex))
            {
                anchorIndex = Wrap(anchorIndex);
                otherIndex = Wrap(otherIndex);
                var anchorPosition = _points[anchorIndex];
                var away = anchorPosition - position;
                float awayLength = away.Length();
                if (awayLength > 0f)
                {
                    float keep = Vector3.Distance(_points[otherIndex], anchorPosition);
                    _points[otherIndex] = anchorPosition + (away * (keep / awayLength));
                }
            }
        }

        OnChanged();
    }

    /// <summary>Stores <paramref name="position"/> at <paramref name="index"/> and nothing else, whatever the mode.</summary>
    public void SetPointRaw(int index, Vector3 position)
    {
        CheckIndex(index);
        _points[index] = position;
        OnChanged();
    }

    private void OnChanged()
    {
        Version++;
        Changed?.Invoke();
    }

    private void CheckIndex(int index, string paramName = "index")
    {
        if ((uint)index >= (uint)_points.Count)
        {
            throw new ArgumentOutOfRangeException(
                paramName, index, $"Point index must be in [0, {_points.Count}).");
        }
    }

    private bool HasPoint(int index) => _isClosed || (index >= 0 && index < _points.Count);

    private int Wrap(int index)
    {
        int count = _points.Count;
        return ((index % count) + count) % count;
    }

    /// <summary>Direction to keep a new control in line with <paramref name="preferred"/>, else heading for the target.</summary>
    private static Vector3 AlignedDirection(Vector3 preferred, Vector3 towardTarget)
    {
        if (preferred.LengthSquared() > 0f)
        {
            return Vector3.Normalize(preferred);
        }

        return towardTarget.LengthSquared() > 0f ? Vector3.Normalize(towardTarget) : Vector3.Zero;
    }

    private void PlaceAllControls()
    {
        for (int anchor = 0; anchor < _points.Count; anchor += 3)
        {
            PlaceAnchorControls(anchor);
        }

        PlaceEndControls();
    }

    /// <summary>Re-places what depends on the anchor at <paramref name="anchorIndex"/>: its own controls and its neighbours'.</summary>
    private void PlaceControlsAround(int anchorIndex)
    {
        for (int offset = -3; offset <= 3; offset += 3)
        {
            int neighbour = anchorIndex + offset;
            if (HasPoint(neighbour))
            {
                PlaceAnchorControls(Wrap(neighbour));
            }
        }

        PlaceEndControls();
    }

    /// <summary>
    /// Puts an interior anchor's controls on the line through it parallel to the sum of the unit directions
    /// arriving from the previous anchor and leaving to the next one. That line bisects the turn, so the curve keeps
    /// one tangent through the anchor, and each control sits at <see cref="AutoControlLength"/> of its own neighbour's
    /// distance so short and long segments bulge in proportion.
    /// </summary>
    private void PlaceAnchorControls(int anchorIndex)
    {
        if (!_isClosed && (anchorIndex == 0 || anchorIndex == _points.Count - 1))
        {
            return;
        }

        var anchor = _points[anchorIndex];
        var fromPrevious = anchor - _points[Wrap(anchorIndex - 3)];
        var toNext = _points[Wrap(anchorIndex + 3)] - anchor;
        float previousDistance = fromPrevious.Length();
        float nextDistance = toNext.Length();
        var tangent = Vector3.Zero;
        if (previousDistance > 0f)
        {
            tangent += fromPrevious / previousDistance;
        }

        if (nextDistance > 0f)
        {
            tangent += toNext / nextDistance;
        }

        float tangentLength = tangent.Length();
        if (tangentLength > 1e-6f)
        {
            tangent /= tangentLength;
        }
        else
        {
            // The path doubles back on itself here: any sideways tangent is as good as another, so take the level one.
            tangent = Sideways(previousDistance > 0f ? fromPrevious : toNext);
        }

        _points[Wrap(anchorIndex - 1)] = anchor - (tangent * (previousDistance * _autoControlLength));
        _points[anchorIndex + 1] = anchor + (tangent * (nextDistance * _autoControlLength));
    }

    /// <summary>
    /// The end anchors of an open path have one control each; it points at the neighbouring anchor's nearer control
    /// so the path leaves the end heading into the next bend.
    /// </summary>
    private void PlaceEndControls()
    {
        if (_isClosed)
        {
            return;
        }

        int last = _points.Count - 1;
        if (last == 3)
        {
            _points[1] = Vector3.Lerp(_points[0], _points[3], _autoControlLength);
            _points[2] = Vector3.Lerp(_points[3], _points[0], _autoControlLength);
            return;
        }

        _points[1] = EndControl(_points[0], _points[2], _points[3]);
        _points[last - 1] = EndControl(_points[last], _points[last - 2], _points[last - 3]);
    }

    private Vector3 EndControl(Vector3 end, Vector3 neighbourControl, Vector3 neighbourAnchor)
    {
        float reach = Vector3.Distance(end, neighbourAnchor) * _autoControlLength;
        var aim = AlignedDirection(neighbourControl - end, neighbourAnchor - end);
        return end + (aim * reach);
    }

    private static Vector3 Sideways(Vector3 direction)
    {
        var side = Vector3.Cross(WorldUp, direction);
        return side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitX;
    }
}
