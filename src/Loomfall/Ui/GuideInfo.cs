using Loomfall.Engine.Ui;

#pragma warning disable IDE1006 // the game's established member names (docs/architecture.md)

namespace Loomfall.Ui;

/// <summary>One page of the novice guide: the language key of its text and its picture.</summary>
public readonly record struct GuideInfo(string textKey, Sprite? sprite);
