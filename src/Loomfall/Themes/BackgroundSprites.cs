using Loomfall.Engine.Ui;

#pragma warning disable IDE1006 // the game's established member names (docs/architecture.md)

namespace Loomfall.Themes;

/// <summary>
/// One table background: the picture for the portrait layouts and the one for the landscape layouts.
/// An entry with <paramref name="load"/> false has not been taken out of its package yet.
/// </summary>
public readonly record struct BackgroundSprites(bool load, Sprite? Portrait, Sprite? Landscape);
