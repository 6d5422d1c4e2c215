namespace Loomfall.Ui;

/// <summary>
/// The panels of the play scene. Each value's name is also the name of the resource package and of the
/// template inside it, so the names are data and must not be changed.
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
