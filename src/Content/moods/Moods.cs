using System.Numerics;
using Branchline.Engine;
using Branchline.Game;

namespace Branchline.Content;

/// <summary>
/// The eight moods, in the order of the level cards' pictures: a level is driven under the
/// mood whose picture its card shows.
/// </summary>
public static class Moods
{
    public static readonly LevelMood SpringMorning = Mood(
        "spring morning", new(0x3C7DD0, 0xBFD8EE, 0xFFF4C8, 0x7E9C6B, 0x4F8A3C), Season.Spring, lampsLit: false,
        sun: new(-0.45f, -0.75f, 0.5f), sunColour: new(1f, 0.96f, 0.88f), intensity: 1f,
        sky: new(0.55f, 0.62f, 0.75f), ground: new(0.35f, 0.32f, 0.28f), fog: 0xC4D6E6, fogStart: 220f, fogEnd: 900f, shadows: 1f);

    public static readonly LevelMood Dusk = Mood(
        "dusk", new(0x2B4C86, 0xF0A86B, 0xFFD27A, 0x6B5B6E, 0x5C6B3A), Season.Summer, lampsLit: true,
        sun: new(0.3f, -0.14f, -0.94f), sunColour: new(1f, 0.64f, 0.38f), intensity: 1f,
        sky: new(0.5f, 0.46f, 0.62f), ground: new(0.34f, 0.27f, 0.25f), fog: 0xC99379, fogStart: 180f, fogEnd: 800f, shadows: 0.75f);

    public static readonly LevelMood SnowDay = Mood(
        "snow", new(0x8FB3D9, 0xE8EEF2, 0xFFFFFF, 0xA9B8C6, 0xE9EEF2), Season.Winter, lampsLit: false,
        sun: new(-0.5f, -0.5f, 0.7f), sunColour: new(1f, 0.97f, 0.93f), intensity: 0.8f,
        sky: new(0.7f, 0.76f, 0.86f), ground: new(0.6f, 0.62f, 0.68f), fog: 0xDDE5EC, fogStart: 150f, fogEnd: 700f, shadows: 0.8f);

    public static readonly LevelMood Autumn = Mood(
        "autumn", new(0x5D8CC0, 0xF2D6A2, 0xFFE9A8, 0xA5743B, 0x8C5A2B), Season.Autumn, lampsLit: false,
        sun: new(0.45f, -0.55f, 0.7f), sunColour: new(1f, 0.86f, 0.64f), intensity: 1f,
        sky: new(0.54f, 0.56f, 0.66f), ground: new(0.4f, 0.31f, 0.22f), fog: 0xE0D0B0, fogStart: 200f, fogEnd: 850f, shadows: 1f);

    public static readonly LevelMood Night = Mood(
        "night", new(0x0D1630, 0x35466E, 0xE8ECF5, 0x263150, 0x1C2A22), Season.Summer, lampsLit: true,
        sun: new(0.3f, -0.7f, -0.6f), sunColour: new(0.6f, 0.7f, 0.95f), intensity: 0.5f,
        sky: new(0.24f, 0.3f, 0.46f), ground: new(0.12f, 0.13f, 0.18f), fog: 0x1E2946, fogStart: 120f, fogEnd: 650f, shadows: 0f);

    public static readonly LevelMood Fog = Mood(
        "fog", new(0x9AAAB8, 0xD9DDD8, 0xF5F3E6, 0x8E9A92, 0x687C5C), Season.Spring, lampsLit: false,
        sun: new(-0.3f, -0.9f, 0.3f), sunColour: new(0.95f, 0.95f, 0.92f), intensity: 0.55f,
        sky: new(0.74f, 0.76f, 0.78f), ground: new(0.46f, 0.46f, 0.43f), fog: 0xC6CCCB, fogStart: 25f, fogEnd: 260f, shadows: 0.3f);

    public static readonly LevelMood Summer = Mood(
        "summer", new(0x4A90C8, 0xF5E1B0, 0xFFF1C0, 0xC79A62, 0xB98A4E), Season.Summer, lampsLit: false,
        sun: new(-0.3f, -0.9f, 0.3f), sunColour: new(1f, 0.97f, 0.86f), intensity: 1.05f,
        sky: new(0.55f, 0.62f, 0.76f), ground: new(0.42f, 0.37f, 0.28f), fog: 0xDCE2DC, fogStart: 250f, fogEnd: 1000f, shadows: 1f);

    public static readonly LevelMood SnowyNight = Mood(
        "snowy night", new(0x1B2440, 0x6B5A8E, 0xF2D7FF, 0x3D3558, 0xDDE3EE), Season.Winter, lampsLit: true,
        sun: new(-0.3f, -0.6f, -0.75f), sunColour: new(0.62f, 0.64f, 0.88f), intensity: 0.5f,
        sky: new(0.3f, 0.3f, 0.46f), ground: new(0.26f, 0.26f, 0.36f), fog: 0x2E2C4A, fogStart: 100f, fogEnd: 560f, shadows: 0f);

    /// <summary>Every mood, in the order of the level cards' pictures.</summary>
    public static readonly IReadOnlyList<LevelMood> All = [SpringMorning, Dusk, SnowDay, Autumn, Night, Fog, Summer, SnowyNight];

    /// <summary>The mood of level <paramref name="level"/> (1 up): the one its card's picture shows.</summary>
    public static LevelMood ForLevel(int level) => All[LevelCard.PictureFor(level, All.Count)];

    /// <summary>
    /// The mood of the daily line of <paramref name="day"/>: three moods on from the day before's,
    /// so two days running never share one and every mood comes round in eight days.
    /// </summary>
    public static LevelMood ForDay(DateOnly day) => All[(int)((day.DayNumber * 3L + 5) % All.Count)];

    /// <summary>The mood of the line a game scene is built for.</summary>
    public static LevelMood Of(Scene scene) => Of(PlayedLine.Of(scene));

    public static LevelMood Of(PlayedLine line) => line.Day is { } day ? ForDay(day) : ForLevel(line.Level);

    /// <summary>A mood whose sky is its card picture's sky.</summary>
    private static LevelMood Mood(string name, CardPalette card, Season season, bool lampsLit,
        Vector3 sun, Color sunColour, float intensity, Color sky, Color ground, uint fog, float fogStart, float fogEnd, float shadows) =>
        new(name, card, new Atmosphere(
            SunDirection: Vector3.Normalize(sun),
            SunColor: sunColour,
            SunIntensity: intensity,
            SkyAmbient: sky,
            GroundAmbient: ground,
            SkyTop: Color.FromHex(card.SkyTop),
            SkyHorizon: Color.FromHex(card.Horizon),
            FogColor: Color.FromHex(fog),
            FogStart: fogStart,
            FogEnd: fogEnd,
            ShadowStrength: shadows), season, lampsLit);
}
