using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// A menu title that steps aside for the banner: where the window is too narrow for both
/// along the top edge, the title is hidden while the banner shows over its place.
/// </summary>
public class TitleBesideBanner : Component
{
    public Node? title;

    public AdBoard? board;

    protected override void OnFrame()
    {
        if (title is null)
            return;
        var covered = board?.banner is { ActiveSelf: true } banner
            && UiBox.ScreenRectOf(banner).Overlaps(UiBox.ScreenRectOf(title));
        if (title.ActiveSelf == covered)
            title.SetActive(!covered);
    }
}
