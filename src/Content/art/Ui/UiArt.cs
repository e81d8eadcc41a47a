using System.Numerics;
using Branchline.Engine;

namespace Branchline.Content.Art;

/// <summary>Pictures for the on-screen controls, drawn in code: a soft disc and a ring for dials, a star, a padlock and a coin.</summary>
public static class UiArt
{
    private static readonly Lazy<Texture> s_disc = new(() => Round("disc", 128, 0f));
    private static readonly Lazy<Texture> s_ring = new(() => Round("ring", 128, 0.78f));
    private static readonly Lazy<Texture> s_star = new(() => Mask("star", 96, InStar));
    private static readonly Lazy<Texture> s_padlock = new(() => Mask("padlock", 96, InPadlock));
    private static readonly Lazy<Texture> s_coin = new(() => Mask("coin", 96, InCoin));

    /// <summary>A white five-pointed star.</summary>
    public static Texture Star => s_star.Value;

    /// <summary>A white padlock with its keyhole cut out: the mark of something locked.</summary>
    public static Texture Padlock => s_padlock.Value;

    /// <summary>A white coin: a disc with a ring stamped into it.</summary>
    public static Texture CoinMark => s_coin.Value;

    /// <summary>A white disc with a soft edge on a clear ground.</summary>
    public static Texture Disc => s_disc.Value;

    /// <summary>A white ring, its hole 78% of its width: the track of a radial gauge.</summary>
    public static Texture Ring => s_ring.Value;

    private static Texture Round(string name, int size, float hole)
    {
        var pixels = new byte[size * size * 4];
        var centre = (size - 1) / 2f;
        var outer = size / 2f;
        var inner = outer * hole;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var r = float.Sqrt((x - centre) * (x - centre) + (y - centre) * (y - centre));
                // One pixel of soft edge on each side, so the shape stays smooth when scaled.
                var coverage = Math.Clamp(outer - r, 0f, 1f) * (hole > 0 ? Math.Clamp(r - inner, 0f, 1f) : 1f);
                var i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(coverage * 255);
            }
        }
        return new Texture(name, size, size, pixels, repeat: false);
    }

    /// <summary>A white shape on a clear ground, its edge smoothed by sampling each pixel 4 x 4 times.</summary>
    internal static Texture Mask(string name, int size, Func<float, float, bool> inside)
    {
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var hits = 0;
                for (var sy = 0; sy < 4; sy++)
                {
                    for (var sx = 0; sx < 4; sx++)
                    {
                        if (inside((x + (sx + 0.5f) / 4f) / size * 2f - 1f, (y + (sy + 0.5f) / 4f) / size * 2f - 1f))
                            hits++;
                    }
                }
                var i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(hits * 255 / 16);
            }
        }
        return new Texture(name, size, size, pixels, repeat: false);
    }

    /// <summary>Inside a five-pointed star in [-1, 1]², point up.</summary>
    private static bool InStar(float x, float y)
    {
        // Ten corners, alternating outer and inner radius; inside by the winding of the point.
        var angle = float.Atan2(x, -y);
        var r = float.Sqrt(x * x + y * y);
        var sector = float.Tau / 10f;
        var a = ((angle % sector) + sector) % sector;
        var k = (int)float.Floor((angle + float.Tau) / sector) % 2;
        var (r0, r1) = k == 0 ? (0.95f, 0.4f) : (0.4f, 0.95f);
        // The edge between the two corners of this sector, as a straight line.
        var p0 = new Vector2(r0, 0);
        var p1 = new Vector2(r1 * float.Cos(sector), r1 * float.Sin(sector));
        var q = new Vector2(r * float.Cos(a), r * float.Sin(a));
        var edge = p1 - p0;
        var cross = edge.X * (q.Y - p0.Y) - edge.Y * (q.X - p0.X);
        return cross >= 0;
    }

    /// <summary>Inside a padlock in [-1, 1]²: a body with rounded corners, a shackle above it, a keyhole cut out.</summary>
    private static bool InPadlock(float x, float y)
    {
        var inBody = RoundedBox(x, y - 0.32f, 0.72f, 0.56f, 0.16f);
        var shackle = float.Sqrt(x * x + (y + 0.22f) * (y + 0.22f));
        var inShackle = y < -0.2f && shackle is > 0.36f and < 0.56f || (float.Abs(float.Abs(x) - 0.46f) < 0.1f && y is >= -0.22f and < 0f);
        var keyhole = x * x + (y - 0.24f) * (y - 0.24f) < 0.11f * 0.11f || (float.Abs(x) < 0.05f && y is > 0.24f and < 0.5f);
        return (inBody && !keyhole) || inShackle;
    }

    private static bool InCoin(float x, float y)
    {
        var r = float.Sqrt(x * x + y * y);
        return r < 0.95f && r is not (> 0.66f and < 0.76f);
    }

    private static bool RoundedBox(float x, float y, float halfWidth, float halfHeight, float radius)
    {
        var dx = float.Max(float.Abs(x) - (halfWidth - radius), 0f);
        var dy = float.Max(float.Abs(y) - (halfHeight - radius), 0f);
        return float.Abs(x) <= halfWidth && float.Abs(y) <= halfHeight && dx * dx + dy * dy <= radius * radius;
    }
}
