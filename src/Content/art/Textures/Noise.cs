/*
 * Turns a seed into a shuffled permutation and a table of random values, then answers noise
 * queries from them. Value and Perlin both split a point into a lattice cell and a fraction, wrap
 * and hash the cell's four corners, and blend the corner results with a smooth weight; Fractal
 * layers Perlin. The tables are only read after construction, so parallel pixel loops can share
 * one instance.
 */
using System.Numerics;

namespace Branchline.Content.Art;

/// <summary>
/// Deterministic, tileable gradient (Perlin) and value noise, seeded, with fractal sums.
/// Coordinates wrap at <c>period</c> so that textures made from them repeat without seams.
/// </summary>
public sealed class Noise
{
    /// <summary>
    /// Twice 256 long, so that Hash can index with a sum of two bytes, at most 510, without
    /// wrapping again.
    /// </summary>
    private readonly int[] _perm = new int[512];
    private readonly float[] _values = new float[256];

    public Noise(int seed)
    {
        var state = (uint)seed * 2654435761u + 0x9E3779B9u;
        uint Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state;
        }
        var p = new int[256];
        for (var i = 0; i < 256; i++)
            p[i] = i;
        for (var i = 255; i > 0; i--)
        {
            var j = (int)(Next() % (uint)(i + 1));
            (p[i], p[j]) = (p[j], p[i]);
        }
        for (var i = 0; i < 512; i++)
            _perm[i] = p[i & 255];
        // These draws continue the shuffle's random stream, so reordering the two loops would
        // change the textures of every seed.
        for (var i = 0; i < 256; i++)
            _values[i] = Next() / (float)uint.MaxValue;
    }

    /// <summary>Value noise in [0, 1], repeating every <paramref name="period"/> units.</summary>
    public float Value(float x, float y, int period = 256)
    {
        var (x0, y0, fx, fy) = Split(x, y);
        var (x1, y1) = (x0 + 1, y0 + 1);
        float V(int ix, int iy) => _values[Hash(Wrap(ix, period), Wrap(iy, period))];
        var sx = Fade(fx);
        var sy = Fade(fy);
        return Lerp(Lerp(V(x0, y0), V(x1, y0), sx), Lerp(V(x0, y1), V(x1, y1), sx), sy);
    }

    /// <summary>Gradient noise in about [−1, 1], repeating every <paramref name="period"/> units.</summary>
    public float Perlin(float x, float y, int period = 256)
    {
        var (x0, y0, fx, fy) = Split(x, y);
        float G(int ix, int iy, float dx, float dy)
        {
            // The low three bits of the hash pick one of eight unit directions.
            var h = Hash(Wrap(ix, period), Wrap(iy, period)) & 7;
            var g = h switch
            {
                0 => new Vector2(1, 0),
                1 => new Vector2(-1, 0),
                2 => new Vector2(0, 1),
                3 => new Vector2(0, -1),
                4 => new Vector2(0.7071f, 0.7071f),
                5 => new Vector2(-0.7071f, 0.7071f),
                6 => new Vector2(0.7071f, -0.7071f),
                _ => new Vector2(-0.7071f, -0.7071f),
            };
            return g.X * dx + g.Y * dy;
        }
        var sx = Fade(fx);
        var sy = Fade(fy);
        var a = Lerp(G(x0, y0, fx, fy), G(x0 + 1, y0, fx - 1, fy), sx);
        var b = Lerp(G(x0, y0 + 1, fx, fy - 1), G(x0 + 1, y0 + 1, fx - 1, fy - 1), sx);
        // At a cell's centre, four diagonal gradients all pointing inwards blend to 0.7071; the
        // factor stretches that to about 1.
        return Lerp(a, b, sy) * 1.414f;
    }

    /// <summary>Sum of <paramref name="octaves"/> Perlin layers, each twice as fine and half as strong, mapped to [0, 1].</summary>
    public float Fractal(float x, float y, int octaves, int period = 256)
    {
        float sum = 0, amplitude = 0.5f, total = 0;
        var p = period;
        for (var o = 0; o < octaves; o++)
        {
            sum += Perlin(x, y, p) * amplitude;
            total += amplitude;
            x *= 2;
            y *= 2;
            // The period doubles with the coordinates, so each finer layer still closes at the
            // same tile edge.
            p *= 2;
            amplitude *= 0.5f;
        }
        return Math.Clamp(sum / total * 0.5f + 0.5f, 0f, 1f);
    }

    private int Hash(int x, int y) => _perm[_perm[x & 255] + (y & 255)];

    /// <summary>
    /// The remainder keeps the sign of i, hence the second step: −1 with period 8 gives −1, then 7.
    /// </summary>
    private static int Wrap(int i, int period) => ((i % period) + period) % period;

    /// <summary>
    /// Floor, not a plain cast, keeps fractions in range below zero: −0.25 gives cell −1 and
    /// fraction 0.75.
    /// </summary>
    private static (int X0, int Y0, float Fx, float Fy) Split(float x, float y)
    {
        var fx = float.Floor(x);
        var fy = float.Floor(y);
        return ((int)fx, (int)fy, x - fx, y - fy);
    }

    /// <summary>
    /// Slope and curvature are zero at 0 and 1, which hides the joins between cells.
    /// </summary>
    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
