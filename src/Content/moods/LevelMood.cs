using Branchline.Engine;

namespace Branchline.Content;

/// <summary>The time of year a level's land is dressed for.</summary>
public enum Season
{
    Spring,
    Summer,
    Autumn,
    Winter,
}

/// <summary>The colours a level card's picture is painted in: sky top, sky at the horizon, sun, far hills and near land.</summary>
public readonly record struct CardPalette(uint SkyTop, uint Horizon, uint Sun, uint Far, uint Near);

/// <summary>
/// The sky a level is driven under: the colours of its card's picture, the light and air the
/// renderer draws it with, the season its land is dressed for, and whether its lamps,
/// windows and the train's headlight are lit.
/// </summary>
public sealed record LevelMood(string Name, CardPalette Card, Atmosphere Air, Season Season, bool LampsLit)
{
    private static readonly Color s_snow = Color.FromHex(0xEEF2F6);
    private static readonly Color s_rust = Color.FromHex(0xC8662A);
    private static readonly Color s_gold = Color.FromHex(0xD9A53A);
    private static readonly Color s_straw = Color.FromHex(0xA9A052);
    private static readonly Color s_stubble = Color.FromHex(0x9C7A4A);

    /// <summary>White ground, snow on the roofs and the trees.</summary>
    public bool Snow => Season == Season.Winter;

    /// <summary>A roof as the season leaves it: under snow in winter.</summary>
    public Color Roof(Color roof) => Snow ? Color.Lerp(roof, s_snow, 0.85f) : roof;

    /// <summary>
    /// A tree's leaves as the season turns them: broadleaves gold (the light ones) and rust in autumn and
    /// frosted in winter, evergreens darker in autumn and dusted with snow in winter.
    /// </summary>
    public Color Leaves(Color leaves, bool evergreen = false) => Season switch
    {
        Season.Summer => Color.Lerp(leaves, Color.FromHex(0x4E7A26), 0.25f),
        Season.Autumn when evergreen => leaves * 0.9f,
        Season.Autumn => Color.Lerp(leaves, leaves.G > 0.6f ? s_gold : s_rust, 0.75f),
        Season.Winter => Color.Lerp(leaves, s_snow, evergreen ? 0.45f : 0.7f),
        _ => leaves,
    };

    /// <summary>Grass (gardens, lawns, pasture) as the season leaves it: dry in summer, faded in autumn, snowed over in winter.</summary>
    public Color Lawn(Color grass) => Season switch
    {
        Season.Summer => Color.Lerp(grass, s_straw, 0.3f),
        Season.Autumn => Color.Lerp(grass, s_stubble, 0.45f),
        Season.Winter => Color.Lerp(grass, s_snow, 0.9f),
        _ => grass,
    };

    /// <summary>A crop field: stubble after the autumn harvest, white under the winter snow.</summary>
    public Color Crop(Color crop) => Season switch
    {
        Season.Autumn => Color.Lerp(crop, s_stubble, 0.5f),
        Season.Winter => Color.Lerp(crop, s_snow, 0.85f),
        _ => crop,
    };

    /// <summary>Paving, yards and the bare ground: a thinner cover of snow in winter.</summary>
    public Color Paving(Color ground) => Snow ? Color.Lerp(ground, s_snow, 0.6f) : ground;
}
