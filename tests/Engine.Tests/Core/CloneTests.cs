using System.Numerics;
using Branchline.Engine;

namespace Branchline.Engine.Tests.Core;

public class CloneTests
{
    private sealed class Record
    {
        public List<Vector3> Points { get; set; } = [];

        public Record? Next { get; set; }
    }

    private sealed class Holder : Component
    {
        public List<int> Numbers = [];
        public float[] Weights = [];
        public Record Data = new();
        public Node? Target;
        public Holder? Peer;
        public Node? Outside;
        public Material? Look;
        public Binding? OnUse;
        public Action? Callback;
        public int Uses;

        public void Use() => Uses++;
    }

    private static (Node Template, Node Child, Material Look, Node Outside) MakeTemplate()
    {
        var outside = new Node("Outside");
        var look = new Material("paint", Color.Red);
        var template = new Node("Wagon");
        var child = template.CreateChild("Wheel");
        var peer = child.Add<Holder>();
        var holder = template.Add<Holder>();
        holder.Numbers.AddRange([1, 2, 3]);
        holder.Weights = [0.5f, 1.5f];
        holder.Data.Points.Add(new Vector3(1, 2, 3));
        holder.Data.Next = holder.Data;
        holder.Target = child;
        holder.Peer = peer;
        holder.Outside = outside;
        holder.Look = look;
        holder.OnUse = new Binding(peer, nameof(Holder.Use));
        holder.Callback = peer.Use;
        return (template, child, look, outside);
    }

    [Fact]
    public void A_clone_is_named_after_its_template_and_its_children_keep_their_names()
    {
        using var host = Hosts.New();
        var (template, _, _, _) = MakeTemplate();
        host.Load(_ => { });

        var copy = host.Scene.Clone(template);

        Assert.Equal("Wagon (Clone)", copy.Name);
        Assert.Equal("Wheel", copy.Children[0].Name);
        Assert.Equal("Wagon", template.Name);
    }

    [Fact]
    public void Clones_share_no_data_with_the_template_or_with_each_other()
    {
        using var host = Hosts.New();
        var (template, _, _, _) = MakeTemplate();
        host.Load(_ => { });
        var original = template.Get<Holder>()!;

        var a = host.Scene.Clone(template).Get<Holder>()!;
        var b = host.Scene.Clone(template).Get<Holder>()!;
        a.Numbers.Add(4);
        a.Weights[0] = 9;
        a.Data.Points.Add(Vector3.One);

        Assert.Equal([1, 2, 3], original.Numbers);
        Assert.Equal([1, 2, 3], b.Numbers);
        Assert.Equal(0.5f, b.Weights[0]);
        Assert.Single(b.Data.Points);
        Assert.NotSame(original.Data, a.Data);
        Assert.NotSame(a.Data, b.Data);
        // A record that refers to itself keeps doing so in the copy.
        Assert.Same(a.Data, a.Data.Next);
    }

    [Fact]
    public void References_inside_the_template_are_remapped_and_outside_ones_and_assets_are_kept()
    {
        using var host = Hosts.New();
        var (template, child, look, outside) = MakeTemplate();
        host.Load(_ => { });

        var copy = host.Scene.Clone(template);
        var holder = copy.Get<Holder>()!;
        var copiedChild = copy.Children[0];

        Assert.Same(copiedChild, holder.Target);
        Assert.NotSame(child, holder.Target);
        Assert.Same(copiedChild.Get<Holder>(), holder.Peer);
        Assert.Same(outside, holder.Outside);
        Assert.Same(look, holder.Look);
        Assert.Same(copiedChild.Get<Holder>(), holder.OnUse!.Target);
        Assert.Same(copiedChild.Get<Holder>(), holder.Callback!.Target);

        holder.OnUse.Invoke();
        holder.Callback();
        Assert.Equal(2, copiedChild.Get<Holder>()!.Uses);
        Assert.Equal(0, child.Get<Holder>()!.Uses);
    }

    [Fact]
    public void A_clone_in_a_running_scene_is_created_inside_the_call_and_started_before_its_first_step()
    {
        using var host = Hosts.New();
        var template = new Node("T");
        template.Add<Probe>().Label = "t";
        host.Load(_ => { });

        var copy = host.Scene.Clone(template);
        var probe = copy.Get<Probe>()!;
        Assert.True(probe.Created);
        Assert.False(probe.Started);
        Assert.False(template.Get<Probe>()!.Created);

        host.RunFrame();
        Assert.True(probe.Started);
        Assert.Equal(1, probe.Frames);
    }

    [Fact]
    public void A_clone_keeps_the_template_pose_relative_to_its_parent_unless_asked_to_keep_the_world_pose()
    {
        using var host = Hosts.New();
        var template = new Node("T") { LocalPosition = new Vector3(1, 0, 0) };
        Node parent = null!;
        host.Load(scene => parent = scene.CreateNode("P"));
        parent.LocalPosition = new Vector3(10, 0, 0);

        var local = host.Scene.Clone(template, parent);
        var world = host.Scene.Clone(template, parent, keepWorldPose: true);

        Assert.Equal(new Vector3(11, 0, 0), local.Position);
        Assert.Equal(new Vector3(1, 0, 0), world.Position, new Vector3Comparer());
    }

    [Fact]
    public void A_null_template_is_refused_at_the_call()
    {
        using var host = Hosts.New();
        host.Load(_ => { });
        Assert.Throws<ArgumentNullException>(() => host.Scene.Clone(null!));
        Assert.Empty(host.Scene.Roots);
    }

    [Fact]
    public void Own_materials_of_a_renderer_are_not_shared_by_its_clone()
    {
        using var host = Hosts.New();
        var shared = new Material("m", Color.White);
        var template = new Node("T");
        var renderer = template.Add<MeshRenderer>();
        renderer.SharedMaterial = shared;
        renderer.Material!.Color = Color.Red;
        host.Load(_ => { });

        var copy = host.Scene.Clone(template).Get<MeshRenderer>()!;
        copy.Material!.Color = Color.Blue;

        Assert.Equal(Color.Red, renderer.Material.Color);
        Assert.Equal(Color.White, shared.Color);
    }

    [Fact]
    public void A_clone_shares_its_renderer_s_far_mesh_like_its_mesh_and_a_new_far_mesh_brings_a_parked_renderer_back()
    {
        using var host = Hosts.New();
        var near = new Mesh("near", [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [Axes.Up, Axes.Up, Axes.Up], [default, default, default], [0, 1, 2]);
        var far = new Mesh("far", [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [Axes.Up, Axes.Up, Axes.Up], [default, default, default], [0, 2, 1]);
        var template = new Node("T");
        var renderer = template.Add<MeshRenderer>();
        renderer.Mesh = near;
        renderer.FarMesh = far;
        renderer.SharedMaterial = new Material("m", Color.White);
        host.Load(_ => { });

        var copy = host.Scene.Clone(template).Get<MeshRenderer>()!;

        Assert.Same(near, copy.Mesh);
        Assert.Same(far, copy.FarMesh);
        Assert.Same(far, copy.DistantMesh);
        copy.FarMesh = null;
        Assert.Same(near, copy.DistantMesh);
        Assert.Same(far, renderer.FarMesh);

        var registry = host.Runtime.Graphics.Registry;
        registry.Park(copy);
        Assert.True(copy.Parked);
        copy.FarMesh = far;
        Assert.False(copy.Parked);
    }
}

internal sealed class Vector3Comparer(float tolerance = 1e-4f) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    public int GetHashCode(Vector3 v) => 0;
}
