/*
 * Runs the dialog that spends a magic wand. Its title joins a translated name and the wand count,
 * and is rewritten on every Open and after a language change, for which Init subscribes and
 * OnDestroy unsubscribes. OnButtonClick sends "yes" either to the shop or to GameController,
 * depending on the wands left, and leaves unknown buttons to the base class.
 */
using System.Globalization;
using System.Text;
using Loomfall.Engine.Ui;
using Loomfall.Flow;
using Loomfall.I18n;
using Loomfall.Store;

#pragma warning disable IDE1006 // the game's established member names (docs/architecture.md)

namespace Loomfall.Ui;

/// <summary>
/// Asks whether to use the magic wand, with the wands in hand in the title. With none left, "yes" opens the
/// wand shop instead (this dialog comes back when the shop closes).
/// </summary>
public sealed class UIUseMagicPanel : UIPanel
{
    public const string yes = "yes";
    public const string cancel = "cancel";
    public const string key = "使用魔棒";
    public const string luanGaifanyi = "({0})";

    /// <summary>
    /// Parsed once, so that UpdateTitle does not parse the format on each call.
    /// </summary>
    private static readonly CompositeFormat CountFormat = CompositeFormat.Parse(luanGaifanyi);

    /// <summary>The most wands the title shows.</summary>
    public const int MaxShown = 999;

    /// <summary>
    /// The manager subscribed to in Init, kept so that OnDestroy unsubscribes from that same
    /// instance whatever the service lookup returns by then. Null when there was none.
    /// </summary>
    private LanguageManager? listenedTo;

    public Text? title { get; private set; }

    public override UIPanelType Type => UIPanelType.usemagic;

    public override void Awake()
    {
        base.Awake();
        title = Node.FindDeep("Title")?.GetComponent<Text>();
    }

    public override void Init()
    {
        LanguageManager? lang = Service<LanguageManager>();
        if (lang != null)
        {
            listenedTo = lang;
            lang.AddOnLanguageChange(UpdateTitle);
            // Until language data is loaded the title is left alone; the listener added above
            // fills it in later.
            if (lang.HaveData)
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
        if (title == null)
        {
            return;
        }

        int wands = Service<DataManager>()?.MagicCount ?? 0;
        string name = Service<LanguageManager>()?.GetString(key) ?? string.Empty;
        // Only the display is capped: 1200 wands read "(999)" while the stored count is untouched.
        title.Content = name + string.Format(CultureInfo.InvariantCulture, CountFormat, Math.Min(wands, MaxShown));
    }

    public override void Open()
    {
        UpdateTitle();
        base.Open();
    }

    public override void OnButtonClick(string buttonName)
    {
        UIManager? ui = Service<UIManager>();
        switch (buttonName)
        {
            case yes:
                GameController? gc = Service<GameController>();
                if (gc == null || ui == null)
                {
                    return;
                }

                // This test comes before the use is counted, so a "yes" that only leads to the
                // shop does not raise UsedMagicCount4Desktop.
                if (gc.MagicCount <= 0)
                {
                    ui.Open(UIPanelType.magicshop);
                    return;
                }

                if (Service<DataManager>() is DataManager data)
                {
                    data.UsedMagicCount4Desktop += 1;
                }

                // Every panel is closed before the wand acts, not just this dialog, whereas cancel
                // makes a single Close call.
                ui.CloseAll();
                gc.UseMagic();
                return;
            case cancel:
                ui?.Close();
                return;
        }

        base.OnButtonClick(buttonName);
    }
}
