namespace Loomfall.Forge.CardAni;

/// <summary>Where one card rests in a figure: a point of the animation layer, a turn about the screen normal (degrees) and a size.</summary>
public readonly record struct Anchor(float X, float Y, float Rotation, float Scale);
