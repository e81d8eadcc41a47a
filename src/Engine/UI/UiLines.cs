using System.Numerics;

namespace Branchline.Engine;

/// <summary>One line strip of a <see cref="UiLines"/>: a run of its points, joined in order.</summary>
public readonly record struct UiStrip(int Start, int Count, Color Color, float Width);

/// <summary>A filled round dot of a <see cref="UiLines"/>.</summary>
public readonly record struct UiDot(Vector2 Center, float Radius, Color Color);

/// <summary>
/// Line strips and dots drawn in its node's box, for pictures made of lines (a plan, a graph,
/// a trace). Points, widths and radii are in reference pixels from the box's top left corner.
/// The owner refills it whenever the picture changes, <see cref="Clear"/> first; the buffers
/// only grow, so refilling every frame allocates nothing once they are large enough. What
/// lies outside the box is drawn as given: an owner that wants it clipped clips it itself.
/// </summary>
public sealed class UiLines : Component
{
    private Vector2[] _points = new Vector2[64];
    private UiStrip[] _strips = new UiStrip[16];
    private UiDot[] _dots = new UiDot[8];
    private int _pointCount;
    private int _stripCount;
    private int _dotCount;

    public ReadOnlySpan<Vector2> Points => _points.AsSpan(0, _pointCount);

    public ReadOnlySpan<UiStrip> Strips => _strips.AsSpan(0, _stripCount);

    public ReadOnlySpan<UiDot> Dots => _dots.AsSpan(0, _dotCount);

    public void Clear()
    {
        _pointCount = 0;
        _stripCount = 0;
        _dotCount = 0;
    }

    /// <summary>Adds a strip through <paramref name="points"/>; fewer than two points draw nothing and are left out.</summary>
    public void AddStrip(ReadOnlySpan<Vector2> points, Color colour, float width)
    {
        if (points.Length < 2 || !(width > 0f) || colour.A <= 0f)
            return;
        Grow(ref _points, _pointCount + points.Length);
        Grow(ref _strips, _stripCount + 1);
        points.CopyTo(_points.AsSpan(_pointCount));
        _strips[_stripCount++] = new UiStrip(_pointCount, points.Length, colour, width);
        _pointCount += points.Length;
    }

    /// <summary>Adds one straight line from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public void AddLine(Vector2 a, Vector2 b, Color colour, float width)
    {
        Span<Vector2> pair = [a, b];
        AddStrip(pair, colour, width);
    }

    public void AddDot(Vector2 centre, float radius, Color colour)
    {
        if (!(radius > 0f) || colour.A <= 0f)
            return;
        Grow(ref _dots, _dotCount + 1);
        _dots[_dotCount++] = new UiDot(centre, radius, colour);
    }

    private static void Grow<T>(ref T[] buffer, int needed)
    {
        if (needed > buffer.Length)
            Array.Resize(ref buffer, int.Max(needed, buffer.Length * 2));
    }
}
