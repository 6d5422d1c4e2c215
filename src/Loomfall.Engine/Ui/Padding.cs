namespace Loomfall.Engine.Ui;

/// <summary>Margins inside a layout's rectangle.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static readonly Padding None;
}
