using System.Numerics;

namespace Branchline.Engine;

/// <summary>
/// Smooths what the player sees of nodes that game code moves in fixed steps. Fixed steps
/// come at 50 a second and frames at whatever the display runs at, so a node moved only in
/// fixed steps would seem to stall in some frames and jump in others. For the frame hooks
/// and the render, such a node is shown between its poses before and after the latest fixed
/// step, by how far game time has run into the next one; its true pose is put back at the
/// end of the frame, before any fixed step sees it.
/// </summary>
public sealed class MotionSmoothing
{
    /// <summary>A step that moves a node further than this is a jump (a placement), not motion: it is shown at once.</summary>
    public const float TeleportDistance = 10f;

    private readonly List<Entry> _entries = [];
    private bool _showing;

    private struct Entry
    {
        public Node Node;
        public Vector3 PreviousPosition;
        public Quaternion PreviousRotation;
        public Vector3 TruePosition;
        public Quaternion TrueRotation;
        public bool HasPrevious;
    }

    public int Count => _entries.Count;

    /// <summary>Shows <paramref name="node"/> smoothed from now on. The node must be moved in fixed steps only.</summary>
    public void Add(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        foreach (var e in _entries)
        {
            if (e.Node == node)
                return;
        }
        _entries.Add(new Entry { Node = node });
    }

    public void Remove(Node node) => _entries.RemoveAll(e => e.Node == node);

    internal void Clear() => _entries.Clear();

    /// <summary>Before a fixed step: remember where every node stands.</summary>
    internal void BeforeFixedStep()
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            e.PreviousPosition = e.Node.LocalPosition;
            e.PreviousRotation = e.Node.LocalRotation;
            e.HasPrevious = true;
            _entries[i] = e;
        }
    }

    /// <summary>After the frame's fixed steps: show every node part of the way from its previous pose to its true one.</summary>
    internal void Show(float blend)
    {
        blend = Math.Clamp(blend, 0f, 1f);
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (!e.Node.Alive)
                continue;
            e.TruePosition = e.Node.LocalPosition;
            e.TrueRotation = e.Node.LocalRotation;
            _entries[i] = e;
            if (!e.HasPrevious || Vector3.DistanceSquared(e.PreviousPosition, e.TruePosition) > TeleportDistance * TeleportDistance)
                continue;
            e.Node.SetLocalPose(
                Vector3.Lerp(e.PreviousPosition, e.TruePosition, blend),
                Quaternion.Slerp(e.PreviousRotation, e.TrueRotation, blend));
        }
        _showing = true;
    }

    /// <summary>At the end of the frame: put every node back where the game left it.</summary>
    internal void Restore()
    {
        if (!_showing)
            return;
        _showing = false;
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (!e.Node.Alive)
            {
                _entries.RemoveAt(i);
                continue;
            }
            e.Node.SetLocalPose(e.TruePosition, e.TrueRotation);
        }
    }
}
