using Loomfall.Engine.Ui;


namespace Loomfall.Guide;

/// <summary>One page of the novice guide: the language key of its text and its picture.</summary>
public readonly record struct GuideInfo(string TextKey, Sprite? Picture);
