using System.Numerics;

namespace Branchline.Engine;

/// <summary>
/// Trigger contacts between box colliders. A pair of overlapping boxes is reported when at
/// least one is a trigger and at least one belongs to a rigid body; boxes that touch count
/// as overlapping. Contacts are found and delivered once per fixed step, after every
/// component's fixed step.
/// </summary>
/// <remarks>
/// Colliders with a body (a handful: the train) are kept in a short list and tested against
/// each other pair by pair. Colliders without one (thousands: the scenery) are filed in a
/// spatial hash that only the body boxes query, and are re-filed only when their node
/// reports that its pose went stale, so a step costs what the bodies touch.
/// </remarks>
public sealed class PhysicsWorld : IPoseListener
{
    private readonly Runtime _runtime;
    private readonly List<BoxCollider> _colliders = [];
    private readonly List<BoxCollider> _bodyColliders = [];
    private readonly List<RigidBody> _bodies = [];
    private readonly List<RigidBody> _newBodies = [];
    private readonly List<BoxCollider> _queue = [];
    private readonly SceneryGrid _solidScenery = new();
    private readonly SceneryGrid _triggerScenery = new();
    private readonly List<BoxCollider> _candidates = [];
    private readonly List<Contact> _contacts = [];
    private readonly List<Component> _receivers = [];
    private readonly List<Hit> _hits = [];
    private HashSet<PairKey> _previous = [];
    private HashSet<PairKey> _current = [];
    private int _nextId;
    private int _stamp;
    private int _generation;
    private bool _reportedBadQuery;

    internal PhysicsWorld(Runtime runtime) => _runtime = runtime;

    /// <summary>Overlapping pairs reported in the last fixed step.</summary>
    public int ContactCount => _previous.Count;

    /// <summary>Registered colliders, with a body or without.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Registered rigid bodies.</summary>
    public int BodyCount => _bodies.Count;

    // ---- registration -------------------------------------------------------------

    internal void Add(BoxCollider collider)
    {
        if (IsRegistered(collider))
            return;
        // A clone arrives with a copy of its source's bookkeeping; start it afresh.
        collider.Id = ++_nextId;
        collider.Slot = _colliders.Count;
        collider.Filed = Filing.None;
        collider.ListSlot = -1;
        collider.Cells = default;
        collider.Queued = false;
        collider.Stamp = 0;
        collider.ReportedBadShape = false;
        collider.ResolvedBody = null;
        _colliders.Add(collider);
        Enqueue(collider);
    }

    internal void Remove(BoxCollider collider)
    {
        if (!IsRegistered(collider))
            return;
        Unfile(collider);
        var last = _colliders.Count - 1;
        if (collider.Slot != last)
        {
            _colliders[collider.Slot] = _colliders[last];
            _colliders[collider.Slot].Slot = collider.Slot;
        }
        _colliders.RemoveAt(last);
        collider.Slot = -1;
        collider.ResolvedBody = null;
    }

    internal void Add(RigidBody body)
    {
        if (_bodies.Contains(body))
            return;
        _bodies.Add(body);
        // Colliders below it may have belonged to no body, or to a body further up.
        _newBodies.Add(body);
    }

    // Colliders of a removed body notice on the next step: their resolved body is no longer alive.
    internal void Remove(RigidBody body) => _bodies.Remove(body);

    internal void Clear()
    {
        _generation++;
        foreach (var c in _colliders)
        {
            c.Slot = -1;
            c.Filed = Filing.None;
            c.ListSlot = -1;
            c.Queued = false;
            c.ResolvedBody = null;
        }
        _colliders.Clear();
        _bodyColliders.Clear();
        _bodies.Clear();
        _newBodies.Clear();
        _queue.Clear();
        _solidScenery.Clear();
        _triggerScenery.Clear();
        _candidates.Clear();
        _contacts.Clear();
        _receivers.Clear();
        _hits.Clear();
        _previous.Clear();
        _current.Clear();
    }

    /// <summary>A collider's centre, size or trigger flag changed.</summary>
    internal void ShapeChanged(BoxCollider collider)
    {
        if (IsRegistered(collider))
            Enqueue(collider);
    }

