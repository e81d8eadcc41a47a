using System.Collections.Concurrent;
using Branchline.Engine;

namespace Branchline.Content.Art;

/// <summary>
/// The procedural textures: noise, stripes, building windows, water, wood, grass and
/// gravel. Each is made once per process for the same request (same size and seed give
/// the same pixels on every machine) and tiles without seams.
/// </summary>
public static class TextureKit
{
    private static readonly ConcurrentDictionary<string, Texture> s_cache = new(StringComparer.Ordinal);

    /// <summary>Soft grey clouds of fractal noise, from <paramref name="dark"/> to <paramref name="light"/>.</summary>
    public static Texture NoiseTexture(int size, int seed, Color dark, Color light, float scale = 8f, int octaves = 4) =>
        Cached($"noise {size} {seed} {dark} {light} {scale} {octaves}", () =>
        {
            var noise = new Noise(seed);
            var period = Math.Max(1, (int)scale);
            return Fill("Noise", size, size, (x, y) => Color.Lerp(dark, light, noise.Fractal(x * period, y * period, octaves, period)));
        });

    /// <summary>Bands across the texture, <paramref name="count"/> of each colour, along v (hazard paint, awnings, road lines).</summary>
    public static Texture Stripes(int size, int count, Color a, Color b, bool diagonal = false) =>
        Cached($"stripes {size} {count} {a} {b} {diagonal}", () =>
            Fill("Stripes", size, size, (x, y) =>
            {
                var t = diagonal ? x + y : y;
                return (int)float.Floor(t * count * 2) % 2 == 0 ? a : b;
            }));

    /// <summary>A facade: <paramref name="columns"/> × <paramref name="rows"/> windows on a wall, some lit, with frames and sills.</summary>
    public static Texture BuildingWindows(int size, int columns, int rows, Color wall, Color glass, int seed = 1) =>
        Cached($"windows {size} {columns} {rows} {wall} {glass} {seed}", () =>
        {
            var noise = new Noise(seed);
            var frame = wall * 0.7f;
            return Fill("Building windows", size, size, (x, y) =>
            {
                var window = Window.At(noise, x, y, columns, rows);
                var grain = 0.92f + 0.08f * noise.Value(x * 64, y * 64, 64);
                return window.Part switch
                {
                    WindowPart.Wall => wall * grain,
                    WindowPart.Sill => frame * grain,
                    WindowPart.Frame => frame,
                    // A little sky reflected towards the top of each pane.
                    _ => Color.Lerp(window.Lit ? Window.LitPane : glass, Color.White, (0.72f - window.Y) * 0.35f),
                };
            });
        });

    /// <summary>The lit panes of <see cref="BuildingWindows"/> of the same layout and seed, white on black: where a facade shines at night.</summary>
    public static Texture LitWindows(int size, int columns, int rows, int seed = 1) =>
        Cached($"lit windows {size} {columns} {rows} {seed}", () =>
        {
            var noise = new Noise(seed);
            return Fill("Lit windows", size, size, (x, y) =>
                Window.At(noise, x, y, columns, rows) is { Part: WindowPart.Pane, Lit: true } ? Color.White : Color.Black);
        });

    private enum WindowPart
    {
        Wall,
        Sill,
        Frame,
        Pane,
    }

    /// <summary>What of a window bay lies at a texture point, and where within the bay.</summary>
    private readonly record struct Window(WindowPart Part, bool Lit, float Y)
    {
        public static readonly Color LitPane = new(1f, 0.86f, 0.55f);

        public static Window At(Noise noise, float x, float y, int columns, int rows)
        {
            var cx = x * columns;
            var cy = y * rows;
            var (ix, iy) = ((int)cx, (int)cy);
            var (fx, fy) = (cx - ix, cy - iy);
            if (fx < 0.2f || fx > 0.8f || fy < 0.22f || fy > 0.78f)
                return new(fy > 0.78f && fy < 0.84f && fx > 0.16f && fx < 0.84f ? WindowPart.Sill : WindowPart.Wall, false, fy);
            if (fx < 0.26f || fx > 0.74f || fy < 0.28f || fy > 0.72f || float.Abs(fx - 0.5f) < 0.025f)
                return new(WindowPart.Frame, false, fy);
            return new(WindowPart.Pane, noise.Value(ix * 7.3f + 0.5f, iy * 3.1f + 0.5f) > 0.72f, fy);
        }
    }

    /// <summary>Rippled water: blue-green with light crests; scroll its offset for movement.</summary>
    public static Texture Water(int size, int seed = 3) => Cached($"water {size} {seed}", () =>
    {
        var noise = new Noise(seed);
        var deep = new Color(0.10f, 0.30f, 0.42f);
        var shallow = new Color(0.22f, 0.50f, 0.58f);
        return Fill("Water", size, size, (x, y) =>
        {
            var n = noise.Fractal(x * 6, y * 6, 4, 6);
            var ripple = float.Pow(1f - float.Abs(noise.Perlin(x * 12, y * 4, 12) * 1.2f), 6f);
            return Color.Lerp(Color.Lerp(deep, shallow, n), new Color(0.78f, 0.88f, 0.92f), ripple * 0.45f);
        });
    });

