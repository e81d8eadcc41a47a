using System.Numerics;
using System.Runtime.InteropServices;
using Branchline.Engine;

namespace Branchline.Desktop.Rendering;

/// <summary>
/// Small moving renderers of one opaque look (a marker's chevrons, the people on a platform,
/// a train's painted parts, each with its own copy of the same paint) drawn as one: each
/// frame their meshes are put into world space on the CPU, into one buffer per look that is
/// refilled in place. Their colour, texture and light stay the material's uniforms, alike for
/// every member, so the picture is theirs; what a frame saves is a draw per member.
/// Into the shadow map, where materials do not matter, the small moving casters go as one.
/// <para>
/// A frame's members go into one array, sorted by look as they are flushed, so that no list
/// grows with the most members a look has had in view. While a level is still covered,
/// <see cref="Reserve"/> makes the look of every small mover it holds, with room in that
/// array, in the builder and in each look's buffer for all of them at once: what comes into
/// view on the drive then finds its place made.
/// </para>
/// </summary>
internal sealed class MovingGroups : IDisposable
{
    /// <summary>Vertices a member's mesh may have at most: more is better drawn where it already lies.</summary>
    public const int MaxMemberVertices = 600;

    /// <summary>Frames a material's buffer is kept without being used.</summary>
    public const int IdleFrames = 600;

    /// <summary>Indices a part's worth of vertices is given room for at most: closed shapes have fewer.</summary>
    private const int MaxIndicesPerVertex = 6;

    private readonly Dictionary<Look, Group> _groups = [];
    private readonly List<Group> _filled = [];
    private readonly List<Look> _idle = [];
    private readonly PartBuilder _builder = new();
    private Member[] _members = new Member[256];
    private Member[] _sorted = new Member[256];
    private int _memberCount;
    private Member[] _casters = new Member[256];
    private int _casterCount;
    private GpuPart? _casterPart;
    private long _frame;
    private int _reservation;

    /// <summary>Looks with a buffer, for a test to see what <see cref="Reserve"/> made.</summary>
    public int LookCount => _groups.Count;

    /// <summary>Whether <paramref name="renderer"/> is one of the small moving ones this draws.</summary>
    public static bool Takes(MeshRenderer renderer, Mesh mesh) =>
        TakesCaster(renderer, mesh) && renderer.SharedMaterials is [{ Transparent: false }];

    /// <summary>Whether <paramref name="renderer"/> is one of the small moving shadow casters this draws: its look does not matter to the shadow map.</summary>
    public static bool TakesCaster(MeshRenderer renderer, Mesh mesh) =>
        !renderer.Node.IsStatic && mesh.VertexCount <= MaxMemberVertices;

