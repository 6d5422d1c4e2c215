namespace Loomfall.Ui;

/// <summary>
/// The panels of the play scene. Each value's name is also the name of the resource package and of the
/// template inside it, so the names are data and must not be changed.
/// </summary>
public enum UIPanelType
{
    settings = 0,
    newgame = 1,

    /// <summary>Kept for the numbering; no panel reports it and nothing opens it.</summary>
    rule = 2,
    theme = 3,
    statistics = 4,
    mask = 5,
    win = 6,
    hintnewgame = 7,
    feedback = 8,
    noviceguide = 11,
    confirm = 12,
    coincount = 13,
    showres = 14,
    getcoin = 15,
    magiccount = 16,
    magicshop = 17,
    usemagic = 18,
    feedback1 = 19,
    feedback2 = 20,

    /// <summary>The interface language picker, opened from the settings.</summary>
    language = 21,
}