    /// <summary>Called by a node carrying scenery colliders when its world pose goes stale.</summary>
    void IPoseListener.PoseInvalidated(Node node)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // Body colliders are checked every step anyway.
            if (components[i] is BoxCollider { Filed: not Filing.Body } c && IsRegistered(c))
                Enqueue(c);
        }
    }

    private bool IsRegistered(BoxCollider c) =>
        c.Slot >= 0 && c.Slot < _colliders.Count && ReferenceEquals(_colliders[c.Slot], c);

    private void Enqueue(BoxCollider c)
    {
        if (c.Queued)
            return;
        c.Queued = true;
        _queue.Add(c);
    }

    // ---- bringing boxes up to date --------------------------------------------------

    /// <summary>Brings every box, body and filing up to date with the scene as it is now.</summary>
    private void Refresh()
    {
        if (_newBodies.Count > 0)
        {
            foreach (var body in _newBodies)
            {
                if (body.Alive)
                    EnqueueTree(body.Node);
            }
            _newBodies.Clear();
        }

        if (_queue.Count > 0)
        {
            for (var i = 0; i < _queue.Count; i++)
            {
                var c = _queue[i];
                c.Queued = false;
                if (IsRegistered(c))
                    Update(c);
            }
            _queue.Clear();
        }

        // A pose version that has not moved means neither the node nor any ancestor moved or
        // was re-parented since the box was taken. Walking backwards keeps the walk valid
        // when an update moves a collider out of the list.
        for (var i = _bodyColliders.Count - 1; i >= 0; i--)
        {
            var c = _bodyColliders[i];
            if (c.Node.PoseVersion != c.PoseVersion || c.ResolvedBody is not { Alive: true })
                Update(c);
        }
    }

    private void EnqueueTree(Node node)
    {
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is BoxCollider c && IsRegistered(c))
                Enqueue(c);
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            EnqueueTree(children[i]);
    }

    private void Update(BoxCollider c)
    {
        var node = c.Node;
        var body = BoxCollider.FindBody(node);
        c.ResolvedBody = body;
        var usable = TakeBox(c);
        if (!usable)
        {
            Unfile(c);
            c.Filed = Filing.Unusable;
            // Moving the node again is what can make the box usable.
            node.PoseListener = this;
            return;
        }
        if (body is not null)
        {
            if (c.Filed == Filing.Body)
                return;
            Unfile(c);
            c.Filed = Filing.Body;
            c.ListSlot = _bodyColliders.Count;
            _bodyColliders.Add(c);
            return;
        }
        Unfile(c);
        c.InTriggerScenery = c.IsTrigger;
        (c.IsTrigger ? _triggerScenery : _solidScenery).Insert(c);
        node.PoseListener = this;
    }

    /// <summary>Takes the collider's world box from its node; false when the box cannot take part.</summary>
    private bool TakeBox(BoxCollider c)
    {
        var node = c.Node;
        var box = c.WorldBox;
        // Reading the world matrix above leaves the node's pose fresh: any later move makes
        // it stale again, which bumps the version and tells the watcher.
        c.PoseVersion = node.PoseVersion;
        c.Box = box;
        var size = c.Size;
        if (!box.IsFinite)
        {
            if (!c.ReportedBadShape)
            {
                c.ReportedBadShape = true;
                _runtime.Log.Error($"box collider on '{node.Name}' has a size, centre or pose that is not a finite number (size {size}, centre {c.Center}); it takes no part in contacts until that is fixed");
            }
            return false;
        }
        if ((size.X < 0 || size.Y < 0 || size.Z < 0) && !c.ReportedBadShape)
        {
            c.ReportedBadShape = true;
            _runtime.Log.Error($"box collider on '{node.Name}' has a negative size {size}; the size without its signs is used");
        }
        var extents = box.BoundsExtents;
        // The bounds are padded by a hair so that boxes the exact test finds touching are
        // never dropped by the coarse one.
        var pad = 1e-5f * (1f + MaxComponent(Vector3.Abs(box.Center)) + MaxComponent(extents));
        var reach = extents + new Vector3(pad);
        c.BoundsMin = box.Center - reach;
        c.BoundsMax = box.Center + reach;
        return true;
    }

    private void Unfile(BoxCollider c)
    {
        switch (c.Filed)
        {
            case Filing.Body:
                var last = _bodyColliders.Count - 1;
                if (c.ListSlot != last)
                {
                    _bodyColliders[c.ListSlot] = _bodyColliders[last];
                    _bodyColliders[c.ListSlot].ListSlot = c.ListSlot;
                }
                _bodyColliders.RemoveAt(last);
                break;
            case Filing.Scenery or Filing.SceneryOversized:
                // The trigger flag may have changed since filing; the grid it went into is remembered.
                (c.InTriggerScenery ? _triggerScenery : _solidScenery).Remove(c);
                break;
        }
        c.Filed = Filing.None;
        c.ListSlot = -1;
    }

    // ---- the step -------------------------------------------------------------------

    internal void Step()
    {
        Refresh();
        FindContacts();
        (_previous, _current) = (_current, _previous);
        // Pairs are found in list order, which shifts as colliders come and go; delivery
        // follows registration order instead, so a run repeats exactly.
        _contacts.Sort();
        Deliver();
    }

    private void FindContacts()
    {
        _current.Clear();
        _contacts.Clear();
        for (var i = 0; i < _bodyColliders.Count; i++)
        {
            var a = _bodyColliders[i];
            if (!a.IsActive)
                continue;

            // A solid body box can only meet trigger scenery; a trigger meets both kinds.
            _candidates.Clear();
            _triggerScenery.Query(a.BoundsMin, a.BoundsMax, NextStamp(), _candidates);
            if (a.IsTrigger)
                _solidScenery.Query(a.BoundsMin, a.BoundsMax, NextStamp(), _candidates);
            for (var k = 0; k < _candidates.Count; k++)
            {
                var s = _candidates[k];
                if (s.IsActive && OrientedBox.Intersect(a.Box, s.Box))
                    Found(a, s);
            }

            for (var j = i + 1; j < _bodyColliders.Count; j++)
            {
                var b = _bodyColliders[j];
                if (b.ResolvedBody == a.ResolvedBody || !(a.IsTrigger || b.IsTrigger))
                    continue;
                if (b.IsActive
                    && SceneryGrid.BoundsMeet(a.BoundsMin, a.BoundsMax, b.BoundsMin, b.BoundsMax)
                    && OrientedBox.Intersect(a.Box, b.Box))
                {
                    Found(a, b);
                }
            }
        }
        _candidates.Clear();
    }

    private void Found(BoxCollider a, BoxCollider b)
    {
        var key = new PairKey(a.Id, b.Id);
        if (_current.Add(key))
            _contacts.Add(new Contact(a, b, entered: !_previous.Contains(key)));
    }

    private void Deliver()
    {
        // Hooks may add colliders or ask for removals (both take effect later), but a scene
        // replaced from inside a hook clears the world, and then nothing more is delivered.
        var generation = _generation;
        var count = _contacts.Count;
        for (var i = 0; i < count && generation == _generation; i++)
        {
            var contact = _contacts[i];
            Tell(contact.First, contact.FirstBody, contact.Second, contact.Entered);
            if (generation != _generation)
                break;
            Tell(contact.Second, contact.SecondBody, contact.First, contact.Entered);
        }
        _contacts.Clear();
    }

    private void Tell(BoxCollider self, RigidBody? body, BoxCollider other, bool entered)
    {
        var generation = _generation;
        TellNode(self.Node, other, entered);
        if (body is not null && body.Node != self.Node && generation == _generation)
            TellNode(body.Node, other, entered);
    }

    private void TellNode(Node node, BoxCollider other, bool entered)
    {
        // A hook may attach components to the node; it hears of the contact from the next step.
        _receivers.Clear();
        _receivers.AddRange(node.Components);
        var generation = _generation;
        for (var i = 0; i < _receivers.Count && generation == _generation; i++)
        {
            var c = _receivers[i];
            if (!c.Created || !c.IsActive)
                continue;
            try
            {
                if (entered)
                    c.InvokeContactEnter(other);
                else
                    c.InvokeContactStay(other);
            }
            catch (Exception e) when (!_runtime.RethrowHookErrors)
            {
                _runtime.ReportHookError(c, entered ? "contact enter" : "contact stay", e);
            }
        }
        _receivers.Clear();
    }

    // ---- queries --------------------------------------------------------------------

    /// <summary>
    /// Whether the two colliders' boxes overlap where their nodes are now. This is geometry
    /// only: triggers, bodies and activity play no part.
    /// </summary>
    public bool Overlaps(BoxCollider a, BoxCollider b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return OrientedBox.Intersect(a.WorldBox, b.WorldBox);
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders taking part in
    /// contacts (triggers or not, with a body or not) whose boxes overlap the given box,
    /// where their nodes are now, in registration order. Returns how many there are.
    /// </summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<BoxCollider> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var query = new OrientedBox(center, halfExtents, rotation);
        if (!query.IsFinite)
        {
            if (!_reportedBadQuery)
            {
                _reportedBadQuery = true;
                _runtime.Log.Error($"a box query was given numbers that are not finite (centre {center}, half extents {halfExtents}); it finds nothing");
            }
            return 0;
        }
        Refresh();
        var extents = query.BoundsExtents;
        var min = query.Center - extents;
        var max = query.Center + extents;

        _hits.Clear();
        _candidates.Clear();
        _solidScenery.Query(min, max, NextStamp(), _candidates);
        _triggerScenery.Query(min, max, NextStamp(), _candidates);
        foreach (var c in _candidates)
        {
            if (c.IsActive && OrientedBox.Intersect(c.Box, query))
                _hits.Add(new Hit(c.Id, c));
        }
        _candidates.Clear();
        foreach (var c in _bodyColliders)
        {
            if (c.IsActive && SceneryGrid.BoundsMeet(c.BoundsMin, c.BoundsMax, min, max) && OrientedBox.Intersect(c.Box, query))
                _hits.Add(new Hit(c.Id, c));
        }
        _hits.Sort();
        foreach (var hit in _hits)
            results.Add(hit.Collider);
        _hits.Clear();
        return results.Count;
    }

    private int NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            _solidScenery.ResetStamps();
            _triggerScenery.ResetStamps();
            _stamp = 1;
        }
        return _stamp;
    }

    private static float MaxComponent(Vector3 v) => float.Max(v.X, float.Max(v.Y, v.Z));
}
