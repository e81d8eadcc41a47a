using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// Tells the player, in a short line on screen, when their progress is not being saved
/// (the settings store says why); the line is hidden while saving works.
/// </summary>
public class SaveNotice : Component
{
    /// <summary>What is shown and hidden: the line and its backing.</summary>
    public Node? panel;

    /// <summary>The text of the line.</summary>
    public UiText? label;

    protected override void OnFrame()
    {
        var notice = Settings.Notice;
        if (notice is not null && label is { Alive: true } && label.Text != notice)
            label.Text = notice;
        if (panel is { Alive: true } && panel.ActiveSelf != (notice is not null))
            panel.SetActive(notice is not null);
    }
}
