using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// The help page, an overlay the main menu and the game open over themselves (F1, or their
/// Help buttons): every control with its keys as bound now and its pad button, what the
/// cards and marks mean, and how a level is won. Opened during a run it pauses the run
/// first. F1 again, Esc or Done closes it.
/// </summary>
public class HelpScreen : Component
{
    /// <summary>The overlay's canvas node, shown while the page is open.</summary>
    public Node? overlay;

    /// <summary>The page's parts: all at once where the window holds them, else one page at a time.</summary>
    public UiPages? pages;

    /// <summary>The rows of the controls table: each action, its keys' cap, and its pad glyph.</summary>
    public GameAction[] actions = [];
    public UiImage[] keyBacks = [];
    public UiText[] keyCaps = [];
    public UiImage[] padBacks = [];
    public UiText[] padCaps = [];

    /// <summary>The round glyph of the pad's face buttons.</summary>
    public Texture? roundPicture;

    /// <summary>The run to pause while the page is open, in the game.</summary>
    public GameGuiManager? hud;

    /// <summary>The settings screen of the same scene: while it waits for a key, F1 is its to refuse.</summary>
    public SettingsScreen? settings;

    public bool IsOpen => overlay is { ActiveSelf: true };

    protected override void OnFrame()
    {
        if (!Runtime.Input.WasPressed(ControlGuide.HelpKey) || settings is { Waiting: not null })
            return;
        if (IsOpen)
            Close();
        else
            Open();
    }

    public void Open()
    {
        hud?.ShowPauseMenu();
        Refresh();
        overlay?.SetActive(true);
        pages?.Arrange();
    }

    public void Close() => overlay?.SetActive(false);

    /// <summary>Writes every row's keys as bound now and its pad button.</summary>
    public void Refresh()
    {
        for (var i = 0; i < actions.Length; i++)
        {
            var action = actions[i];
            if (i < keyBacks.Length && i < keyCaps.Length)
                ControlCaps.ShowKey(keyBacks[i], keyCaps[i], ControlGuide.KeysOf(Settings, action));
            if (i >= padBacks.Length || i >= padCaps.Length)
                continue;
            var pad = ControlGuide.PadOf(action);
            padBacks[i].Node.SetActive(pad.Count > 0);
            if (pad.Count > 0)
                ControlCaps.ShowPad(padBacks[i], padCaps[i], pad[0], roundPicture);
        }
    }
}
