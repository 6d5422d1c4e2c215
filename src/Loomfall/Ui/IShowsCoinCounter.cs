namespace Loomfall.Ui;

/// <summary>
/// A panel that brings the coin counter in beside it: the panel is fitted below the counter's resting place
/// wherever it would otherwise reach under it, so the counter never covers the panel's close button.
/// </summary>
public interface IShowsCoinCounter;
