namespace Branchline.Desktop.Ui;

internal static class UiColors
{
    public static Raylib_cs.Color ToRaylib(Engine.Color colour)
    {
        var (r, g, b, a) = colour.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    /// <summary>The colour with its red, green and blue scaled by its alpha, for premultiplied blending.</summary>
    public static Raylib_cs.Color Premultiplied(Engine.Color colour)
    {
        var a = Math.Clamp(colour.A, 0f, 1f);
        return ToRaylib(new Engine.Color(colour.R * a, colour.G * a, colour.B * a, a));
    }
}
