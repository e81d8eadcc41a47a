using System.Globalization;

namespace Branchline.Game;

/// <summary>Every key the game keeps in the settings store, spelt exactly as stored.</summary>
public static class ProgressKeys
{
    public const string CurrentLevel = "CurrentLevel";
    public const string MaxLevel = "MaxLevel";
    public const string CurrentMoney = "CurrentMoney";
    public const string CurrentSkin = "CurrentSkin";
    public const string PurchasedSkinPrefix = "PurchasedSkin";
    public const string Graphics = "MYGFX";
    public const string Coins = "Coin_Mine";
    public const string Livery = "COLR_ME";
    public const string Replay = "replay";
    public const string Progress = "val";
    public const string ChosenEntry = "Mykey";

    /// <summary>"PurchasedSkin" followed by the skin number in decimal digits.</summary>
    public static string PurchasedSkin(int skin) => PurchasedSkinPrefix + skin.ToString(CultureInfo.InvariantCulture);
}
