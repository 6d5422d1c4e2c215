/*
 * Confirms before a wand is used, and keeps the dialog's title in step with the wand count and the
 * language. Awake finds the title, Init subscribes to language changes, and Open redraws the title
 * before the base class opens the panel. A yes leads to the wand shop or, with a wand in hand, to
 * GameController.UseMagic; unknown button names go on to the base class.
 */
using System.Globalization;
using System.Text;
using Loomfall.Engine.Ui;
using Loomfall.Flow;
using Loomfall.I18n;
using Loomfall.Store;
using Loomfall.Ui;


namespace Loomfall.CoinsAndWand;

/// <summary>
/// Asks whether to use the magic wand, with the wands in hand in the title. With none left, "yes" opens the
/// wand shop instead (this dialog comes back when the shop closes).
/// </summary>
public sealed class UseWandPanel : AnimatedPanel
{
    public const string YesName = "yes";
    public const string CancelName = "cancel";
    public const string TitleKey = "使用魔棒";
    public const string CountPattern = "({0})";

    private static readonly CompositeFormat CountFormat = CompositeFormat.Parse(CountPattern);

    /// <summary>The most wands the title shows.</summary>
    public const int MaxShown = 999;

    /// <summary>
    /// The manager Init subscribed to, kept so that OnDestroy unsubscribes from that same instance.
    /// </summary>
    private LanguageManager? listenedTo;

    public Text? Title { get; private set; }

    public override PanelId Type => PanelId.UseWand;

    public override void Awake()
    {
        base.Awake();
        Title = Node.FindDeep("Title")?.GetComponent<Text>();
    }

    public override void Init()
    {
        LanguageManager? lang = Service<LanguageManager>();
        if (lang != null)
        {
            listenedTo = lang;
            lang.AddOnLanguageChange(UpdateTitle);
            // Until the language is loaded the title waits for the change callback or for Open.
            if (lang.IsLoaded)
            {
                UpdateTitle();
            }
        }
    }

    public override void OnDestroy()
    {
        listenedTo?.RemoveOnLanguageChange(UpdateTitle);
        listenedTo = null;
        base.OnDestroy();
    }

    public void UpdateTitle()
    {
        if (Title == null)
        {
            return;
        }

        int wands = Service<DataManager>()?.MagicCount ?? 0;
        string name = Service<LanguageManager>()?.GetString(TitleKey) ?? string.Empty;
        // Only the display is capped: 1200 wands show as "(999)". Without a language manager the
        // number stands alone.
        Title.Content = name + string.Format(CultureInfo.InvariantCulture, CountFormat, Math.Min(wands, MaxShown));
    }

    public override void Open()
    {
        UpdateTitle();
        base.Open();
    }

    public override void OnButtonClick(string buttonName)
    {
        PanelManager? ui = Service<PanelManager>();
        switch (buttonName)
        {
            case YesName:
                GameController? gc = Service<GameController>();
                if (gc == null || ui == null)
                {
                    return;
                }

                // Returns before the usage count below, so a yes with no wands is not counted as a
                // use.
                if (gc.MagicCount <= 0)
                {
                    ui.Open(PanelId.WandShop);
                    return;
                }

                if (Service<DataManager>() is DataManager data)
                {
                    data.UsedTableMagicCount += 1;
                }

                // Every panel is closed before the wand acts, the same order as in WandShopPanel.
                ui.CloseAll();
                gc.UseMagic();
                return;
            case CancelName:
                ui?.Close();
                return;
        }

        base.OnButtonClick(buttonName);
    }
}
