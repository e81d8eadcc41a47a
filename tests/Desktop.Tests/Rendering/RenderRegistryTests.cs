/*
 * Tests which renderers the graphics registry lists, and which camera and environment a scene
 * picks, with a headless host and no window. A renderer is listed under Renderers or, once parked,
 * under Parked, and a change to what it is drawn by moves it back. Scenes are built in the
 * callback given to Load, which hands its objects out through captured variables. RunFrame comes
 * between a removal and the checks on it.
 */
using System.Numerics;
using Branchline.Engine;

namespace Branchline.Desktop.Tests.Rendering;

public sealed class RenderRegistryTests
{
    [Fact]
    public void Renderers_join_when_created_and_leave_when_removed_or_unloaded()
    {
        using var host = new HeadlessHost();
        var removed = new List<MeshRenderer>();
        // Subscribed before the scene is loaded, so that no removal can be missed.
        host.Runtime.Graphics.Registry.RendererRemoved += removed.Add;
        MeshRenderer? a = null, b = null, c = null;
        host.Load(scene =>
        {
            a = scene.CreateNode("A").Add<MeshRenderer>();
            b = scene.CreateNode("B").Add<MeshRenderer>();
            var hidden = scene.CreateNode("Hidden");
            // Switched off before the renderer is added; the other way round the renderer would
            // join the registry at once.
            hidden.SetActive(false);
            c = hidden.Add<MeshRenderer>();
        });
        var registry = host.Runtime.Graphics.Registry;

        // A renderer on a node never active was never created, so it is not listed.
        Assert.Equal([a!, b!], registry.Renderers.OrderBy(r => r.Node.Name));
        a!.Node.Remove();
        // The frame gives the removal the chance to be carried through before the lists are read.
        host.RunFrame();
        Assert.Equal([b!], registry.Renderers);
        Assert.Equal([a], removed);

        // Loading an empty scene unloads the one before it, which must take B out as well.
        host.Load(static _ => { });
        Assert.Empty(registry.Renderers);
        // A from the removal and B from the unloading; the renderer on the hidden node never
        // joined, so it is not reported as leaving.
        Assert.Equal(2, removed.Count);
    }

    /// <summary>
    /// Each text picks an arm of the switch in the test below. "no longer static" is caught by the
    /// default arm, so a new text needs an arm of its own or it would only repeat that case.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "its node switched off", "a parent switched off", "a parent moved", "its node turned", "another mesh", "other materials",
        "its own copy of its material", "shadow casting off", "disabled", "no longer static",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_parked_renderer_comes_back_to_be_walked_when_anything_it_is_drawn_by_changes(string change)
    {
        using var host = new HeadlessHost();
        MeshRenderer? parked = null, other = null;
        host.Load(scene =>
        {
            var parent = scene.CreateNode("Parent");
            var node = parent.CreateChild("Parked");
            // Set to true so that setting it to false later is a real change.
            node.IsStatic = true;
            parked = node.Add<MeshRenderer>();
            parked.SharedMaterial = new Material("Plain", Color.White);
            // Never parked, it shows that Park takes out the one renderer it is given and leaves
            // the rest listed.
            other = scene.CreateNode("Other").Add<MeshRenderer>();
        });
        var registry = host.Runtime.Graphics.Registry;
        // The value is dropped: the read is there for what it does to the node before the renderer
        // is parked.
        _ = parked!.Node.WorldMatrix;
        registry.Park(parked);
        Assert.Equal([other!], registry.Renderers);
        Assert.Equal([parked], registry.Parked);

        var node = parked.Node;
        // The arm is only chosen here and runs at act(), after the checks that the renderer was
        // parked. For the material copy, reading the Material property is the whole change.
        Action act = change switch
        {
            "its node switched off" => () => node.SetActive(false),
            "a parent switched off" => () => node.Parent!.SetActive(false),
            "a parent moved" => () => node.Parent!.Position += Vector3.UnitX,
            "its node turned" => () => node.Rotation = Quaternion.CreateFromAxisAngle(Axes.Up, 1f),
            "another mesh" => () => parked.Mesh = new Mesh("Other", [], [], [], []),
            "other materials" => () => parked.SharedMaterial = new Material("Other", Color.Black),
            "its own copy of its material" => () => _ = parked.Material,
            "shadow casting off" => () => parked.CastShadows = false,
            "disabled" => () => parked.Enabled = false,
            _ => () => node.IsStatic = false,
        };
        act();

        // The renderer's own flag and both lists have to agree, or it would be drawn twice or not
        // at all.
        Assert.False(parked.Parked);
        Assert.Contains(parked, registry.Renderers);
        Assert.Empty(registry.Parked);
    }

