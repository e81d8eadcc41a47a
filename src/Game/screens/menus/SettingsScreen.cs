using System.Globalization;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// The settings screen, an overlay any screen can open over itself: the three volumes,
/// the graphics quality, fullscreen, pausing when the window loses the focus, the ghost of
/// the best run, dynamic resolution, the sound cues, reduced motion, the UI scale, the
/// colour-blind safe palette, and the key of every driving control. Every change is stored at once and takes effect at once: the
/// mixer's levels, the quality level, the window (which follows the stored fullscreen
/// choice) and the driving keys (which follow the stored bindings).
/// <para>
/// A key button waits for the next key: Esc gives up, a key something else answers to is
/// refused with the reason shown, and any other key becomes the control's.
/// </para>
/// </summary>
public class SettingsScreen : Component
{
    public const string WaitingText = "Press a key for {0}, or Esc to keep {1}";

    /// <summary>The overlay's canvas node, shown while the screen is open.</summary>
    public Node? overlay;

    /// <summary>The card's pages: all at once where the window holds them, else one at a time.</summary>
    public UiPages? pages;

    public UiSlider? master;
    public UiSlider? engine;
    public UiSlider? effects;
    public UiSlider? quality;

    public UiText? masterValue;
    public UiText? engineValue;
    public UiText? effectsValue;
    public UiText? qualityValue;

    /// <summary>Another slider on the screen beneath over the same stored quality level (the main menu's), kept in step.</summary>
    public UiSlider? qualityElsewhere;

    public UiText? fullscreenValue;
    public UiText? focusPauseValue;
    public UiText? ghostValue;
    public UiText? dynamicResolutionValue;
    public UiText? soundCuesValue;
    public UiText? reduceMotionValue;
    public UiText? routeMapValue;
    public UiText? uiScaleValue;
    public UiText? colourBlindValue;

    /// <summary>One button per driving control, in the order of <see cref="Preferences.Controls"/>; each node is named by its index.</summary>
    public List<UiButton> keyButtons = [];

    /// <summary>The caption of each key button.</summary>
    public List<UiText> keyLabels = [];

    /// <summary>The line under the keys: what a key button waits for, or why a key was refused.</summary>
    public UiText? message;

    /// <summary>The way out; Esc works it, except while a key button waits for a key.</summary>
    public UiButton? close;

    private static readonly Key[] s_keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    /// <summary>The control whose key button waits for a key, or −1.</summary>
    private int _waiting = -1;

    public bool IsOpen => overlay is { ActiveSelf: true };

    /// <summary>The control waiting for its new key, if any.</summary>
    public DrivingControl? Waiting => _waiting >= 0 ? Preferences.Controls[_waiting] : null;

    public void Open()
    {
        StopWaiting();
        if (message is not null)
            message.Text = "";
        Refresh();
        overlay?.SetActive(true);
        pages?.Arrange();
    }

    public void Close()
    {
        StopWaiting();
        overlay?.SetActive(false);
    }

    // ---- controls ----------------------------------------------------------------

    public void SetMaster(float value)
    {
        Preferences.SetMasterVolume(Settings, (int)value);
        Preferences.ApplyVolumes(Runtime);
        Refresh();
    }

    public void SetEngine(float value)
    {
        Preferences.SetEngineVolume(Settings, (int)value);
        Preferences.ApplyVolumes(Runtime);
        Refresh();
    }

    public void SetEffects(float value)
    {
        Preferences.SetEffectsVolume(Settings, (int)value);
        Preferences.ApplyVolumes(Runtime);
        Refresh();
    }

    public void SetQuality(float value)
    {
        Preferences.SetQuality(Settings, (int)value);
        Runtime.Graphics.Quality = Preferences.Quality(Settings);
        Refresh();
    }

    public void ToggleFullscreen()
    {
        Preferences.SetFullscreen(Settings, !Preferences.Fullscreen(Settings));
        Refresh();
    }

    public void TogglePauseOnFocusLoss()
    {
        Preferences.SetPauseOnFocusLoss(Settings, !Preferences.PauseOnFocusLoss(Settings));
        Refresh();
    }

    public void ToggleGhost()
    {
        Preferences.SetGhost(Settings, !Preferences.Ghost(Settings));
        Refresh();
    }

    public void ToggleDynamicResolution()
    {
        Preferences.SetDynamicResolution(Settings, !Preferences.DynamicResolution(Settings));
        Preferences.ApplyGraphics(Runtime);
        Refresh();
    }

    public void ToggleSoundCues()
    {
        Preferences.SetSoundCues(Settings, !Preferences.SoundCues(Settings));
        Refresh();
    }

    public void ToggleRouteMap()
    {
        Preferences.SetRouteMap(Settings, !Preferences.RouteMap(Settings));
        Refresh();
    }

