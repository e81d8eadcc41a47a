using Branchline.Engine;

namespace Branchline.Content.Art;

/// <summary>
/// The pictures on the level cards, painted in code: a line running off into a landscape
/// under the sky of each mood, from a spring morning to a snowy night.
/// </summary>
public static class LevelPictures
{
    public const int Width = 192;
    public const int Height = 120;

    private static readonly Lazy<Texture[]> s_all = new(() => [.. Moods.All.Select((m, i) => Paint(i, m.Card, m.Snow))]);

    /// <summary>Every picture, in order.</summary>
    public static IReadOnlyList<Texture> All => s_all.Value;

    private static Texture Paint(int number, CardPalette mood, bool snow)
    {
        var phase = number * 1.7f;
        return TextureKit.Fill($"level picture {number}", Width, Height, (u, v) =>
        {
            const float horizon = 0.55f;
            var sky = Color.Lerp(Color.FromHex(mood.SkyTop), Color.FromHex(mood.Horizon), float.Clamp(v / horizon, 0f, 1f));
            var colour = sky;
            // The sun (or the moon) low over the hills.
            var sx = u - (0.22f + 0.56f * (number % 3) / 2f);
            var sy = (v - 0.3f) * Height / Width;
            if (sx * sx + sy * sy < 0.005f)
                colour = Color.FromHex(mood.Sun);
            var far = horizon - 0.09f - 0.05f * float.Sin(u * 9f + phase) - 0.03f * float.Sin(u * 23f + phase * 2f);
            if (v > far)
                colour = Color.Lerp(Color.FromHex(mood.Far), sky, 0.25f);
            var near = horizon + 0.02f * float.Sin(u * 5f + phase);
            if (v > near)
            {
                var depth = (v - near) / (1f - near);
                colour = Color.Lerp(Color.FromHex(mood.Near), Color.FromHex(mood.Near) * 0.7f, depth);
                if (snow)
                    colour = Color.Lerp(colour, Color.White, 0.35f);
                colour = Track(u, v, near, colour);
            }
            return colour;
        }, repeat: false);
    }

    /// <summary>Ballast, sleepers and two rails running from the bottom of the picture to a point on the horizon.</summary>
    private static Color Track(float u, float v, float horizon, Color ground)
    {
        var t = (v - horizon) / (1f - horizon);
        var centre = 0.5f + 0.18f * (1f - t) * (1f - t);
        var half = 0.02f + 0.3f * t;
        var across = (u - centre) / half;
        if (float.Abs(across) > 1.25f)
            return ground;
        var colour = Color.Lerp(Color.FromHex(0x8A8276), ground, float.Clamp((float.Abs(across) - 1f) * 4f, 0f, 1f));
        // Sleepers: bands that get closer together towards the horizon.
        if (float.Abs(across) < 1.05f && float.Sin(1f / float.Max(t, 0.02f) * 2.2f) > 0.35f)
            colour = Color.FromHex(0x5A4632);
        if (float.Abs(float.Abs(across) - 0.72f) < 0.07f)
            colour = Color.FromHex(0xC9CDD2);
        return colour;
    }
}
