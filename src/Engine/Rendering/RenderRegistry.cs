namespace Branchline.Engine;

/// <summary>
/// The drawable components of the running scene, kept as they are created and removed so
/// that a renderer finds them without walking a tree of many thousand nodes every frame.
/// Membership says nothing about activity: a member on a deactivated node stays listed
/// and the renderer checks <see cref="Component.IsActive"/>.
/// <para>
/// A backend can park a renderer it has taken in for good (merged static scenery), so that
/// it walks only the others each frame. Anything about a parked renderer that a backend
/// reads (its activity or its node's, its pose or an ancestor's, its mesh, materials,
/// shadow casting, the static flag) brings it back to <see cref="Renderers"/> as it changes.
/// </para>
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<MeshRenderer> _parked = [];
    private readonly List<ParticleEffect> _effects = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<SceneEnvironment> _environments = [];
    private readonly List<Terrain> _terrains = [];
    private readonly List<PoolLight> _pools = [];
    private readonly List<SpotLight> _spots = [];

    /// <summary>Every created, not yet removed mesh renderer that is not parked, in no particular order.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>The parked renderers, in no particular order.</summary>
    public IReadOnlyList<MeshRenderer> Parked => _parked;

    public IReadOnlyList<ParticleEffect> Effects => _effects;

    /// <summary>Cameras in the order they were created.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<SceneEnvironment> Environments => _environments;

    public IReadOnlyList<Terrain> Terrains => _terrains;

    public IReadOnlyList<PoolLight> Pools => _pools;

    /// <summary>Grows whenever a pool of light comes or goes, so that the light field knows to paint again.</summary>
    public int PoolVersion { get; private set; }

    public IReadOnlyList<SpotLight> Spots => _spots;

    /// <summary>Raised when a renderer leaves for good, so that whoever merged it can let it go.</summary>
    public event Action<MeshRenderer>? RendererRemoved;

    internal void Add(MeshRenderer renderer)
    {
        if (renderer.RegistryIndex >= 0)
            return;
        renderer.RegistryIndex = _renderers.Count;
        _renderers.Add(renderer);
    }

    internal void Remove(MeshRenderer renderer)
    {
        if (!Take(renderer.Parked ? _parked : _renderers, renderer))
            return;
        renderer.Parked = false;
        RendererRemoved?.Invoke(renderer);
    }

    /// <summary>
    /// Sets <paramref name="renderer"/> aside from <see cref="Renderers"/> until it changes.
    /// Walking <see cref="Renderers"/> from the end, the renderer in hand may be parked.
    /// </summary>
    public void Park(MeshRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (renderer.Parked || !Take(_renderers, renderer))
            return;
        renderer.Parked = true;
        renderer.RegistryIndex = _parked.Count;
        _parked.Add(renderer);
    }

    /// <summary>Brings a parked renderer back to <see cref="Renderers"/>, at its end.</summary>
    public void Unpark(MeshRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (!renderer.Parked || !Take(_parked, renderer))
            return;
        renderer.Parked = false;
        renderer.RegistryIndex = _renderers.Count;
        _renderers.Add(renderer);
    }

    /// <summary>Takes <paramref name="renderer"/> out of <paramref name="list"/> by swapping the last into its place, so that unloading many stays linear.</summary>
    private static bool Take(List<MeshRenderer> list, MeshRenderer renderer)
    {
        var index = renderer.RegistryIndex;
        if (index < 0 || index >= list.Count || list[index] != renderer)
            return false;
        var last = list[^1];
        list[index] = last;
        last.RegistryIndex = index;
        list.RemoveAt(list.Count - 1);
        renderer.RegistryIndex = -1;
        return true;
    }

    internal void Add(ParticleEffect effect) => _effects.Add(effect);

    internal void Remove(ParticleEffect effect) => _effects.Remove(effect);

    internal void Add(Camera camera) => _cameras.Add(camera);

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    internal void Add(SceneEnvironment environment) => _environments.Add(environment);

    internal void Remove(SceneEnvironment environment) => _environments.Remove(environment);

    internal void Add(Terrain terrain) => _terrains.Add(terrain);

    internal void Remove(Terrain terrain) => _terrains.Remove(terrain);

    internal void Add(PoolLight pool)
    {
        _pools.Add(pool);
        PoolVersion++;
    }

    internal void Remove(PoolLight pool)
    {
        if (_pools.Remove(pool))
            PoolVersion++;
    }

    internal void Add(SpotLight spot) => _spots.Add(spot);

    internal void Remove(SpotLight spot) => _spots.Remove(spot);
}
