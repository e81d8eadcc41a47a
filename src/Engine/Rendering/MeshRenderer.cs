namespace Branchline.Engine;

/// <summary>
/// Draws a mesh with its node's pose. Holds shared materials; <see cref="Material"/>
/// hands out this renderer's own copy, made on first use, so that changing it leaves the
/// shared material and every other renderer alone.
/// </summary>
public sealed class MeshRenderer : Component, ICloneAware
{
    private Material[] _shared = [];
    private Material[]? _own;
    private int _version;
    private Mesh? _mesh;
    private Mesh? _farMesh;
    private bool _castShadows = true;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            if (_mesh == value)
                return;
            _mesh = value;
            Changed();
        }
    }

    /// <summary>
    /// A simpler shape drawn in place of <see cref="Mesh"/> where the renderer is far enough away
    /// that the difference does not show; none draws the mesh itself at every distance. It should
    /// cover the same ground with the same colours. Shared between clones like the mesh.
    /// </summary>
    public Mesh? FarMesh
    {
        get => _farMesh;
        set
        {
            if (_farMesh == value)
                return;
            _farMesh = value;
            Changed();
        }
    }

    /// <summary>What is drawn far away: <see cref="FarMesh"/>, else the mesh itself.</summary>
    public Mesh? DistantMesh => _farMesh ?? _mesh;

    /// <summary>
    /// Backend data (where this renderer was merged, what it was drawn with); owned by the
    /// renderer backend. A clone starts without any. Backends give it a type marked
    /// <see cref="IAsset"/> so that cloning passes it over instead of copying it.
    /// </summary>
    public object? BackendState { get; set; }

    /// <summary>Place in the runtime's <see cref="RenderRegistry"/>, −1 when not listed.</summary>
    internal int RegistryIndex { get; set; } = -1;

    /// <summary>Set aside by the backend until something about it changes (see <see cref="RenderRegistry.Park"/>).</summary>
    public bool Parked { get; internal set; }

    /// <summary>Casts a shadow at the quality levels that draw shadows.</summary>
    public bool CastShadows
    {
        get => _castShadows;
        set
        {
            if (_castShadows == value)
                return;
            _castShadows = value;
            Changed();
        }
    }

    /// <summary>Grows when the materials are replaced or copied, so that renderers can notice.</summary>
    public int MaterialVersion => _version;

    /// <summary>The materials as assigned, shared with whoever else holds them.</summary>
    public Material[] SharedMaterials
    {
        get => _shared;
        set
        {
            _shared = value ?? [];
            _own = null;
            _version++;
            Changed();
        }
    }

    /// <summary>The first shared material.</summary>
    public Material? SharedMaterial
    {
        get => _shared.Length > 0 ? _shared[0] : null;
        set => SharedMaterials = value is null ? [] : [value];
    }

    /// <summary>
    /// This renderer's own first material: a copy of the shared one, made on first use.
    /// Setting it assigns a shared material, like <see cref="SharedMaterial"/>.
    /// </summary>
    public Material? Material
    {
        get
        {
            if (_shared.Length == 0)
                return null;
            if (_own is null)
            {
                _own = new Material[_shared.Length];
                for (var i = 0; i < _shared.Length; i++)
                    _own[i] = _shared[i].Copy();
                _shared = _own;
                _version++;
                Changed();
            }
            return _own[0];
        }
        set => SharedMaterial = value;
    }

    /// <summary>True once this renderer holds its own copies of its materials.</summary>
    public bool HasOwnMaterials => _own is not null;

    protected override void OnCreate() => Runtime.Graphics.Registry.Add(this);

    protected override void OnDestroy() => Runtime.Graphics.Registry.Remove(this);

    protected override void OnEnabledChanged() => Changed();

    /// <summary>Something a backend reads has changed: a parked renderer comes back to be looked at.</summary>
    internal void Changed()
    {
        if (Parked)
            (Owner ?? Node.Scene?.Runtime)?.Graphics.Registry.Unpark(this);
    }

    void ICloneAware.OnCloned(Component source)
    {
        BackendState = null;
        RegistryIndex = -1;
        Parked = false;
        // Own copies belong to the source renderer; a clone makes its own when it needs them.
        var original = (MeshRenderer)source;
        if (original._own is not null)
        {
            _own = new Material[original._own.Length];
            for (var i = 0; i < _own.Length; i++)
                _own[i] = original._own[i].Copy();
            _shared = _own;
        }
    }
}
