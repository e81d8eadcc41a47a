using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// Which liveries the player owns, one "PurchasedSkin" key each: a livery bought once is
/// the player's, worn again for nothing. Livery 0, the one every train starts in, is owned
/// without a key.
/// </summary>
public static class OwnedLiveries
{
    public static bool IsOwned(SettingsStore store, int livery)
    {
        ArgumentNullException.ThrowIfNull(store);
        return livery == 0 || store.GetInt(ProgressKeys.PurchasedSkin(livery), 0) != 0;
    }

    public static void Set(SettingsStore store, int livery, bool owned)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetInt(ProgressKeys.PurchasedSkin(livery), owned ? 1 : 0);
    }
}
