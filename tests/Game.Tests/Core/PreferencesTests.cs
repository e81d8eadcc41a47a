/*
 * Pins down how player preferences are read from and written to the settings store. Reads go
 * through Preferences, which replaces missing or unusable values without storing the replacement,
 * while a write also puts a version number in the store. Key bindings take a stricter path:
 * TryBind returns null when it accepts a key, or the refusal text to show when it does not.
 * KeyCodes converts between keys and the numbers stored for them.
 */
using Branchline.Engine;

namespace Branchline.Game.Tests.Core;

public class PreferencesTests
{
    [Fact]
    public void A_fresh_store_reads_the_defaults_and_the_first_write_stamps_the_version()
    {
        var store = new SettingsStore();
        Assert.Equal(80, Preferences.MasterVolume(store));
        Assert.Equal(100, Preferences.EngineVolume(store));
        Assert.True(Preferences.PauseOnFocusLoss(store));
        Assert.False(Preferences.Fullscreen(store));
        Assert.True(Preferences.SoundCues(store));
        Assert.Equal(Key.W, Preferences.Binding(store, DrivingControl.Throttle));
        Assert.Null(Preferences.WindowPlace(store));
        // The reads above left nothing behind, so the version seen further down can only come from
        // the write.
        Assert.Equal(0, store.Count);

        // Values above the range are capped on writing, so 140 is stored as 100.
        Preferences.SetEffectsVolume(store, 140);

        Assert.Equal(100, store.GetInt(Preferences.EffectsVolumeKey));
        Assert.Equal(Preferences.Version, store.GetInt(Preferences.VersionKey));
    }

    [Fact]
    public void A_store_from_a_later_version_keeps_its_number_and_the_keys_this_one_does_not_know()
    {
        var folder = Path.Combine(Path.GetTempPath(), "branchline-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Version 7 stands for a later version, and HeadlightGlow for a key that Preferences
            // does not know. Both must survive a write made through this version.
            File.WriteAllText(Path.Combine(folder, SettingsStore.FileName), """{ "SettingsVersion": 7, "VolumeMaster": 30, "HeadlightGlow": 4, "Coin_Mine": 120 }""");
            var store = new SettingsStore(folder);

            Assert.Equal(30, Preferences.MasterVolume(store));
            Preferences.SetMasterVolume(store, 55);
            // Has to come before the second store is opened, since that one reads the file and not
            // this store's memory.
            store.Flush();

            var again = new SettingsStore(folder);
            Assert.Equal(7, again.GetInt(Preferences.VersionKey));
            Assert.Equal(4, again.GetInt("HeadlightGlow"));
            Assert.Equal(120, again.GetInt("Coin_Mine"));
            Assert.Equal(55, Preferences.MasterVolume(again));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Each row spoils one key, and the three checks run for all rows, so the untouched settings
    /// are checked as well. A volume of -5 or 101 falls back to the default of 80 and is not capped
    /// to 0 or 100, unlike a volume being set.
    /// </summary>
    [Theory]
    [InlineData(Preferences.MasterVolumeKey, -5)]
    [InlineData(Preferences.MasterVolumeKey, 101)]
    [InlineData("KeyThrottle", 9999)]
    [InlineData("KeyThrottle", 257)]
    [InlineData("MYGFX", 12)]
    public void A_stored_value_out_of_range_reads_as_a_safe_value(string key, int stored)
    {
        var store = new SettingsStore();
        store.SetInt(key, stored);

        Assert.Equal(80, Preferences.MasterVolume(store));
        // 257 is Esc, which the game keeps for itself.
        Assert.Equal(Key.W, Preferences.Binding(store, DrivingControl.Throttle));
        Assert.InRange(Preferences.Quality(store), 0, 3);
    }

    /// <summary>
    /// Rows with null are accepted. Brake answers to both S and Down, so neither can go to another
    /// control, yet Brake may be given S again. The reserved keys are refused whichever control
    /// asks.
    /// </summary>
    [Theory]
    [InlineData(DrivingControl.Throttle, Key.T, null)]
    [InlineData(DrivingControl.Throttle, Key.S, "S is already used by Brake")]
    [InlineData(DrivingControl.Horn, Key.Down, "Down is already used by Brake")]
    [InlineData(DrivingControl.CameraView, Key.Escape, "Esc is kept for the game itself")]
    [InlineData(DrivingControl.Brake, Key.F11, "F11 is kept for the game itself")]
    [InlineData(DrivingControl.Horn, Key.R, "R is kept for the game itself")]
    [InlineData(DrivingControl.Throttle, Key.O, "O is kept for the game itself")]
    [InlineData(DrivingControl.Turn, Key.M, "M is kept for the game itself")]
    [InlineData(DrivingControl.CameraView, Key.A, "A is kept for the game itself")]
    [InlineData(DrivingControl.Horn, Key.Tab, "Tab is kept for the game itself")]
    [InlineData(DrivingControl.Brake, Key.S, null)]
    public void A_key_that_something_else_answers_to_is_refused_and_changes_nothing(DrivingControl control, Key key, string? refusal)
    {
        var store = new SettingsStore();
        // Read before the attempt, because a refused key must leave exactly this binding in place.
        var before = Preferences.Binding(store, control);

        var result = Preferences.TryBind(store, control, key);

        Assert.Equal(refusal, result);
        Assert.Equal(refusal is null ? key : before, Preferences.Binding(store, control));
    }

    [Fact]
    public void Resetting_puts_every_control_back_on_its_own_key_and_every_key_survives_the_store()
    {
        var store = new SettingsStore();
        // Two controls are moved off their defaults first, so that the reset has something to
        // undo.
        Assert.Null(Preferences.TryBind(store, DrivingControl.Horn, Key.Digit7));
        Assert.Null(Preferences.TryBind(store, DrivingControl.Turn, Key.F3));
        Preferences.ResetBindings(store);
        foreach (var control in Preferences.Controls)
            Assert.Equal(Preferences.DefaultKey(control), Preferences.Binding(store, control));

        // The round trip also proves that no two keys share a stored number, as FromCode can
        // return only one of them. A key added to the enum without a number fails here.
        foreach (var key in Enum.GetValues<Key>().Where(k => k != Key.None))
        {
            var code = KeyCodes.ToCode(key);
            Assert.True(code > 0, $"{key} has no stored number");
            Assert.Equal(key, KeyCodes.FromCode(code));
        }
    }
}
