using System.Numerics;
using System.Runtime.InteropServices;

namespace Branchline.Engine;

/// <summary>
/// The lamps' light on a scene seen from above: one texture over a rectangle of the ground
/// into which every active <see cref="PoolLight"/> is painted, so that the renderer lights
/// a surface by all the lamps around it with one texture read. It is painted again once
/// the pools have stopped coming and going for a few frames (a level's blocks add their
/// lamps as they build), and at least once a second while they keep changing.
/// </summary>
public sealed class LightField
{
    /// <summary>Frames without a change after which the field is painted again.</summary>
    public const int SettleFrames = 10;

    /// <summary>Frames after the first change not yet painted after which it is painted in any case.</summary>
    public const int LongestWait = 60;

    private int _seenVersion = -1;
    private int _quiet;
    private int _waiting;
    private bool _dirty;

    /// <param name="min">The corner of the covered ground with the smallest x and z.</param>
    /// <param name="size">Its extent along x and z, in metres.</param>
    /// <param name="resolution">Texels along each side.</param>
    public LightField(Vector2 min, Vector2 size, int resolution = 1024)
    {
        if (size.X <= 0 || size.Y <= 0)
            throw new ArgumentOutOfRangeException(nameof(size), $"a light field needs an area, not {size}");
        ArgumentOutOfRangeException.ThrowIfLessThan(resolution, 2);
        Min = min;
        Size = size;
        Resolution = resolution;
    }

    public Vector2 Min { get; }

    public Vector2 Size { get; }

    public int Resolution { get; }

    /// <summary>The texture holds light divided by this, so that overlapping pools can be brighter than white.</summary>
    public float Gain { get; set; } = 2f;

    /// <summary>
    /// The painted field, null until the first paint. Painted again, it is the same texture with its
    /// pixels written in place and its <see cref="Texture.Version"/> moved on: at 2048 texels a
    /// side a new one would be 16 MB of garbage, and a new upload, each time.
    /// </summary>
    public Texture? Texture { get; private set; }

    /// <summary>How many pools the last paint held.</summary>
    public int PaintedPools { get; private set; }

    /// <summary>Paints again when the pools have settled since the last paint; called once a frame.</summary>
    public void Update(RenderRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        if (registry.PoolVersion != _seenVersion)
        {
            _seenVersion = registry.PoolVersion;
            _dirty = true;
            _quiet = 0;
        }
        else if (_dirty)
        {
            _quiet++;
        }
        if (!_dirty)
            return;
        _waiting++;
        if (_quiet >= SettleFrames || _waiting >= LongestWait)
            Paint(registry.Pools);
    }

    /// <summary>Paints the field from <paramref name="pools"/> at once.</summary>
    public void Paint(IReadOnlyList<PoolLight> pools)
    {
        ArgumentNullException.ThrowIfNull(pools);
        _dirty = false;
        _quiet = 0;
        _waiting = 0;
        var n = Resolution;
        // Pools are soft and wide, so they need no smaller copies for far away: one bilinear read a pixel.
        var texture = Texture ??= new Texture("light field", n, n, new byte[n * n * 4], repeat: false, smooth: true, mipmaps: false);
        var rgba = texture.Pixels;
        // Dark everywhere, opaque: black with a full alpha, whichever way round the bytes of a word go.
        MemoryMarshal.Cast<byte, uint>(rgba.AsSpan()).Fill(BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu);
        var count = 0;
        for (var i = 0; i < pools.Count; i++)
        {
            if (pools[i].IsActive && Stamp(rgba, pools[i]))
                count++;
        }
        PaintedPools = count;
        texture.Changed();
    }

    /// <summary>The light at a point of the ground, as the renderer reads it (nearest texel, gain applied).</summary>
    public Color LightAt(Vector3 world)
    {
        if (Texture is not { } texture)
            return Color.Black;
        var (x, y) = TexelOf(new Vector2(world.X, world.Z));
        if (x < 0 || y < 0 || x >= Resolution || y >= Resolution)
            return Color.Black;
        var c = texture.GetPixel(x, y);
        return new Color(c.R * Gain, c.G * Gain, c.B * Gain);
    }

    private (int X, int Y) TexelOf(Vector2 ground)
    {
        var uv = (ground - Min) / Size;
        return ((int)float.Floor(uv.X * Resolution), (int)float.Floor(uv.Y * Resolution));
    }

    /// <summary>Adds one pool, bright at its foot and fading smoothly to nothing at its radius.</summary>
    private bool Stamp(byte[] rgba, PoolLight pool)
    {
        var foot = pool.Node.Position;
        var perTexel = Size / Resolution;
        var centre = (new Vector2(foot.X, foot.Z) - Min) / perTexel - new Vector2(0.5f);
        var reach = new Vector2(pool.Radius) / perTexel;
        // The outermost texels stay dark: the renderer clamps what lies beyond the field to them.
        var x0 = Math.Max(1, (int)float.Floor(centre.X - reach.X));
        var x1 = Math.Min(Resolution - 2, (int)float.Ceiling(centre.X + reach.X));
        var y0 = Math.Max(1, (int)float.Floor(centre.Y - reach.Y));
        var y1 = Math.Min(Resolution - 2, (int)float.Ceiling(centre.Y + reach.Y));
        if (x0 > x1 || y0 > y1 || pool.Radius <= 0)
            return false;
        var colour = new Vector3(pool.Color.R, pool.Color.G, pool.Color.B) * (255f / Gain);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var d = (new Vector2(x, y) - centre) / reach;
                var falloff = 1f - d.LengthSquared();
                if (falloff <= 0)
                    continue;
                var add = colour * (falloff * falloff);
                var i = (y * Resolution + x) * 4;
                rgba[i] = (byte)Math.Min(255, rgba[i] + (int)add.X);
                rgba[i + 1] = (byte)Math.Min(255, rgba[i + 1] + (int)add.Y);
                rgba[i + 2] = (byte)Math.Min(255, rgba[i + 2] + (int)add.Z);
            }
        }
        return true;
    }
}
