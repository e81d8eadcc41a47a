using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// The player's preferences, kept in the settings store beside the progress keys and, like
/// them, as 32-bit integers: the volumes (0 to 100), fullscreen, pausing when the window
/// loses the focus, the ghost of the best run, the sound cues, reduced motion, the route map, the UI scale, the colour-blind safe palette, the window's place and the key of every driving control. The graphics
/// quality is the progress table's own "MYGFX", shared with the main menu's slider.
/// <para>
/// "SettingsVersion" says which layout of these keys the store holds; a store written by a
/// later version keeps its number and every key this version does not know. A value out of
/// range reads as its default, so a hand-edited or damaged store never breaks the game.
/// </para>
/// </summary>
public static class Preferences
{
    public const string VersionKey = "SettingsVersion";

    /// <summary>The layout of keys this version writes.</summary>
    public const int Version = 1;

    public const string MasterVolumeKey = "VolumeMaster";
    public const string EngineVolumeKey = "VolumeEngine";
    public const string EffectsVolumeKey = "VolumeEffects";
    public const string FullscreenKey = "Fullscreen";
    public const string PauseOnFocusLossKey = "PauseOnFocusLoss";
    public const string GhostKey = "GhostRun";
    public const string DynamicResolutionKey = "DynamicResolution";
    public const string SoundCuesKey = "SoundCues";
    public const string ReduceMotionKey = "ReduceMotion";
    public const string RouteMapKey = "RouteMap";
    public const string UiScaleKey = "UiScale";
    public const string ColourBlindSafeKey = "ColourBlindSafe";
    public const string WindowXKey = "WindowX";
    public const string WindowYKey = "WindowY";
    public const string WindowWidthKey = "WindowWidth";
    public const string WindowHeightKey = "WindowHeight";

    public const int DefaultMasterVolume = 80;
    public const int DefaultVolume = 100;
    public const int MaxVolume = 100;

    /// <summary>The mixer bus of the train's engine sound; every other sound is an effect on bus 0.</summary>
    public const int EngineBus = 1;

    public const int EffectsBus = 0;

    /// <summary>The UI scales the settings screen offers, in per cent; the first is the default.</summary>
    public static readonly int[] UiScales = [100, 125, 150];

    private static readonly DrivingControl[] s_controls = Enum.GetValues<DrivingControl>();

    /// <summary>Every driving control, in the order the settings screen lists them.</summary>
    public static IReadOnlyList<DrivingControl> Controls => s_controls;

    /// <summary>Each control's store key ("Key" followed by its name), the name the settings screen shows, the key it starts on, and the arrow key it keeps whatever its own key.</summary>
    private static readonly (DrivingControl Control, string StoreKey, string Name, Key Default, Key Fixed)[] s_table =
    [
        (DrivingControl.Throttle, "KeyThrottle", "Throttle", Key.W, Key.Up),
        (DrivingControl.Brake, "KeyBrake", "Brake", Key.S, Key.Down),
        (DrivingControl.Turn, "KeyTurn", "Turn right", Key.D, Key.Right),
        (DrivingControl.Horn, "KeyHorn", "Horn", Key.H, Key.None),
        (DrivingControl.CameraView, "KeyCameraView", "Camera view", Key.C, Key.None),
    ];

    private static (DrivingControl Control, string StoreKey, string Name, Key Default, Key Fixed) Row(DrivingControl control)
    {
        foreach (var row in s_table)
        {
            if (row.Control == control)
                return row;
        }
        throw new ArgumentOutOfRangeException(nameof(control), control, "not a driving control");
    }

    /// <summary>The store key of a control's binding: "Key" followed by the control's name.</summary>
    public static string BindingKey(DrivingControl control) => Row(control).StoreKey;

    public static string NameOf(DrivingControl control) => Row(control).Name;

    public static Key DefaultKey(DrivingControl control) => Row(control).Default;

    /// <summary>The arrow key a control keeps whatever its own key, or none.</summary>
    public static Key FixedKey(DrivingControl control) => Row(control).Fixed;

    /// <summary>The keys a control starts on: its default and the arrow it keeps, when it has one.</summary>
    public static Key[] DefaultKeys(DrivingControl control) =>
        FixedKey(control) is var also && also != Key.None ? [DefaultKey(control), also] : [DefaultKey(control)];

    // ---- reading -----------------------------------------------------------------

    public static int MasterVolume(SettingsStore store) => Volume(store, MasterVolumeKey, DefaultMasterVolume);

    public static int EngineVolume(SettingsStore store) => Volume(store, EngineVolumeKey, DefaultVolume);