    public void ToggleReduceMotion()
    {
        Preferences.SetReduceMotion(Settings, !Preferences.ReduceMotion(Settings));
        Refresh();
    }

    /// <summary>Steps the UI scale on (100, 125, 150 %, then 100 again) and lays every canvas out at it at once.</summary>
    public void NextUiScale()
    {
        Preferences.SetUiScale(Settings, Preferences.NextUiScale(Preferences.UiScale(Settings)));
        Preferences.ApplyUiScale(Runtime);
        // The card reflows at once, staying on the page of this row.
        pages?.Arrange();
        Refresh();
    }

    public void ToggleColourBlindSafe()
    {
        Preferences.SetColourBlindSafe(Settings, !Preferences.ColourBlindSafe(Settings));
        Refresh();
    }

    /// <summary>The clicked key button, known by its node's name, waits for a key.</summary>
    public void Rebind()
    {
        if (Runtime.Ui.Selected is not { } node || !int.TryParse(node.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var index)
            || index < 0 || index >= Preferences.Controls.Count)
            return;
        _waiting = index;
        // Esc now gives up the wait instead of leaving the screen, and the page keys are the wait's to take.
        if (close is not null)
            close.GoesBack = false;
        if (pages is not null)
            pages.Enabled = false;
        var control = Preferences.Controls[index];
        if (message is not null)
            message.Text = string.Format(CultureInfo.InvariantCulture, WaitingText, Preferences.NameOf(control), KeyNames.Of(Preferences.Binding(Settings, control)));
        Refresh();
    }

    public void ResetKeys()
    {
        StopWaiting();
        Preferences.ResetBindings(Settings);
        if (message is not null)
            message.Text = "Every control is back on its own key";
        Refresh();
    }

    protected override void OnFrame()
    {
        if (_waiting < 0)
            return;
        if (!IsOpen)
        {
            StopWaiting();
            return;
        }
        var input = Runtime.Input;
        foreach (var key in s_keys)
        {
            if (!input.WasPressed(key))
                continue;
            var control = Preferences.Controls[_waiting];
            StopWaiting();
            if (message is not null)
            {
                message.Text = key == Key.Escape ? ""
                    : Preferences.TryBind(Settings, control, key) is { } refused ? refused + "; nothing was changed"
                    : $"{Preferences.NameOf(control)} is now on {KeyNames.Of(key)}";
            }
            Refresh();
            return;
        }
    }

    private void StopWaiting()
    {
        _waiting = -1;
        if (close is not null)
            close.GoesBack = true;
        if (pages is not null)
            pages.Enabled = true;
    }

    /// <summary>Shows what the store holds on every widget.</summary>
    private void Refresh()
    {
        var store = Settings;
        Show(master, masterValue, Preferences.MasterVolume(store));
        Show(engine, engineValue, Preferences.EngineVolume(store));
        Show(effects, effectsValue, Preferences.EffectsVolume(store));
        var level = Preferences.Quality(store);
        quality?.SetValueWithoutNotify(level);
        qualityElsewhere?.SetValueWithoutNotify(level);
        if (qualityValue is not null)
            qualityValue.Text = GraphicsSettings.Levels[level].Name;
        if (fullscreenValue is not null)
            fullscreenValue.Text = Preferences.Fullscreen(store) ? "On" : "Off";
        if (focusPauseValue is not null)
            focusPauseValue.Text = Preferences.PauseOnFocusLoss(store) ? "On" : "Off";
        if (ghostValue is not null)
            ghostValue.Text = Preferences.Ghost(store) ? "On" : "Off";
        if (dynamicResolutionValue is not null)
            dynamicResolutionValue.Text = Preferences.DynamicResolution(store) ? "On" : "Off";
        if (soundCuesValue is not null)
            soundCuesValue.Text = Preferences.SoundCues(store) ? "On" : "Off";
        if (reduceMotionValue is not null)
            reduceMotionValue.Text = Preferences.ReduceMotion(store) ? "On" : "Off";
        if (routeMapValue is not null)
            routeMapValue.Text = Preferences.RouteMap(store) ? "On" : "Off";
        if (uiScaleValue is not null)
            uiScaleValue.Text = Preferences.UiScale(store).ToString(CultureInfo.InvariantCulture) + " %";
        if (colourBlindValue is not null)
            colourBlindValue.Text = Preferences.ColourBlindSafe(store) ? "On" : "Off";
        var controls = Preferences.Controls;
        for (var i = 0; i < controls.Count && i < keyLabels.Count; i++)
        {
            if (keyLabels[i] is { } label)
                label.Text = i == _waiting ? "…" : KeyNames.Of(Preferences.Binding(store, controls[i]));
        }
    }

    private static void Show(UiSlider? slider, UiText? label, int value)
    {
        slider?.SetValueWithoutNotify(value);
        if (label is not null)
            label.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
