using Loomfall.Engine.Ui;

namespace Loomfall.Board;

/// <summary>
/// Where the board's pictures come from: card faces, card backs and table backgrounds. The resource manager
/// implements it and registers itself with the stage under this type; without one the board reads the
/// packages itself (<see cref="PackageCardArt"/>).
/// </summary>
public interface ICardArt
{
    /// <summary>The face of rank <paramref name="number"/> of <paramref name="suit"/> (suit 4: the gap announcing that rank) in face set <paramref name="setting"/>.</summary>
    Sprite? GetCardFront(int suit, int number, int setting);

    Sprite? GetCardBack(int index);

    /// <summary>Background <paramref name="index"/>, the landscape picture when <paramref name="landscape"/>.</summary>
    Sprite? GetBGSprite(int index, bool landscape);

    /// <summary>The empty slot frame drawn on the table.</summary>
    Sprite? GetSlotFrame();
}