    public static int EffectsVolume(SettingsStore store) => Volume(store, EffectsVolumeKey, DefaultVolume);

    public static int Quality(SettingsStore store) => Math.Clamp(Read(store, ProgressKeys.Graphics, 0), 0, GraphicsSettings.Levels.Count - 1);

    public static bool Fullscreen(SettingsStore store) => Read(store, FullscreenKey, 0) != 0;

    public static bool PauseOnFocusLoss(SettingsStore store) => Read(store, PauseOnFocusLossKey, 1) != 0;

    /// <summary>Whether the ghost of a level's best run drives beside the player; on unless turned off.</summary>
    public static bool Ghost(SettingsStore store) => Read(store, GhostKey, 1) != 0;

    /// <summary>Whether High and Ultra may draw the scene smaller to hold the frame rate; on unless turned off.</summary>
    public static bool DynamicResolution(SettingsStore store) => Read(store, DynamicResolutionKey, 1) != 0;

    /// <summary>Whether the approach, the stopping zone and the junctions are told by sound as well; on unless turned off.</summary>
    public static bool SoundCues(SettingsStore store) => Read(store, SoundCuesKey, 1) != 0;

    /// <summary>Whether the player asked for less motion: no camera jolt, a gentler derailment, no flashing. Off unless turned on.</summary>
    public static bool ReduceMotion(SettingsStore store) => Read(store, ReduceMotionKey, 0) == 1;

    /// <summary>Whether the route map shows in a corner of the HUD; on unless turned off.</summary>
    public static bool RouteMap(SettingsStore store) => Read(store, RouteMapKey, 1) != 0;
    /// <summary>The stored UI scale in per cent, one of <see cref="UiScales"/>; 100 when none is stored or the stored one is not offered.</summary>
    public static int UiScale(SettingsStore store)
    {
        var stored = Read(store, UiScaleKey, UiScales[0]);
        return Array.IndexOf(UiScales, stored) >= 0 ? stored : UiScales[0];
    }

    /// <summary>Whether the states the screens show by colour take the palette safe for red-green colour blindness; off unless turned on.</summary>
    public static bool ColourBlindSafe(SettingsStore store) => Read(store, ColourBlindSafeKey, 0) == 1;

    /// <summary>The key bound to <paramref name="control"/>; its default when none is stored or the stored one is not a key this game reads.</summary>
    public static Key Binding(SettingsStore store, DrivingControl control)
    {
        ArgumentNullException.ThrowIfNull(store);
        var key = KeyCodes.FromCode(store.GetInt(BindingKey(control), KeyCodes.ToCode(DefaultKey(control))));
        return key is { } k && k != Key.None && !IsReserved(k) ? k : DefaultKey(control);
    }

    private static int Volume(SettingsStore store, string key, int fallback)
    {
        var value = Read(store, key, fallback);
        return value is >= 0 and <= MaxVolume ? value : fallback;
    }

