using Branchline.Engine;

namespace Branchline.Desktop.Rendering;

/// <summary>
/// Which texture of merged scenery lies in which layer of the one texture array its cell's
/// chunk reads, so that a facade, a field and the ballast beside plain paint are one draw.
/// Layer 0 is white, for the plain members. A layer is held while any merged renderer uses
/// its texture and handed to another texture once none does.
/// <para>
/// Layers share a size: a smaller texture is repeated up to it pixel by pixel, so that each of
/// its mip levels is one of the array's, and the shader reads it no sharper than that level
/// (its footprint), which is exactly the smaller texture as it would have been read on its own.
/// A vertex carries its layer in the low six bits of its colour's alpha and the footprint's
/// power of two in the top two.
/// </para>
/// </summary>
internal sealed class SceneryLayers
{
    /// <summary>Side of every layer, in pixels: the largest texture scenery tiles with.</summary>
    public const int Size = 128;

    /// <summary>Layers at most, as many as six bits number.</summary>
    public const int MaxLayers = 64;

    /// <summary>Levels of the mip chain, down to one pixel.</summary>
    public static readonly int Levels = int.Log2(Size) + 1;

    private readonly List<Slot> _slots = [new Slot(null)];
    private readonly Dictionary<Texture, int> _layers = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, bool> _opaque = new(ReferenceEqualityComparer.Instance);

    /// <summary>Layers in use or once used: the array holds at least this many.</summary>
    public int Count => _slots.Count;

    /// <summary>Grows whenever a layer is given a texture, so that the array is filled again only then.</summary>
    public int Version { get; private set; }

    /// <summary>The texture in <paramref name="layer"/>; none for white.</summary>
    public Texture? TextureAt(int layer) => _slots[layer].Texture;

    /// <summary>
    /// Whether <paramref name="texture"/> can be a layer: filtered, mipmapped, tiling, opaque and
    /// square, a power of two from an eighth of <see cref="Size"/> up to it. Any other keeps its
    /// own sampling and its own chunk.
    /// </summary>
    public bool Fits(Texture texture)
    {
        var w = texture.Width;
        if (!texture.Smooth || !texture.Mipmaps || !texture.Repeat || w != texture.Height || !int.IsPow2(w) || w > Size || w < Size / 8)
            return false;
        if (!_opaque.TryGetValue(texture, out var opaque))
        {
            opaque = true;
            var pixels = texture.Pixels;
            for (var i = 3; i < pixels.Length && opaque; i += 4)
                opaque = pixels[i] == 255;
            _opaque[texture] = opaque;
        }
        return opaque;
    }

    /// <summary>Holds a layer for <paramref name="texture"/> (which <see cref="Fits"/>); false when every layer is taken.</summary>
    public bool TryAcquire(Texture texture)
    {
        if (_layers.TryGetValue(texture, out var layer))
        {
            _slots[layer].Users++;
            return true;
        }
        layer = FreeLayer();
        if (layer < 0)
            return false;
        if (layer == _slots.Count)
            _slots.Add(new Slot(texture));
        else
        {
            _layers.Remove(_slots[layer].Texture!);
            _slots[layer] = new Slot(texture);
        }
        _slots[layer].Users = 1;
        _layers[texture] = layer;
        Version++;
        return true;
    }

    /// <summary>Gives back one hold on <paramref name="texture"/>'s layer; the texture stays in it until another needs the room.</summary>
    public void Release(Texture texture)
    {
        if (_layers.TryGetValue(texture, out var layer) && _slots[layer].Users > 0)
            _slots[layer].Users--;
    }

    /// <summary>What a vertex of a member textured with <paramref name="texture"/> (held; none for plain) carries in its colour's alpha.</summary>
    public int Code(Texture? texture)
    {
        if (texture is null || !_layers.TryGetValue(texture, out var layer))
            return 0;
        return layer | int.Log2(Size / texture.Width) << 6;
    }

    /// <summary>Lets go of every layer (the renderer's scenery is gone).</summary>
    public void Clear()
    {
        foreach (var slot in _slots)
            slot.Users = 0;
    }

    private int FreeLayer()
    {
        // A layer nobody holds is reused before the array is made larger.
        for (var i = 1; i < _slots.Count; i++)
        {
            if (_slots[i].Users == 0)
                return i;
        }
        return _slots.Count < MaxLayers ? _slots.Count : -1;
    }

    /// <summary>
    /// Writes mip level <paramref name="level"/> of <paramref name="layer"/> into
    /// <paramref name="into"/> (RGBA rows from the top, the level's size squared); level 0
    /// repeats each pixel of a smaller texture, each next level averages 2 × 2 of the one before.
    /// </summary>
    public void Write(int layer, int level, Span<byte> into, Span<byte> scratch)
    {
        var texture = _slots[layer].Texture;
        var size = Size >> level;
        if (texture is null)
        {
            into[..(size * size * 4)].Fill(255);
            return;
        }
        // The texture's own size is the level where it is itself: above that, pixels repeat.
        var own = int.Log2(Size / texture.Width);
        if (level <= own)
        {
            Repeated(texture, size, into);
            return;
        }
        // Below the texture's own size, average down from it level by level.
        var from = texture.Width;
        texture.Pixels.AsSpan().CopyTo(scratch);
        while (from > size)
        {
            Halve(scratch, from, into);
            from /= 2;
            into[..(from * from * 4)].CopyTo(scratch);
        }
        scratch[..(size * size * 4)].CopyTo(into);
    }

    private static void Repeated(Texture texture, int size, Span<byte> into)
    {
        var repeat = size / texture.Width;
        var pixels = texture.Pixels;
        for (var y = 0; y < size; y++)
        {
            var row = y / repeat * texture.Width;
            for (var x = 0; x < size; x++)
            {
                var s = (row + x / repeat) * 4;
                var d = (y * size + x) * 4;
                into[d] = pixels[s];
                into[d + 1] = pixels[s + 1];
                into[d + 2] = pixels[s + 2];
                into[d + 3] = pixels[s + 3];
            }
        }
    }

    private static void Halve(ReadOnlySpan<byte> from, int size, Span<byte> into)
    {
        var half = size / 2;
        for (var y = 0; y < half; y++)
        {
            for (var x = 0; x < half; x++)
            {
                var a = ((y * 2) * size + x * 2) * 4;
                var b = a + size * 4;
                var d = (y * half + x) * 4;
                for (var c = 0; c < 4; c++)
                    into[d + c] = (byte)((from[a + c] + from[a + 4 + c] + from[b + c] + from[b + 4 + c] + 2) >> 2);
            }
        }
    }

    private sealed class Slot(Texture? texture)
    {
        public Texture? Texture { get; } = texture;

        public int Users { get; set; }
    }
}
