using System.Diagnostics;
using System.Numerics;
using Branchline.Engine;

namespace Branchline.Desktop.Ui;

/// <summary>
/// A short line the program itself shows at the bottom of the window for a few seconds
/// ("Picture saved as …"), over whatever the scene draws and apart from any scene, so a
/// scene load does not take it away.
/// </summary>
public sealed class ScreenNote
{
    /// <summary>How long a note stays, in real seconds.</summary>
    public const double ShowSeconds = 3;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _until = -1;

    public ScreenNote()
    {
        Label = new Node("Note").Add<UiText>();
        Label.FontSize = 22;
        Label.Color = Color.FromHex(0xF4F1EA);
        Label.Alignment = TextAlignment.Center;
    }

    /// <summary>The note's text and looks, drawn by the UI renderer.</summary>
    public UiText Label { get; }

    public bool Showing => _clock.Elapsed.TotalSeconds < _until;

    public void Show(string text)
    {
        Label.Text = text;
        _until = _clock.Elapsed.TotalSeconds + ShowSeconds;
    }

    /// <summary>Where the note's box goes in a window of <paramref name="screen"/> pixels, at <paramref name="scale"/> pixels per reference pixel.</summary>
    public static Rect Box(Vector2 screen, float scale)
    {
        var size = new Vector2(float.Min(760f * scale, screen.X - 16), 46f * scale);
        return new Rect((screen.X - size.X) / 2, screen.Y - size.Y - 20f * scale, size.X, size.Y);
    }
}
