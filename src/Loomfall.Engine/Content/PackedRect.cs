namespace Loomfall.Engine.Content;

/// <summary>Where a picture went in an atlas: top-left corner and size in pixels.</summary>
public readonly record struct PackedRect(int X, int Y, int Width, int Height);