    private static int Read(SettingsStore store, string key, int fallback)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.GetInt(key, fallback);
    }

    // ---- writing -----------------------------------------------------------------

    public static void SetMasterVolume(SettingsStore store, int value) => Write(store, MasterVolumeKey, Math.Clamp(value, 0, MaxVolume));

    public static void SetEngineVolume(SettingsStore store, int value) => Write(store, EngineVolumeKey, Math.Clamp(value, 0, MaxVolume));

    public static void SetEffectsVolume(SettingsStore store, int value) => Write(store, EffectsVolumeKey, Math.Clamp(value, 0, MaxVolume));

    public static void SetQuality(SettingsStore store, int level) => Write(store, ProgressKeys.Graphics, Math.Clamp(level, 0, GraphicsSettings.Levels.Count - 1));

    public static void SetFullscreen(SettingsStore store, bool on) => Write(store, FullscreenKey, on ? 1 : 0);

    public static void SetPauseOnFocusLoss(SettingsStore store, bool on) => Write(store, PauseOnFocusLossKey, on ? 1 : 0);

    public static void SetGhost(SettingsStore store, bool on) => Write(store, GhostKey, on ? 1 : 0);

    public static void SetDynamicResolution(SettingsStore store, bool on) => Write(store, DynamicResolutionKey, on ? 1 : 0);

    public static void SetSoundCues(SettingsStore store, bool on) => Write(store, SoundCuesKey, on ? 1 : 0);

    public static void SetReduceMotion(SettingsStore store, bool on) => Write(store, ReduceMotionKey, on ? 1 : 0);

    public static void SetRouteMap(SettingsStore store, bool on) => Write(store, RouteMapKey, on ? 1 : 0);
    /// <summary>Stores <paramref name="percent"/> when it is one of <see cref="UiScales"/>; anything else is left alone.</summary>
    public static void SetUiScale(SettingsStore store, int percent)
    {
        if (Array.IndexOf(UiScales, percent) >= 0)
            Write(store, UiScaleKey, percent);
    }

    /// <summary>The UI scale after <paramref name="percent"/>, round to the first after the last.</summary>
    public static int NextUiScale(int percent) => UiScales[(Array.IndexOf(UiScales, percent) + 1) % UiScales.Length];

    public static void SetColourBlindSafe(SettingsStore store, bool on) => Write(store, ColourBlindSafeKey, on ? 1 : 0);

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="control"/> unless something else
    /// already answers to it; then nothing changes and the result names what holds it.
    /// </summary>
    public static string? TryBind(SettingsStore store, DrivingControl control, Key key)
    {
        if (ConflictOf(store, control, key) is { } conflict)
            return conflict;
        Write(store, BindingKey(control), KeyCodes.ToCode(key));
        return null;
    }

    /// <summary>Why <paramref name="key"/> cannot be bound to <paramref name="control"/>, or null when it can.</summary>
    public static string? ConflictOf(SettingsStore store, DrivingControl control, Key key)
    {
        if (key == Key.None || KeyCodes.ToCode(key) == 0)
            return "That key cannot be bound";
        var name = KeyNames.Of(key);
        if (IsReserved(key))
            return $"{name} is kept for the game itself";
        foreach (var other in s_controls)
        {
            if (other != control && (Binding(store, other) == key || FixedKey(other) == key))
                return $"{name} is already used by {NameOf(other)}";
        }
        return null;
    }

    /// <summary>Every control back on its default key.</summary>
    public static void ResetBindings(SettingsStore store)
    {
        foreach (var control in s_controls)
            Write(store, BindingKey(control), KeyCodes.ToCode(DefaultKey(control)));
    }

    /// <summary>Where the window was and how large, when it was last left windowed; null when never stored.</summary>
    public static (int X, int Y, int Width, int Height)? WindowPlace(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!store.HasKey(WindowWidthKey) || !store.HasKey(WindowHeightKey))
            return null;
        return (store.GetInt(WindowXKey, int.MinValue), store.GetInt(WindowYKey, int.MinValue), store.GetInt(WindowWidthKey), store.GetInt(WindowHeightKey));
    }

    public static void SetWindowPlace(SettingsStore store, int x, int y, int width, int height)
    {
        Write(store, WindowXKey, x);
        Write(store, WindowYKey, y);
        Write(store, WindowWidthKey, width);
        Write(store, WindowHeightKey, height);
    }

    private static bool IsReserved(Key key) => GameKeys.Includes(key);

    private static void Write(SettingsStore store, string key, int value)
    {
        ArgumentNullException.ThrowIfNull(store);
        // A store written by a later version keeps its number: its other keys are still there.
        if (store.GetInt(VersionKey, 0) < Version)
            store.SetInt(VersionKey, Version);
        store.SetInt(key, value);
    }

    // ---- applying ----------------------------------------------------------------

    /// <summary>Sets the mixer's levels from the stored volumes.</summary>
    public static void ApplyVolumes(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var store = runtime.Settings;
        runtime.Audio.MasterVolume = MasterVolume(store) / (float)MaxVolume;
        runtime.Audio.SetBusVolume(EngineBus, EngineVolume(store) / (float)MaxVolume);
        runtime.Audio.SetBusVolume(EffectsBus, EffectsVolume(store) / (float)MaxVolume);
    }

    /// <summary>
    /// Sets the UI scale from the store. A stored value the settings screen does not offer
    /// (a hand-edited or damaged store) reads as 100 % and says so in the log.
    /// </summary>
    public static void ApplyUiScale(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var store = runtime.Settings;
        var percent = UiScale(store);
        if (store.HasKey(UiScaleKey) && store.GetInt(UiScaleKey) != percent)
            runtime.Log.Info($"settings: the stored UI scale {store.GetInt(UiScaleKey)} is not one of {string.Join(", ", UiScales)} %; the UI is drawn at {percent} %");
        runtime.Ui.Scale = percent / 100f;
    }

    /// <summary>Sets the renderer's choices that are not the quality level itself from the store.</summary>
    public static void ApplyGraphics(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Graphics.DynamicResolution = DynamicResolution(runtime.Settings);
    }
}
