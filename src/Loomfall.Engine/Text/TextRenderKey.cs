using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;

namespace Loomfall.Engine.Text;

/// <summary>
/// Everything a rendered label depends on. A host keeps the key with its texture and renders again only
/// when the key of the label differs (text, size, weight, colour, box, alignment, wrapping or the fonts).
/// </summary>
public readonly record struct TextRenderKey(
    string Text,
    float FontSize,
    bool Bold,
    Color4 Color,
    Vector2 Box,
    TextAlignment Alignment,
    bool Wrap,
    long FontsVersion);
