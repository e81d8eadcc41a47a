using System.Globalization;
using Branchline.Engine;

namespace Branchline.Game;

/// <summary>
/// The market: a livery button previews its livery on the train and opens the ask panel;
/// accepting buys it when the coins suffice, or wears it for nothing when it is owned
/// already; closing puts the livery in use back on. Every livery button says whether its
/// livery is owned or worn.
/// </summary>
public class MarketMenuManager : Component
{
    /// <summary>What a livery costs per step of its index.</summary>
    public const int PricePerIndex = 200;

    public const string CoinWord = "Tk";
    public const string SpentText = "Tk spent";
    public const string ShortText = "Coin not enough";
    public const string WornText = "Owned already: worn for nothing";

    public const string BuyQuestion = "Buy this livery?";
    public const string WearQuestion = "Wear this livery?";
    public const string BuyCaption = "Buy";
    public const string WearCaption = "Wear";
    public const string OwnedCaption = "Owned";
    public const string WearingCaption = "Wearing";

    /// <summary>How many part nodes the market's model colours.</summary>
    public const int PaintedParts = 3;

    /// <summary>Shows the coin balance.</summary>
    public UiText? price;

    /// <summary>Shows the outcome of a purchase.</summary>
    public UiText? Infoo;

    public Node[] Trainparts = [];

    public Color[] mycolor = [];

    public Material[] datmat = [];

    public Node? askpanel;

    /// <summary>The ask panel's question and its accept button's caption: they say "Wear" for an owned livery.</summary>
    public UiText? askquestion;

    public UiText? askaccept;

    /// <summary>Per livery index, the line on its button that says it is owned or worn; empty for one not owned.</summary>
    public UiText?[] ownedlabels = [];

    /// <summary>Per livery index, its button's price, hidden once the livery is owned.</summary>
    public Node?[] pricelabels = [];

    /// <summary>The livery under consideration.</summary>
    public int vit;

    /// <summary>The price read from the clicked livery button.</summary>
    public int myval;

    private int Balance => Settings.GetInt(ProgressKeys.Coins, 0);

    private int Worn => Settings.GetInt(ProgressKeys.Livery, 0);

    private bool Owned(int livery) => OwnedLiveries.IsOwned(Settings, livery);

    protected override void OnStart()
    {
        Log.Info(Balance.ToString(CultureInfo.InvariantCulture));
        reseting(Worn);
        ShowOwned();
        Clock.TimeScale = 1;
    }

    /// <summary>Each button says whether its livery is the player's: the price gives way to "Owned", or "Wearing" for the one in use.</summary>
    private void ShowOwned()
    {
        var colour = StateColours.Of(Settings, StateTone.Good);
        for (var i = 0; i < ownedlabels.Length; i++)
        {
            var owned = Owned(i);
            if (ownedlabels[i] is { } label)
            {
                label.Text = i == Worn ? WearingCaption : owned ? OwnedCaption : "";
                label.Color = colour;
            }
            if (i < pricelabels.Length)
                pricelabels[i]?.SetActive(!owned);
        }
    }

    protected override void OnFixedStep()
    {
        if (price is not null)
            price.Text = Balance.ToString(CultureInfo.InvariantCulture);
        // "Coin not enough" holds only while it is so: a balance grown since (a rewarded ad) clears it.
        if (Infoo is { Text: ShortText } && Balance > myval && Balance >= vit * PricePerIndex)
            Infoo.Text = "";
    }

    /// <summary>Previews the livery of the button just clicked and asks whether to buy it.</summary>
    public void sendcolor()
    {
        var button = Runtime.Ui.Selected;
        if (button is null || !int.TryParse(button.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) || index < 0)
        {
            Log.Error($"Market: the clicked control '{button?.Name}' is not a livery number");
            return;
        }
        skinselector(index);
        var owned = Owned(index);
        if (askquestion is not null)
            askquestion.Text = owned ? WearQuestion : BuyQuestion;
        if (askaccept is not null)
            askaccept.Text = owned ? WearCaption : BuyCaption;
        var label = button.Children.Count > 0 ? button.Children[0].Get<UiText>()?.Text : null;
        if (int.TryParse(label?.Replace(CoinWord, "", StringComparison.Ordinal), NumberStyles.Integer, CultureInfo.InvariantCulture, out var shown))
        {
            myval = shown;
        }
        else
        {
            // An unreadable label must not make a livery cheap: ask what it is charged.
            myval = index * PricePerIndex;
            Log.Error($"Market: the price label '{label}' of livery {index} is not a number; asking {myval}");
        }
    }

    public void skinselector(int val)
    {
        vit = val;
        Livery.Apply(Trainparts, val, mycolor, datmat, PaintedParts);
        askpanel?.SetActive(true);
    }

    public void reseting(int valu) => Livery.Apply(Trainparts, valu, mycolor, datmat, PaintedParts);

    public void after_ask_accpt()
    {
        if (Owned(vit))
        {
            // A livery bought once is the player's: wearing it again costs nothing.
            askpanel?.SetActive(false);
            Settings.SetInt(ProgressKeys.Livery, vit);
            if (Infoo is not null)
                Infoo.Text = WornText;
            myval = 0;
        }
        // A label that shows less than is charged must not take the balance below zero.
        else if (Balance > myval && Balance >= vit * PricePerIndex)
        {
            askpanel?.SetActive(false);
            Settings.SetInt(ProgressKeys.Livery, vit);
            OwnedLiveries.Set(Settings, vit, true);
            Settings.SetInt(ProgressKeys.Coins, Balance - vit * PricePerIndex);
            if (Infoo is not null)
                Infoo.Text = (vit * PricePerIndex).ToString(CultureInfo.InvariantCulture) + SpentText;
            myval = 0;
        }
        else if (Infoo is not null)
        {
            Infoo.Text = ShortText;
        }
        ShowOwned();
        Log.Info("saveval" + Worn.ToString(CultureInfo.InvariantCulture));
    }

    public void after_ask_close()
    {
        reseting(Worn);
        Log.Info("Closeval" + Worn.ToString(CultureInfo.InvariantCulture));
        askpanel?.SetActive(false);
        myval = 0;
    }

    public void back() => Runtime.LoadScene(GameManager.MainSceneIndex);
}
