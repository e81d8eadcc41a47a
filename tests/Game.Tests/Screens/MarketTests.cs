/*
 * Checks the livery market from the button click to the stored purchase. Start builds the screen,
 * Choose clicks a livery button and so opens the ask panel with a preview on the model, and the
 * test then accepts or closes. Coins, the worn livery and ownership live in the settings, so a
 * test sets them up before Start or between steps and reads them back afterwards. The chosen index
 * and price stay in the market's vit and myval between the click and the answer.
 */
using Branchline.Engine;

namespace Branchline.Game.Tests.Screens;

public sealed class MarketTests : IDisposable
{
    private readonly ScreenHost _screen = new();
    private MarketMenuManager _market = null!;
    private StageModel _model = null!;
    private Node _buttons = null!;

    public void Dispose() => _screen.Dispose();

    /// <summary>The market with a five-part model and one button per livery, each named by its index with its price label as first child.</summary>
    private void Start(params (int Index, string Label)[] liveries)
    {
        _screen.Host.Load(scene =>
        {
            _model = new StageModel(scene, 5);
            var canvas = scene.CreateNode("Market");
            canvas.Add<Canvas>();
            _market = canvas.Add<MarketMenuManager>();
            _market.price = canvas.CreateChild("Balance").Add<UiText>();
            _market.Infoo = canvas.CreateChild("Info").Add<UiText>();
            _market.Trainparts = _model.Parts;
            _market.mycolor = StageModel.Colors;
            _market.datmat = _model.Materials;
            _buttons = canvas.CreateChild("Liveries");
            // Max throws on an empty sequence, hence the zero. The arrays reach the highest index:
            // liveries 3 and 6 give seven slots, five of them null, so the market has to cope with
            // gaps.
            var count = liveries.Length == 0 ? 0 : liveries.Max(l => l.Index) + 1;
            _market.ownedlabels = new UiText?[count];
            _market.pricelabels = new Node?[count];
            foreach (var (index, label) in liveries)
            {
                // The node's name is data here: sendcolor takes the livery number from the name of
                // the selected button.
                var button = _buttons.CreateChild(index.ToString(System.Globalization.CultureInfo.InvariantCulture));
                var price = button.CreateChild("Price");
                price.Add<UiText>().Text = label;
                _market.pricelabels[index] = price;
                _market.ownedlabels[index] = button.CreateChild("Owned").Add<UiText>();
                button.Add<UiButton>().OnClick.Add(new Binding(_market, nameof(MarketMenuManager.sendcolor)));
            }
            _market.askpanel = canvas.CreateChild("Ask");
            _market.askquestion = _market.askpanel.CreateChild("Question").Add<UiText>();
            _market.askaccept = _market.askpanel.CreateChild("Accept").Add<UiText>();
            // The panel starts closed so that Choose can tell that the click opened it.
            _market.askpanel.SetActive(false);
        });
    }

    /// <summary>
    /// Clicks the button as a player would, which selects it and runs sendcolor through its
    /// binding. The index must be one given to Start, or FindChild has no button to return.
    /// </summary>
    private void Choose(int index)
    {
        _screen.Host.Click(_buttons.FindChild(index.ToString(System.Globalization.CultureInfo.InvariantCulture))!);
        Assert.True(_market.askpanel!.ActiveSelf);
        Assert.Equal(index, _market.vit);
    }

