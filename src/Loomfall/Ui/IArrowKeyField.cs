namespace Loomfall.Ui;

/// <summary>
/// A field of the open dialog that is edited with the arrows (a stage service while it is up): then the arrows are
/// its own, and the panel's focus does not move with them, so Enter still answers the dialog rather than a button the
/// arrows would have stepped to.
/// </summary>
public interface IArrowKeyField
{
    /// <summary>Whether the field takes the arrows now.</summary>
    bool TakesArrows { get; }
}
