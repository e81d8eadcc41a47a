using System.Numerics;

namespace Branchline.Engine;

/// <summary>How a surface is shaded.</summary>
public enum ShadingModel
{
    /// <summary>Sun, sky and fog.</summary>
    Lit,
    /// <summary>Flat colour and texture, no light (signs, sky, effects).</summary>
    Unlit,
}

/// <summary>
/// A surface's look: a colour, a main texture and texture offsets by slot name. Materials
/// are shared assets; a renderer that needs its own look asks for its own copy.
/// </summary>
public sealed class Material : IAsset
{
    /// <summary>The slot of the main texture.</summary>
    public const string MainTextureSlot = "_MainTex";

    private readonly Dictionary<string, Vector2> _offsets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _scales = new(StringComparer.Ordinal);
    private int _version;

    public Material(string name, Color color, Texture? mainTexture = null)
    {
        Name = name;
        _color = color;
        _mainTexture = mainTexture;
    }

    public string Name { get; set; }

    private Color _color;
    private Texture? _mainTexture;
    private ShadingModel _shading;
    private bool _transparent;
    private Color _emission = Color.Black;
    private Texture? _emissionMask;

    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            _version++;
        }
    }

    public Texture? MainTexture
    {
        get => _mainTexture;
        set
        {
            _mainTexture = value;
            _version++;
        }
    }

    public ShadingModel Shading
    {
        get => _shading;
        set
        {
            _shading = value;
            _version++;
        }
    }

    /// <summary>Blended with what lies behind, drawn after opaque surfaces.</summary>
    public bool Transparent
    {
        get => _transparent;
        set
        {
            _transparent = value;
            _version++;
        }
    }

    /// <summary>Light the surface gives off by itself, whatever the sun and shadows do: a lamp's glass, a lit window. Black for none.</summary>
    public Color Emission
    {
        get => _emission;
        set
        {
            _emission = value;
            _version++;
        }
    }

    /// <summary>Where the surface gives off its <see cref="Emission"/>, read with the main texture's coordinates (white shines, black does not); none for all over.</summary>
    public Texture? EmissionMask
    {
        get => _emissionMask;
        set
        {
            _emissionMask = value;
            _version++;
        }
    }

    /// <summary>Whether the surface gives off any light of its own.</summary>
    public bool Emits => _emission.R > 0 || _emission.G > 0 || _emission.B > 0;

    /// <summary>Grows with every change, so that renderers can notice one cheaply.</summary>
    public int Version => _version;

    public Vector2 GetTextureOffset(string slot) => _offsets.TryGetValue(slot, out var v) ? v : Vector2.Zero;

    public void SetTextureOffset(string slot, Vector2 offset)
    {
        ArgumentNullException.ThrowIfNull(slot);
        _offsets[slot] = offset;
        _version++;
    }

    public Vector2 GetTextureScale(string slot) => _scales.TryGetValue(slot, out var v) ? v : Vector2.One;

    public void SetTextureScale(string slot, Vector2 scale)
    {
        ArgumentNullException.ThrowIfNull(slot);
        _scales[slot] = scale;
        _version++;
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset(MainTextureSlot);
        set => SetTextureOffset(MainTextureSlot, value);
    }

    /// <summary>A copy with the same colour, textures, offsets, shading and emission.</summary>
    public Material Copy(string? name = null)
    {
        var copy = new Material(name ?? Name + " (Instance)", _color, _mainTexture)
        {
            Shading = _shading,
            Transparent = _transparent,
            Emission = _emission,
            EmissionMask = _emissionMask,
        };
        foreach (var (k, v) in _offsets)
            copy._offsets[k] = v;
        foreach (var (k, v) in _scales)
            copy._scales[k] = v;
        return copy;
    }

    public override string ToString() => $"material '{Name}'";
}
