using System.Numerics;
using Branchline.Engine;

namespace Branchline.Content.Art;

/// <summary>
/// The game's icon, drawn in code: a red engine seen head-on, coming down a line that
/// runs to the horizon under a blue sky, on a rounded tile. Each pixel is the average of
/// 4x4 samples, so every edge is smooth at any size.
/// </summary>
public static class IconArt
{
    private const int Samples = 4;

    private static readonly Color s_clear = new(0, 0, 0, 0);
    private static readonly Color s_skyTop = Color.FromHex(0x2F6FB5);
    private static readonly Color s_skyLow = Color.FromHex(0xA9D8F2);
    private static readonly Color s_grass = Color.FromHex(0x3E8E41);
    private static readonly Color s_ballast = Color.FromHex(0x8C8378);
    private static readonly Color s_rail = Color.FromHex(0xD9D4CC);
    private static readonly Color s_body = Color.FromHex(0xC0392B);
    private static readonly Color s_roof = Color.FromHex(0x8E2A20);
    private static readonly Color s_glass = Color.FromHex(0x1E2A36);
    private static readonly Color s_lamp = Color.FromHex(0xFFE08A);
    private static readonly Color s_beam = Color.FromHex(0x22262B);

    /// <summary>The icon as RGBA bytes, <paramref name="size"/> pixels square, top row first.</summary>
    public static byte[] Pixels(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        // The picture is drawn on a unit square, y down.
                        var p = new Vector2((x + (sx + 0.5f) / Samples) / size, (y + (sy + 0.5f) / Samples) / size);
                        var c = At(p);
                        // Averaged premultiplied, so the tile's clear corners do not darken its edge.
                        r += c.R * c.A;
                        g += c.G * c.A;
                        b += c.B * c.A;
                        a += c.A;
                    }
                }
                var i = 4 * (y * size + x);
                var n = Samples * Samples;
                pixels[i] = Byte(a > 0 ? r / a : 0);
                pixels[i + 1] = Byte(a > 0 ? g / a : 0);
                pixels[i + 2] = Byte(a > 0 ? b / a : 0);
                pixels[i + 3] = Byte(a / n);
            }
        }
        return pixels;
    }

    /// <summary>The colour of the picture at <paramref name="p"/> on the unit square.</summary>
    private static Color At(Vector2 p)
    {
        if (!InRoundedSquare(p, 0.19f))
            return s_clear;
        const float horizon = 0.5f;
        var vanish = new Vector2(0.5f, horizon);

        // The engine, front on, over everything below it.
        if (InBox(p, 0.3f, 0.36f, 0.7f, 0.8f))
        {
            if (InBox(p, 0.36f, 0.43f, 0.64f, 0.55f))
                return s_glass;
            if (Vector2.Distance(p, new Vector2(0.5f, 0.7f)) < 0.045f)
                return s_lamp;
            return p.Y < 0.4f ? s_roof : s_body;
        }
        if (InBox(p, 0.26f, 0.8f, 0.74f, 0.86f))
            return s_beam;

        if (p.Y < horizon)
            return Mix(s_skyTop, s_skyLow, p.Y / horizon);

        // Two rails and their bed run from the bottom edge to the vanishing point.
        var t = (p.Y - horizon) / (1f - horizon);
        var half = float.Lerp(0f, 0.24f, t);
        var across = p.X - vanish.X;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            if (float.Abs(across - side * half) < float.Lerp(0.002f, 0.018f, t))
                return s_rail;
        }
        if (float.Abs(across) < half * 1.35f)
            return s_ballast;
        return Mix(s_grass, s_grass * 0.75f, t);
    }

    private static bool InBox(Vector2 p, float left, float top, float right, float bottom) =>
        p.X >= left && p.X <= right && p.Y >= top && p.Y <= bottom;

    private static bool InRoundedSquare(Vector2 p, float radius)
    {
        var q = Vector2.Abs(p - new Vector2(0.5f)) - new Vector2(0.5f - radius);
        return Vector2.Max(q, Vector2.Zero).Length() <= radius;
    }

    private static Color Mix(Color a, Color b, float t) => new(
        float.Lerp(a.R, b.R, t), float.Lerp(a.G, b.G, t), float.Lerp(a.B, b.B, t), float.Lerp(a.A, b.A, t));

    private static byte Byte(float v) => (byte)Math.Clamp((int)float.Round(v * 255f), 0, 255);
}
