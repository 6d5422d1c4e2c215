using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Platform;
using Loomfall.Flow;
using Loomfall.I18n;
using Loomfall.Ui;

namespace Loomfall.CoinsAndWand;

/// <summary>
/// The wand shop: wands for coins (each purchase asked first), or one for a bonus break watched to its end.
/// A wand got here is used at once; the coin counter slides in while the shop is open.
/// </summary>
public sealed class WandShopPanel : ScrollingPanel, IShowsCoinCounter
{
    public const string VideoName = "video1";
    public const string BuyOneName = "buy1";
    public const string BuySixName = "buy6";
    public const string BuyTwelveName = "buy12";

    /// <summary>Number of the price question in the language template.</summary>
    public const int PriceQuestionText = 68;

    /// <summary>Number of the not-enough-coins notice (also: no bonus break ready).</summary>
    public const int NotEnoughCoinsText = 69;

    /// <summary>The shop's offers: button name, price in coins, wands.</summary>
    public static IReadOnlyList<(string Button, int Price, int Count)> Offers { get; } =
    [
        (BuyOneName, 99, 1),
        (BuySixName, 499, 6),
        (BuyTwelveName, 899, 12),
    ];

    public override PanelId Type => PanelId.WandShop;

    private PanelManager? Manager => Service<PanelManager>();

    public override void Open()
    {
        CoinCounter?.Open();
        base.Open();
    }

    public override void Close()
    {
        CoinCounter?.Close();
        base.Close();
    }

    public override void OnButtonClick(string buttonName)
    {
        switch (buttonName)
        {
            case VideoName:
                VideoForWand();
                return;
            case BuyOneName:
                BuyWands(99, 1);
                return;
            case BuySixName:
                BuyWands(499, 6);
                return;
            case BuyTwelveName:
                BuyWands(899, 12);
                return;
        }

        base.OnButtonClick(buttonName);
    }

    /// <summary>Asks whether to spend <paramref name="price"/> coins; yes buys <paramref name="count"/> wands and uses one.</summary>
    public void BuyWands(int price, int count)
    {
        // Check first, then ask: a price the player cannot pay is said at once, not after a yes.
        if (Service<GameController>() is GameController wallet && wallet.CoinsCount < price)
        {
            NotEnough();
            return;
        }

        string question = Service<LanguageManager>()?.FormatCount(PriceQuestionText, price) ?? string.Empty;
        Action yes = () =>
        {
            GameController? gc = Service<GameController>();
            if (gc == null)
            {
                return;
            }

            if (gc.CoinsCount < price)
            {
                NotEnough();
                return;
            }

            gc.CoinsCount -= price;
            gc.MagicCount += count;
            Manager?.CloseAll();
            gc.UseMagic();
        };

        // Coins are never spent without the player's yes: with no way to ask, nothing is bought.
        IConfirmPrompt? prompt = Service<IConfirmPrompt>();
        if (prompt == null)
        {
            Log.Error("magic shop: no confirmation dialog; nothing bought");
            return;
        }

        prompt.Ask(question, yes);
    }

    private CoinCounterPanel? CoinCounter => Manager?.GetPanel<PanelBase>(PanelId.CoinCounter) as CoinCounterPanel;

    private void VideoForWand()
    {
        IAdvertising? ads = Service<IAdvertising>();
        if (ads is { IsRewardedUsedUp: true })
        {
            // Not "not enough coins": the break says that today's are taken and when they come back.
            ads.ShowRewarded(() => { }, () => { });
            return;
        }

        if (ads == null || !ads.IsRewardedReady)
        {
            NotEnough();
            return;
        }

        ads.ShowRewarded(
            () =>
            {
                if (Service<GameController>() is GameController gc)
                {
                    gc.MagicCount += 1;
                    Manager?.CloseAll();
                    gc.UseMagic();
                }
            },
            () => { });
    }

    private void NotEnough() => Manager?.ShowMessage(Service<LanguageManager>()?.GetString(NotEnoughCoinsText) ?? string.Empty);
}
