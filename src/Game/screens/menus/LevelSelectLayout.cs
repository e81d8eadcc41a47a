using System.Numerics;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// Fits the level select to the room its canvas has at the player's UI scale. The legend
/// and the export button keep the right-hand column; the grid's panel takes the rest down
/// to the strip of cards. While the window is tall enough the strip runs the whole width
/// under the column, as authored; when it is not, the strip stays under the grid and the
/// export's notice rises over the foot of the legend, so that nothing meets.
/// </summary>
public class LevelSelectLayout : Component
{
    public UiBox? gridPanel;

    public UiBox? cardsPanel;

    /// <summary>The export's notice bar, which grows away from its pivot as its lines come.</summary>
    public UiBox? notice;

    /// <summary>Reference pixels from the window's sides, from its top to the panels and from its bottom to the strip.</summary>
    public float margin = 28f;

    public float top = 116f;

    public float bottom = 20f;

    /// <summary>Reference pixels between the grid's panel and the strip.</summary>
    public float gap = 8f;

    public float cardsHeight = 156f;

    /// <summary>The row of cards within the strip, from the strip's left edge: centred when the strip holds all of it, else scrolled.</summary>
    public UiBox? cardsRow;

    /// <summary>The right-hand column's width with its gap to the grid, and where it ends with the notice under the export button.</summary>
    public float column = 344f;

    public float columnBottom = 492f;

    /// <summary>Where the notice hangs under the export button, and where it stands over the legend's foot instead.</summary>
    public float noticeUnder = 446f;

    public float noticeOver = 358f;

    /// <summary>True while the strip of cards runs the whole width of the window.</summary>
    public bool Roomy { get; private set; } = true;

    protected override void OnFrame() => Arrange();

    /// <summary>Places the panels for the room there is now; called every frame.</summary>
    public void Arrange()
    {
        if (gridPanel is null || gridPanel.Canvas is not { } canvas)
            return;
        var area = canvas.ReferenceArea;
        Roomy = area.Y - bottom - cardsHeight - gap >= columnBottom;
        // Under everything, or under the grid alone.
        var across = area.X - 2 * margin - (Roomy ? 0f : column);
        cardsPanel?.Place(UiAnchor.BottomLeft, new Vector2(margin, -bottom), new Vector2(across, cardsHeight));
        if (cardsRow is not null)
        {
            var inset = (cardsHeight - cardsRow.Size.Y) / 2;
            cardsRow.Offset = new Vector2(float.Max(inset, (across - cardsRow.Size.X) / 2), 0);
        }
        gridPanel.Stretch(margin, top, column + margin, bottom + cardsHeight + gap);
        if (notice is not null)
        {
            notice.Pivot = Roomy ? UiAnchor.TopRight : UiAnchor.BottomRight;
            notice.Offset = new Vector2(-margin, Roomy ? noticeUnder : noticeOver);
        }
    }
}
