namespace Loomfall.Ui;

/// <summary>
/// The panels of the play scene. The numbers are the panels' established ids; the package and template each
/// one is built from are named by <see cref="PanelNames"/>.
/// </summary>
public enum PanelId
{
    Settings = 0,
    NewGame = 1,

    /// <summary>Kept for the numbering; no panel reports it and nothing opens it.</summary>
    Rules = 2,
    Theme = 3,
    Statistics = 4,
    Mask = 5,
    Win = 6,
    NoMoves = 7,
    Rating = 8,
    Tutorial = 11,
    Confirm = 12,
    CoinCounter = 13,
    UnlockedItem = 14,
    CollectCoins = 15,
    WandCounter = 16,
    WandShop = 17,
    UseWand = 18,
    RateOnStore = 19,
    SupportMail = 20,

    /// <summary>The interface language picker, opened from the settings.</summary>
    Language = 21,
}

/// <summary>
/// The name each panel goes by in the packaged data: its resource package, its template and its node (what a
/// script's <c>wait-panel</c> and a template's <c>panelType</c> say). These are data and never change with the
/// identifiers.
/// </summary>
public static class PanelNames
{
    private static readonly (PanelId Id, string Name)[] Names =
    [
        (PanelId.Settings, "settings"), (PanelId.NewGame, "newgame"), (PanelId.Rules, "rule"), (PanelId.Theme, "theme"),
        (PanelId.Statistics, "statistics"), (PanelId.Mask, "mask"), (PanelId.Win, "win"), (PanelId.NoMoves, "hintnewgame"),
        (PanelId.Rating, "feedback"), (PanelId.Tutorial, "noviceguide"), (PanelId.Confirm, "confirm"),
        (PanelId.CoinCounter, "coincount"), (PanelId.UnlockedItem, "showres"), (PanelId.CollectCoins, "getcoin"),
        (PanelId.WandCounter, "magiccount"), (PanelId.WandShop, "magicshop"), (PanelId.UseWand, "usemagic"),
        (PanelId.RateOnStore, "feedback1"), (PanelId.SupportMail, "feedback2"), (PanelId.Language, "language"),
    ];

    /// <summary>The package, template and node name of the panel.</summary>
    public static string PackageName(this PanelId id)
    {
        foreach ((PanelId i, string name) in Names)
        {
            if (i == id)
            {
                return name;
            }
        }

        throw new ArgumentOutOfRangeException(nameof(id), id, "a panel without a package name");
    }

    /// <summary>The panel a package name stands for.</summary>
    public static bool TryParse(string? name, out PanelId id)
    {
        foreach ((PanelId i, string n) in Names)
        {
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase))
            {
                id = i;
                return true;
            }
        }

        id = default;
        return false;
    }
}
