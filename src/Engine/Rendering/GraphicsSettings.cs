using System.Numerics;

namespace Branchline.Engine;

/// <summary>
/// What one graphics quality level asks of the renderer. <see cref="LowestRenderScale"/>
/// below <see cref="RenderScale"/> lets the renderer draw the 3D scene smaller when frames
/// run over their time (dynamic resolution); equal, the scale is fixed.
/// </summary>
public readonly record struct QualityLevel(string Name, float RenderScale, float DrawDistance, bool Shadows, int AntiAliasing, float LowestRenderScale)
{
    public bool ScalesWithLoad => LowestRenderScale < RenderScale;
}

/// <summary>The graphics quality level and the screen the game is drawn to.</summary>
public sealed class GraphicsSettings
{
    /// <summary>Low, Medium, High and Ultra.</summary>
    public static readonly IReadOnlyList<QualityLevel> Levels =
    [
        new("Low", 0.5f, 220f, false, 0, 0.5f),
        new("Medium", 0.75f, 350f, false, 0, 0.75f),
        new("High", 1f, 500f, true, 2, 0.6f),
        new("Ultra", 1f, 800f, true, 4, 0.6f),
    ];

    private int _level = 2;

    /// <summary>The quality level, 0 to 3; other values are clamped.</summary>
    public int Quality
    {
        get => _level;
        set => _level = Math.Clamp(value, 0, Levels.Count - 1);
    }

    public QualityLevel Current => Levels[_level];

    /// <summary>
    /// Whether the levels that allow it may lower the 3D scene's resolution to hold the
    /// frame rate; the interface is drawn at the window's own resolution either way.
    /// </summary>
    public bool DynamicResolution { get; set; } = true;

    /// <summary>The size of the window's drawing area in pixels (the reference size when headless).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>What the running scene has to draw.</summary>
    public RenderRegistry Registry { get; } = new();
}