    /// <summary>
    /// The balance must be strictly above the price: 1000 coins buy at 400 and leave 600, while
    /// exactly 400 are refused. Livery 0 is worn for nothing even with no coins. A label without
    /// the Tk suffix still reads as 1000, and a livery not owned is refused at a price of 0
    /// although 100 coins are there.
    /// </summary>
    [Theory]
    [InlineData(1000, 2, "400Tk", 400, 2, 600, "400Tk spent")]
    [InlineData(400, 2, "400Tk", 400, 0, 400, "Coin not enough")]
    [InlineData(0, 0, "0", 0, 0, 0, MarketMenuManager.WornText)]
    [InlineData(1200, 5, "1000", 1000, 5, 200, "1000Tk spent")]
    [InlineData(100, 5, "0Tk", 0, 0, 100, "Coin not enough")]
    public void Accepting_buys_the_livery_only_when_the_balance_is_above_its_price(int balance, int index, string label, int price, int worn, int left, string info)
    {
        _screen.Settings.SetInt("Coin_Mine", balance);
        Start((index, label));
        Choose(index);
        Assert.Equal(price, _market.myval);

        _market.after_ask_accpt();

        // Livery 0 is also the default of COLR_ME, so the index alone does not prove success; the
        // message has to agree.
        var bought = worn == index && (info.EndsWith("spent", StringComparison.Ordinal) || info == MarketMenuManager.WornText);
        Assert.Equal(worn, _screen.Settings.GetInt("COLR_ME"));
        Assert.Equal(left, _screen.Settings.GetInt("Coin_Mine"));
        Assert.Equal(info, _market.Infoo!.Text);
        Assert.Equal(!bought, _market.askpanel!.ActiveSelf);
        // A refusal keeps the price along with the open panel, while success resets it to 0.
        Assert.Equal(bought ? 0 : price, _market.myval);
        Assert.Equal($"saveval{worn}", _screen.Log.Last());
        // The preview stays on whether bought or not; only the first three parts take it.
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(_model.Wears(i, index)));
        // Parts 3 and 4 keep the shared material, so they have no worn livery to report.
        Assert.All(Enumerable.Range(3, 2), i => Assert.Null(_model.Worn(i)));
    }

    [Fact]
    public void Coin_not_enough_clears_once_the_balance_has_grown_to_the_price()
    {
        _screen.Settings.SetInt("Coin_Mine", 300);
        Start((2, "400Tk"));
        Choose(2);
        _market.after_ask_accpt();
        // The balance is unchanged over these frames, which shows that the message does not fade
        // with time.
        _screen.Host.RunFrames(3);
        Assert.Equal(MarketMenuManager.ShortText, _market.Infoo!.Text);

        // 410 passes the refused price of 400, which is what clears the message.
        _screen.Settings.SetInt("Coin_Mine", 410);
        _screen.Host.RunFrames(3);
        Assert.Equal("", _market.Infoo.Text);
    }

    [Fact]
    public void Closing_the_panel_puts_the_livery_in_use_back_on()
    {
        _screen.Settings.SetInt("COLR_ME", 1);
        Start((3, "600Tk"), (6, "1200Tk"));
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(_model.Wears(i, 1)));

        // Livery 6 lies beyond the four colours, so its preview is the plain material in white;
        // going back to livery 1 has to swap the material as well as the colour.
        Choose(6);
        Assert.True(_model.Wears(0, 6));
        _market.after_ask_close();

        Assert.All(Enumerable.Range(0, 3), i => Assert.True(_model.Wears(i, 1)));
        Assert.False(_market.askpanel!.ActiveSelf);
        Assert.Equal(0, _market.myval);
        Assert.Equal("Closeval1", _screen.Log.Last());
        // The preview is never stored, so closing finds the old livery in the settings.
        Assert.Equal(1, _screen.Settings.GetInt("COLR_ME"));
    }

    [Fact]
    public void The_balance_label_follows_the_coins_within_a_fixed_step_and_the_start_logs_the_balance_and_restarts_time()
    {
        _screen.Settings.SetInt("Coin_Mine", 350);
        // Time is stopped before the load so that the scale of 1 seen afterwards must come from
        // the market's start.
        _screen.Host.Runtime.Clock.TimeScale = 0;
        Start();

        Assert.Equal("350", _screen.Log.Last());
        Assert.Equal(1f, _screen.Host.Runtime.Clock.TimeScale);
        _screen.Settings.SetInt("Coin_Mine", 777);
        _screen.Host.RunFrames(2);
        Assert.Equal("777", _market.price!.Text);
    }

    /// <summary>
    /// "gold" does not parse as a number; "-2" does, but lies below the first livery, so both the
    /// parse and the range are covered.
    /// </summary>
    [Theory]
    [InlineData("gold")]
    [InlineData("-2")]
    public void A_button_that_is_not_a_livery_number_opens_nothing(string name)
    {
        Start();
        var odd = _buttons.CreateChild(name);
        // The new button has no click binding, so it is selected by hand and sendcolor is called
        // directly.
        _screen.Host.Runtime.Ui.Select(odd);

        _market.sendcolor();

        Assert.False(_market.askpanel!.ActiveSelf);
        Assert.Contains(_screen.Host.LogLines, l => l.Level == LogLevel.Error && l.Text.Contains(name, StringComparison.Ordinal));
    }

    [Fact]
    public void The_back_button_asks_for_the_main_menu()
    {
        Start();
        _market.back();
        // No frame is run after the call, so the request is still pending and can be read.
        Assert.Equal(0, _screen.Host.Runtime.PendingSceneLoad);
    }

    /// <summary>
    /// The index must be one given to Start; a gap in the array holds null and throws here.
    /// </summary>
    private string Says(int index) => _market.ownedlabels[index]!.Text;

    private bool PriceShown(int index) => _market.pricelabels[index]!.ActiveSelf;

    [Fact]
    public void A_bought_livery_is_owned_and_worn_again_for_nothing_and_the_buttons_say_which_are_owned()
    {
        _screen.Settings.SetInt("Coin_Mine", 500);
        Start((0, "0Tk"), (1, "200Tk"), (2, "400Tk"));
        // Livery 0 counts as owned and worn with nothing stored for it.
        Assert.Equal(("Wearing", "", ""), (Says(0), Says(1), Says(2)));
        Assert.Equal((false, true, true), (PriceShown(0), PriceShown(1), PriceShown(2)));

        Choose(1);
        Assert.Equal(("Buy this livery?", "Buy"), (_market.askquestion!.Text, _market.askaccept!.Text));
        _market.after_ask_accpt();
        // The purchase takes 200 from 500 and records ownership under a key ending in the livery's
        // index.
        Assert.Equal((1, 300, 1), (_screen.Settings.GetInt("COLR_ME"), _screen.Settings.GetInt("Coin_Mine"), _screen.Settings.GetInt("PurchasedSkin1")));
        Assert.Equal(("Owned", "Wearing", ""), (Says(0), Says(1), Says(2)));
        Assert.False(PriceShown(1));

        // The first livery, then the bought one again: each is worn, and nothing is charged.
        foreach (var index in new[] { 0, 1 })
        {
            Choose(index);
            Assert.Equal(("Wear this livery?", "Wear"), (_market.askquestion!.Text, _market.askaccept!.Text));
            _market.after_ask_accpt();
            Assert.Equal(index, _screen.Settings.GetInt("COLR_ME"));
            Assert.Equal(300, _screen.Settings.GetInt("Coin_Mine"));
            Assert.Equal(MarketMenuManager.WornText, _market.Infoo!.Text);
            Assert.False(_market.askpanel!.ActiveSelf);
        }

        // Not owned: the price still decides, and a refusal records nothing.
        _screen.Settings.SetInt("Coin_Mine", 400);
        // The balance equals the price of 400, so the purchase is refused and livery 1 stays on.
        Choose(2);
        _market.after_ask_accpt();
        Assert.Equal(MarketMenuManager.ShortText, _market.Infoo!.Text);
        Assert.False(_screen.Settings.HasKey("PurchasedSkin2"));
        Assert.Equal(1, _screen.Settings.GetInt("COLR_ME"));
    }
}
