using Loomfall.Engine.Ui;

namespace Loomfall.Board;

/// <summary>
/// Where the board's pictures come from: card faces, card backs and table backgrounds. The resource manager
/// implements it and registers itself with the stage under this type.
/// </summary>
public interface ICardArt
{
    /// <summary>The face of rank <paramref name="number"/> of <paramref name="suit"/> (suit 4: the gap announcing that rank) in face set <paramref name="setting"/>.</summary>
    Sprite? GetCardFront(int suit, int number, int setting);

    Sprite? GetCardBack(int index);

    /// <summary>Background <paramref name="index"/>, the landscape picture when <paramref name="landscape"/>.</summary>
    Sprite? GetBackgroundSprite(int index, bool landscape);

    /// <summary>The empty slot frame drawn on the table.</summary>
    Sprite? GetSlotFrame();

    /// <summary>
    /// The gap after a card of <paramref name="suit"/> announcing rank <paramref name="number"/> (1..5) with that one
    /// suit beside the rank (the gap-suit option), the same in every face set; null where there is none.
    /// </summary>
    Sprite? GetGapFront(int number, int suit) => null;

    /// <summary>The name of that picture in the gap-suit package's sheet, or null outside ranks 1..5 and suits 0..3.</summary>
    static string? GapSpriteName(int number, int suit) =>
        number is >= 1 and <= 5 && suit is >= 0 and <= 3
            ? "gap" + number.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + suit.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : null;
}