    /// <summary>
    /// Makes room for every small mover of <paramref name="renderers"/>, in view or not, active
    /// or not: each look's buffer with room for all its members at once, and the frame's arrays
    /// and the builder for all of them. Looks a former scene left behind go once idle.
    /// </summary>
    public void Reserve(IReadOnlyList<MeshRenderer> renderers, GpuResources resources)
    {
        _reservation++;
        int members = 0, casters = 0, casterVertices = 0, casterIndices = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is not { VertexCount: > 0 } mesh || !TakesCaster(r, mesh))
                continue;
            casters++;
            casterVertices += mesh.VertexCount;
            casterIndices += mesh.Indices.Length;
            // Drawn alone when it is the only one of its look in view: uploaded now, not then.
            resources.Mesh(mesh);
            if (r.FarMesh is { } far)
                resources.Mesh(far);
            if (!Takes(r, mesh))
                continue;
            members++;
            var group = GroupOf(Look.Of(r.SharedMaterials[0]!));
            if (group.Reserved != _reservation)
            {
                group.Reserved = _reservation;
                group.RoomVertices = group.RoomIndices = 0;
            }
            group.RoomVertices += mesh.VertexCount;
            group.RoomIndices += mesh.Indices.Length;
        }
        Grow(ref _members, members);
        Grow(ref _sorted, members);
        Grow(ref _casters, casters);
        _filled.EnsureCapacity(_groups.Count);
        foreach (var group in _groups.Values)
        {
            if (group.Reserved == _reservation)
                group.Part = Room(group.Part, group.RoomVertices, group.RoomIndices);
        }
        _casterPart = Room(_casterPart, casterVertices, casterIndices);
    }

    /// <summary>A buffer with room for <paramref name="vertices"/> (up to what one part holds): <paramref name="part"/> if it has it, else a new one in its place.</summary>
    private GpuPart? Room(GpuPart? part, int vertices, int indices)
    {
        // A look with more than one part's worth is drawn alone, member by member, once it has that many in view.
        vertices = Math.Min(vertices, GpuPart.MaxVertices);
        indices = Math.Min(indices, MaxIndicesPerVertex * GpuPart.MaxVertices);
        if (vertices < 2 || (part is not null && part.HasRoom(vertices, indices)))
            return part;
        part?.Free();
        return _builder.Room(vertices, indices);
    }

    private static void Grow(ref Member[] members, int count)
    {
        if (members.Length < count)
            members = new Member[(int)BitOperations.RoundUpToPowerOf2((uint)count)];
    }

    private Group GroupOf(in Look look)
    {
        if (!_groups.TryGetValue(look, out var group))
        {
            group = new Group();
            _groups[look] = group;
        }
        return group;
    }

    /// <summary>Takes a renderer that <see cref="Takes"/> for this frame, seen at <paramref name="distance"/>.</summary>
    public void Add(MeshRenderer renderer, Mesh mesh, in Matrix4x4 world, float distance)
    {
        var material = renderer.SharedMaterials[0]!;
        var group = GroupOf(Look.Of(material));
        if (group.Count == 0)
        {
            // Any member's material draws them all: they look alike.
            group.Material = material;
            _filled.Add(group);
        }
        group.Count++;
        if (_memberCount == _members.Length)
        {
            Array.Resize(ref _members, _members.Length * 2);
            Array.Resize(ref _sorted, _members.Length);
        }
        _members[_memberCount++] = new Member(mesh, world, distance, group);
    }

    /// <summary>
    /// Lists the frame's draws into <paramref name="list"/>: one for each material with several
    /// members, and a member alone as it is; then empties the groups for the next frame.
    /// </summary>
    public void Flush(DrawList list, GpuResources resources)
    {
        _frame++;
        // Each look's members side by side, in the order they came.
        var next = 0;
        foreach (var group in CollectionsMarshal.AsSpan(_filled))
        {
            group.Start = group.End = next;
            next += group.Count;
        }
        foreach (ref readonly var m in _members.AsSpan(0, _memberCount))
            _sorted[m.Group!.End++] = m;
        foreach (var group in CollectionsMarshal.AsSpan(_filled))
        {
            group.LastUsed = _frame;
            var members = _sorted.AsSpan(group.Start, group.Count);
            var vertices = 0;
            var nearest = float.MaxValue;
            foreach (ref readonly var m in members)
            {
                vertices += m.Mesh.VertexCount;
                nearest = float.Min(nearest, m.Distance);
            }
            if (members.Length == 1 || vertices > GpuPart.MaxVertices)
            {
                foreach (ref readonly var m in members)
                    AddAlone(list, resources, group.Material!, m);
            }
            else
            {
                foreach (ref readonly var m in members)
                    _builder.Add(m.Mesh, m.World, identity: false);
                group.Part = _builder.Refill(group.Part);
                ref var item = ref list.Add();
                item.Part = group.Part;
                item.Material = group.Material!;
                item.World = Matrix4x4.Identity;
                item.InWorldSpace = true;
                item.Distance = nearest;
            }
            group.Count = 0;
            group.Material = null;
        }
        _filled.Clear();
        // Drops references, so that the meshes of a finished scene can be collected.
        Array.Clear(_members, 0, _memberCount);
        Array.Clear(_sorted, 0, _memberCount);
        _memberCount = 0;
        if (_frame % 120 == 0)
            Sweep();
    }

    /// <summary>Takes a small moving shadow caster (<see cref="MaxMemberVertices"/> at most) for this frame's shadow map.</summary>
    public void AddCaster(Mesh mesh, in Matrix4x4 world)
    {
        if (_casterCount == _casters.Length)
            Array.Resize(ref _casters, _casters.Length * 2);
        _casters[_casterCount++] = new Member(mesh, world, 0, null);
    }

    /// <summary>Lists the casters taken into <paramref name="casters"/>: all as one, or one alone as it is.</summary>
    public void FlushCasters(DrawList casters, GpuResources resources)
    {
        var members = _casters.AsSpan(0, _casterCount);
        var vertices = 0;
        foreach (ref readonly var m in members)
            vertices += m.Mesh.VertexCount;
        if (members.Length == 1 || vertices > GpuPart.MaxVertices)
        {
            foreach (ref readonly var m in members)
            {
                foreach (var part in CollectionsMarshal.AsSpan(resources.Mesh(m.Mesh).Parts))
                {
                    ref var item = ref casters.Add();
                    item.Part = part;
                    item.World = m.World;
                    item.InWorldSpace = false;
                }
            }
        }
        else if (members.Length > 1)
        {
            foreach (ref readonly var m in members)
                _builder.Add(m.Mesh, m.World, identity: false);
            _casterPart = _builder.Refill(_casterPart);
            ref var item = ref casters.Add();
            item.Part = _casterPart;
            item.World = Matrix4x4.Identity;
            item.InWorldSpace = true;
        }
        members.Clear();
        _casterCount = 0;
    }

    private static void AddAlone(DrawList list, GpuResources resources, Material material, in Member m)
    {
        foreach (var part in CollectionsMarshal.AsSpan(resources.Mesh(m.Mesh).Parts))
        {
            ref var item = ref list.Add();
            item.Part = part;
            item.Material = material;
            item.World = m.World;
            item.InWorldSpace = false;
            item.Distance = m.Distance;
        }
    }

    /// <summary>Lets go of the buffers of looks no frame has drawn for a while and the scene now in hand does not hold (a scene that went away).</summary>
    private void Sweep()
    {
        foreach (var (look, group) in _groups)
        {
            if (_frame - group.LastUsed > IdleFrames && group.Reserved != _reservation)
                _idle.Add(look);
        }
        foreach (var look in CollectionsMarshal.AsSpan(_idle))
        {
            _groups[look].Part?.Free();
            _groups.Remove(look);
        }
        _idle.Clear();
    }

    public void Dispose()
    {
        foreach (var group in _groups.Values)
            group.Part?.Free();
        _casterPart?.Free();
        _casterPart = null;
        _groups.Clear();
        _filled.Clear();
    }

    /// <summary>A member of this frame, and the look it is drawn with (none for a shadow caster).</summary>
    private readonly record struct Member(Mesh Mesh, Matrix4x4 World, float Distance, Group? Group);

    /// <summary>Everything a material gives the lit program: materials alike in all of it draw alike.</summary>
    private readonly record struct Look(Color Colour, Texture? Texture, Vector2 Scale, Vector2 Offset, ShadingModel Shading, Color Emission, Texture? Mask)
    {
        public static Look Of(Material m) => new(m.Color, m.MainTexture, m.GetTextureScale(Material.MainTextureSlot),
            m.GetTextureOffset(Material.MainTextureSlot), m.Shading, m.Emission, m.EmissionMask);
    }

    private sealed class Group
    {
        /// <summary>This frame's first member's material, which draws them all.</summary>
        public Material? Material { get; set; }

        /// <summary>This frame's members so far.</summary>
        public int Count { get; set; }

        /// <summary>Where this frame's members begin among the sorted ones, and where the next one goes.</summary>
        public int Start { get; set; }

        public int End { get; set; }

        /// <summary>The buffer the members are put into, refilled each frame they are drawn.</summary>
        public GpuPart? Part { get; set; }

        public long LastUsed { get; set; }

        /// <summary>The reservation that last counted this look's members, and the room they take.</summary>
        public int Reserved { get; set; }

        public int RoomVertices { get; set; }

        public int RoomIndices { get; set; }
    }
}
