using Loomfall.Engine.Ui;


namespace Loomfall.Themes;

/// <summary>
/// One table background: the picture for the portrait layouts and the one for the landscape layouts.
/// An entry with <paramref name="Loaded"/> false has not been taken out of its package yet.
/// </summary>
public readonly record struct BackgroundSprites(bool Loaded, Sprite? Portrait, Sprite? Landscape);
