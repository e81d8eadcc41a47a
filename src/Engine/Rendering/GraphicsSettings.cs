using System.Numerics;

namespace Branchline.Engine;

/// <summary>What one graphics quality level asks of the renderer.</summary>
public readonly record struct QualityLevel(string Name, float RenderScale, float DrawDistance, bool Shadows, int AntiAliasing);

/// <summary>The graphics quality level and the screen the game is drawn to.</summary>
public sealed class GraphicsSettings
{
    /// <summary>Low, Medium, High and Ultra.</summary>
    public static readonly IReadOnlyList<QualityLevel> Levels =
    [
        new("Low", 0.5f, 220f, false, 0),
        new("Medium", 0.75f, 350f, false, 0),
        new("High", 1f, 500f, true, 2),
        new("Ultra", 1f, 800f, true, 4),
    ];

    private int _level = 2;

    /// <summary>The quality level, 0 to 3; other values are clamped.</summary>
    public int Quality
    {
        get => _level;
        set => _level = Math.Clamp(value, 0, Levels.Count - 1);
    }

    public QualityLevel Current => Levels[_level];

    /// <summary>The size of the window's drawing area in pixels (the reference size when headless).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>What the running scene has to draw.</summary>
    public RenderRegistry Registry { get; } = new();
}
