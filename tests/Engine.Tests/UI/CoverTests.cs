/*
 * Asks CoversScreen whether an image hides the whole window, first for a table of page variants
 * and then in a window wider than the reference screen. A page loses its cover by being hidden,
 * see-through, rounded, partly filled or short of the edges, and also by carrying a picture. The
 * other controls in the scene must not sway the answer.
 */
using Branchline.Engine;

namespace Branchline.Engine.Tests.UI;

public class CoverTests
{
    /// <summary>
    /// Pairs a page variant with whether it must cover. The test below matches these strings one by
    /// one, and a name it does not know builds the same plain page as "opaque".
    /// </summary>
    public static TheoryData<string, bool> Pages() => new()
    {
        { "opaque", true },
        { "radial fill complete", true },
        { "on a hidden canvas", false },
        { "inactive", false },
        { "translucent", false },
        { "with a picture", false },
        { "rounded", false },
        { "radial fill half way", false },
        { "a margin at the edge", false },
        { "in a nested canvas", true },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void Only_a_plain_opaque_image_over_the_whole_window_covers_the_screen(string page, bool covers)
    {
        using var host = UiFixture.Host();
        host.Load(scene =>
        {
            var root = UiFixture.Canvas(scene).Node;
            // Controls and panels that leave the window showing around them.
            UiFixture.Button(root, "Button", 100, 100, UiFixture.Recorder(scene));
            // The inner canvas is a child of the outer one, so the page's stretch has to carry
            // through both to reach the window's edges.
            var parent = page == "in a nested canvas" ? UiFixture.Canvas(scene, "Inner", parent: root).Node : root;
            var node = parent.CreateChild("Page");
            node.Add<UiBox>().Stretch(page == "a margin at the edge" ? 2 : 0);
            var image = node.Add<UiImage>();
            image.Color = page == "translucent" ? new Color(0.1f, 0.1f, 0.1f, 0.95f) : new Color(0.1f, 0.1f, 0.1f);
            switch (page)
            {
                case "on a hidden canvas":
                    root.SetActive(false);
                    break;
                case "inactive":
                    node.SetActive(false);
                    break;
                case "with a picture":
                    image.Picture = new Texture("Page", 1, 1, [0, 0, 0, 255]);
                    break;
                case "rounded":
                    image.CornerRadius = 8;
                    break;
                case "radial fill complete" or "radial fill half way":
                    image.Fill = FillMethod.Radial360;
                    // A radial fill counts as plain only when complete; at 0.5 part of the
                    // rectangle stays open.
                    image.FillAmount = page == "radial fill complete" ? 1f : 0.5f;
                    break;
            }
        });

        Assert.Equal(covers, host.Runtime.Ui.CoversScreen());
    }

    [Fact]
    public void A_stretched_page_covers_a_window_of_any_shape_and_a_fixed_one_does_not()
    {
        using var host = UiFixture.Host();
        Node stretched = null!;
        host.Load(scene =>
        {
            var root = UiFixture.Canvas(scene).Node;
            UiFixture.Box(root, "Fixed", 0, 0, 1280, 720).Add<UiImage>().Color = Color.Black;
            stretched = root.CreateChild("Stretched");
            stretched.Add<UiBox>().Stretch();
            stretched.Add<UiImage>().Color = Color.Black;
        });
        // Shrink-to-fit keeps the reference screen within a wider window: the fixed box leaves bands at the sides.
        host.Runtime.Graphics.ScreenSize = new System.Numerics.Vector2(2560, 1080);
        // The window is 2 times the fixed box's width but 1.5 times its height. The smaller scale
        // wins, so that box is 1920 wide in a window of 2560, and only the stretched page reaches
        // both sides.
        Assert.True(host.Runtime.Ui.CoversScreen());
        stretched.SetActive(false);
        Assert.False(host.Runtime.Ui.CoversScreen());
    }
}
