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
/// </summary>
internal sealed class MovingGroups : IDisposable
{
    /// <summary>Vertices a member's mesh may have at most: more is better drawn where it already lies.</summary>
    public const int MaxMemberVertices = 600;

    /// <summary>Frames a material's buffer is kept without being used.</summary>
    public const int IdleFrames = 600;

    private readonly Dictionary<Look, Group> _groups = [];
    private readonly List<Group> _filled = [];
    private readonly List<Look> _idle = [];
    private readonly PartBuilder _builder = new();
    private readonly Group _casters = new();
    private long _frame;

    /// <summary>Whether <paramref name="renderer"/> is one of the small moving ones this draws.</summary>
    public static bool Takes(MeshRenderer renderer, Mesh mesh) =>
        TakesCaster(renderer, mesh) && renderer.SharedMaterials is [{ Transparent: false }];

    /// <summary>Whether <paramref name="renderer"/> is one of the small moving shadow casters this draws: its look does not matter to the shadow map.</summary>
    public static bool TakesCaster(MeshRenderer renderer, Mesh mesh) =>
        !renderer.Node.IsStatic && mesh.VertexCount <= MaxMemberVertices;

    /// <summary>Takes a renderer that <see cref="Takes"/> for this frame, seen at <paramref name="distance"/>.</summary>
    public void Add(MeshRenderer renderer, Mesh mesh, in Matrix4x4 world, float distance)
    {
        var material = renderer.SharedMaterials[0]!;
        var look = Look.Of(material);
        if (!_groups.TryGetValue(look, out var group))
        {
            group = new Group();
            _groups[look] = group;
        }
        if (group.Members.Count == 0)
        {
            // Any member's material draws them all: they look alike.
            group.Material = material;
            _filled.Add(group);
        }
        group.Members.Add(new Member(mesh, world, distance));
    }

    /// <summary>
    /// Lists the frame's draws into <paramref name="list"/>: one for each material with several
    /// members, and a member alone as it is; then empties the groups for the next frame.
    /// </summary>
    public void Flush(DrawList list, GpuResources resources)
    {
        _frame++;
        foreach (var group in CollectionsMarshal.AsSpan(_filled))
        {
            group.LastUsed = _frame;
            var members = CollectionsMarshal.AsSpan(group.Members);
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
            group.Members.Clear();
            group.Material = null;
        }
        _filled.Clear();
        if (_frame % 120 == 0)
            Sweep();
    }

    /// <summary>Takes a small moving shadow caster (<see cref="MaxMemberVertices"/> at most) for this frame's shadow map.</summary>
    public void AddCaster(Mesh mesh, in Matrix4x4 world) => _casters.Members.Add(new Member(mesh, world, 0));

    /// <summary>Lists the casters taken into <paramref name="casters"/>: all as one, or one alone as it is.</summary>
    public void FlushCasters(DrawList casters, GpuResources resources)
    {
        var members = CollectionsMarshal.AsSpan(_casters.Members);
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
            _casters.Part = _builder.Refill(_casters.Part);
            ref var item = ref casters.Add();
            item.Part = _casters.Part;
            item.World = Matrix4x4.Identity;
            item.InWorldSpace = true;
        }
        _casters.Members.Clear();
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

    /// <summary>Lets go of the buffers of materials no frame has drawn for a while (a scene that went away).</summary>
    private void Sweep()
    {
        foreach (var (look, group) in _groups)
        {
            if (_frame - group.LastUsed > IdleFrames)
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
        _casters.Part?.Free();
        _casters.Part = null;
        _groups.Clear();
        _filled.Clear();
    }

    private readonly record struct Member(Mesh Mesh, Matrix4x4 World, float Distance);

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

        public List<Member> Members { get; } = [];

        /// <summary>The buffer the members are put into, refilled each frame they are drawn.</summary>
        public GpuPart? Part { get; set; }

        public long LastUsed { get; set; }
    }
}
