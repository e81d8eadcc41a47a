using System.Numerics;
using Branchline.Engine;

namespace Branchline.Engine.Tests.UI;

public class UiScaleTests
{
    /// <summary>
    /// Table: window, UI scale, the canvas's room → the canvas scale, and where a card of
    /// 1000 x 600 that fits its parent ends up: its scale, which keeps 12 reference pixels
    /// from the window's edge (720 / 624 of the 1280x720 reference height).
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1.0f, 0, 0, 1.0f, 1.0f)]
    [InlineData(1280, 720, 1.5f, 0, 0, 1.5f, 1.154f)]
    [InlineData(1280, 720, 1.5f, 1000, 560, 1.28f, 1.154f)]
    [InlineData(1280, 720, 1.25f, 1000, 500, 1.25f, 1.154f)]
    [InlineData(2560, 1440, 1.5f, 0, 0, 3.0f, 2.308f)]
    [InlineData(800, 600, 1.5f, 1280, 720, 0.625f, 0.625f)]
    public void The_UI_scale_grows_a_canvas_up_to_its_room_and_a_fitted_card_up_to_its_parent(int width, int height, float uiScale, float roomX, float roomY, float canvasScale, float cardScale)
    {
        using var host = UiFixture.Host();
        Canvas canvas = null!;
        UiBox card = null!;
        host.Load(scene =>
        {
            canvas = UiFixture.Canvas(scene);
            card = canvas.Node.CreateChild("Card").Add<UiBox>().Place(UiAnchor.Center, Vector2.Zero, new Vector2(1000, 600));
            card.FitsParent = true;
        });
        host.Runtime.Graphics.ScreenSize = new Vector2(width, height);
        host.Runtime.Ui.Scale = uiScale;
        canvas.Room = new Vector2(roomX, roomY);

        Assert.Equal(canvasScale, canvas.Scale, 0.01f);
        // A fitted card keeps its margin from the window, and never grows past the canvas's scale.
        Assert.Equal(float.Min(cardScale, canvasScale), card.Scale, 0.01f);
        Assert.True(new Rect(0, 0, width, height).Contains(card.ScreenRect), $"{card.ScreenRect}");
        // What the card holds lays out at the card's scale.
        var child = card.Node.CreateChild("Button").Add<UiBox>().Place(UiAnchor.TopLeft, new Vector2(10, 10), new Vector2(100, 40));
        Assert.Equal(100 * card.Scale, child.ScreenRect.Width, 0.01f);
    }

    [Fact]
    public void A_UI_scale_out_of_its_range_is_held_to_it()
    {
        using var host = UiFixture.Host();
        foreach (var (given, held) in new[] { (0.5f, 1f), (3f, 2f), (float.NaN, 1f), (1.25f, 1.25f) })
        {
            host.Runtime.Ui.Scale = given;
            Assert.Equal(held, host.Runtime.Ui.Scale);
        }
    }
}