    [Fact]
    public void A_parked_renderer_that_is_removed_leaves_the_registry_and_is_reported()
    {
        using var host = new HeadlessHost();
        var removed = new List<MeshRenderer>();
        host.Runtime.Graphics.Registry.RendererRemoved += removed.Add;
        MeshRenderer? parked = null;
        host.Load(scene => parked = scene.CreateNode("Parked").Add<MeshRenderer>());
        var registry = host.Runtime.Graphics.Registry;
        registry.Park(parked!);

        parked!.Node.Remove();
        host.RunFrame();

        Assert.Empty(registry.Parked);
        Assert.Empty(registry.Renderers);
        // Exactly one report: leaving from the parked list must raise the event just as leaving
        // from the other does, and not twice.
        Assert.Equal([parked], removed);
    }

    [Fact]
    public void A_clone_of_a_drawn_renderer_starts_without_the_backend_state_of_its_source()
    {
        using var host = new HeadlessHost();
        MeshRenderer? source = null;
        host.Load(scene => source = scene.CreateNode("Source").Add<MeshRenderer>());
        var state = new SharedState();
        source!.BackendState = state;

        // Cloned after the state was set, so a plain copy of the fields would carry it over and
        // have two renderers share one state.
        var copy = host.Scene.Clone(source.Node).Get<MeshRenderer>()!;

        Assert.Null(copy.BackendState);
        Assert.Contains(copy, host.Runtime.Graphics.Registry.Renderers);
        Assert.Same(state, source.BackendState);
    }

    [Fact]
    public void The_active_camera_is_the_deepest_enabled_one_and_the_first_in_hierarchy_order_among_equals()
    {
        using var host = new HeadlessHost();
        Camera? first = null, second = null, deep = null;
        host.Load(scene =>
        {
            // Created in the opposite order to the hierarchy, so creation order cannot stand in for it.
            var holder = scene.CreateNode("Holder");
            // The hierarchy runs Holder, Early, Late, Deep, as a child comes before its parent's
            // next sibling, yet Late gets its camera before Early does.
            var late = scene.CreateNode("Late");
            second = late.Add<Camera>();
            first = holder.CreateChild("Early").Add<Camera>();
            deep = scene.CreateNode("Deep").Add<Camera>();
            deep.Depth = 5;
        });

        Assert.Same(deep, Camera.ActiveIn(host.Scene));
        // With the deepest camera out, the other two are equal in depth and the order in the
        // hierarchy decides.
        deep!.Enabled = false;
        Assert.Same(first, Camera.ActiveIn(host.Scene));
        // Switching off the parent must rule the camera out although the camera itself is still
        // enabled.
        first!.Node.Parent!.SetActive(false);
        Assert.Same(second, Camera.ActiveIn(host.Scene));
    }

    [Fact]
    public void The_environment_is_the_first_active_one_in_hierarchy_order()
    {
        using var host = new HeadlessHost();
        SceneEnvironment? first = null, second = null;
        host.Load(scene =>
        {
            var a = scene.CreateNode("A");
            var b = scene.CreateNode("B");
            // B gets its environment first but stands after A and its child, so a choice by
            // creation order would give the wrong one.
            second = b.Add<SceneEnvironment>();
            first = a.CreateChild("Inner").Add<SceneEnvironment>();
        });

        Assert.Same(first, SceneEnvironment.Of(host.Scene));
        first!.Node.SetActive(false);
        Assert.Same(second, SceneEnvironment.Of(host.Scene));
    }

    /// <summary>
    /// An empty asset, used only to tell by reference whether the state was kept or passed on.
    /// </summary>
    private sealed class SharedState : IAsset;
}
