namespace Branchline.Engine;

/// <summary>
/// The drawable components of the running scene, kept as they are created and removed so
/// that a renderer finds them without walking a tree of many thousand nodes every frame.
/// Membership says nothing about activity: a member on a deactivated node stays listed
/// and the renderer checks <see cref="Component.IsActive"/>.
/// </summary>
public sealed class RenderRegistry
{
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<ParticleEffect> _effects = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<SceneEnvironment> _environments = [];
    private readonly List<Terrain> _terrains = [];
    private readonly List<PoolLight> _pools = [];
    private readonly List<SpotLight> _spots = [];

    /// <summary>Every created, not yet removed mesh renderer, in no particular order.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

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
        var index = renderer.RegistryIndex;
        if (index < 0 || index >= _renderers.Count || _renderers[index] != renderer)
            return;
        // Swap with the last so that unloading a scene of many renderers stays linear.
        var last = _renderers[^1];
        _renderers[index] = last;
        last.RegistryIndex = index;
        _renderers.RemoveAt(_renderers.Count - 1);
        renderer.RegistryIndex = -1;
        RendererRemoved?.Invoke(renderer);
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