    /// <summary>Planks with grain along u, for sleepers, platforms and fences.</summary>
    public static Texture Wood(int size, Color colour, int planks = 4, int seed = 5) => Cached($"wood {size} {colour} {planks} {seed}", () =>
    {
        var noise = new Noise(seed);
        return Fill("Wood", size, size, (x, y) =>
        {
            var plank = (int)(y * planks);
            var inPlank = y * planks - plank;
            var grain = noise.Fractal(x * 2 + plank * 17.3f, y * planks * 24, 3, 256);
            var rings = 0.5f + 0.5f * float.Sin(grain * 30f);
            var shade = 0.78f + 0.16f * rings + 0.06f * noise.Value(plank * 13.1f, 0.5f);
            // A dark seam between planks.
            if (inPlank < 0.04f || inPlank > 0.96f)
                shade *= 0.55f;
            return colour * shade;
        });
    });

    /// <summary>Meadow grass: mottled greens with blades of lighter and darker tone.</summary>
    public static Texture Grass(int size, int seed = 7) => Cached($"grass {size} {seed}", () =>
    {
        var noise = new Noise(seed);
        var dark = new Color(0.22f, 0.38f, 0.14f);
        var light = new Color(0.42f, 0.58f, 0.22f);
        return Fill("Grass", size, size, (x, y) =>
        {
            var patches = noise.Fractal(x * 4, y * 4, 3, 4);
            var blades = noise.Value(x * 128, y * 32, 128);
            return Color.Lerp(dark, light, patches * 0.7f + blades * 0.3f);
        });
    });

    /// <summary>Gravel or ballast: packed stones of varied greys, each with a lit top and a dark rim.</summary>
    public static Texture Gravel(int size, Color tone, int seed = 11) => Cached($"gravel {size} {tone} {seed}", () =>
    {
        var noise = new Noise(seed);
        const int Cells = 24;
        return Fill("Gravel", size, size, (x, y) =>
        {
            // Nearest and second-nearest stone centres of a jittered grid (a cellular pattern).
            var (cx, cy) = (x * Cells, y * Cells);
            var (ix, iy) = ((int)float.Floor(cx), (int)float.Floor(cy));
            float best = 9, second = 9, pick = 0;
            for (var oy = -1; oy <= 1; oy++)
            {
                for (var ox = -1; ox <= 1; ox++)
                {
                    var (gx, gy) = ((ix + ox + Cells) % Cells, (iy + oy + Cells) % Cells);
                    var jx = noise.Value(gx + 0.37f, gy + 0.61f, Cells);
                    var jy = noise.Value(gx + 0.83f, gy + 0.19f, Cells);
                    var dx = ix + ox + jx - cx;
                    var dy = iy + oy + jy - cy;
                    var d = dx * dx + dy * dy;
                    if (d < best)
                    {
                        second = best;
                        best = d;
                        pick = noise.Value(gx * 1.7f + 0.3f, gy * 2.3f + 0.7f, Cells);
                    }
                    else if (d < second)
                    {
                        second = d;
                    }
                }
            }
            var edge = Math.Clamp((float.Sqrt(second) - float.Sqrt(best)) * 4f, 0f, 1f);
            return tone * ((0.6f + 0.5f * pick) * (0.45f + 0.55f * edge));
        });
    });

    /// <summary>A plain square of one colour (for materials that want a texture slot filled).</summary>
    public static Texture Solid(Color colour) => Cached($"solid {colour}", () => Fill("Solid", 1, 1, (_, _) => colour));

    /// <summary>Makes a texture from a function of the pixel centre in [0, 1) × [0, 1), rows from the top.</summary>
    public static Texture Fill(string name, int width, int height, Func<float, float, Color> colourAt, bool repeat = true)
    {
        ArgumentNullException.ThrowIfNull(colourAt);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        var pixels = new byte[width * height * 4];
        Parallel.For(0, height, y =>
        {
            for (var x = 0; x < width; x++)
            {
                var (r, g, b, a) = colourAt((x + 0.5f) / width, (y + 0.5f) / height).ToBytes();
                var i = (y * width + x) * 4;
                pixels[i] = r;
                pixels[i + 1] = g;
                pixels[i + 2] = b;
                pixels[i + 3] = a;
            }
        });
        return new Texture(name, width, height, pixels, repeat);
    }

    private static Texture Cached(string key, Func<Texture> make) => s_cache.GetOrAdd(key, _ => make());
}
