namespace Branchline.Content.Art;

/// <summary>Pictures of the driving aids that the control pictures do not already give: the warning triangle.</summary>
public static class DrivingAidArt
{
    private static readonly Lazy<Engine.Texture> s_warning = new(() => UiArt.Mask("warning", 96, InWarning));

    /// <summary>A white triangle, point up, with an exclamation mark cut out of it.</summary>
    public static Engine.Texture Warning => s_warning.Value;

    private static bool InWarning(float x, float y)
    {
        // Point at the top (y = -0.9), base along y = 0.8.
        var inTriangle = y < 0.8f && float.Abs(x) < (y + 0.9f) * 0.55f;
        var bar = float.Abs(x) < 0.09f && y is > -0.35f and < 0.3f;
        var dot = x * x + (y - 0.52f) * (y - 0.52f) < 0.1f * 0.1f;
        return inTriangle && !bar && !dot;
    }
}
