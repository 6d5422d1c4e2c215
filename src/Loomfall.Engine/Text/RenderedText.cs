using System.Numerics;
using Loomfall.Engine.Imaging;

namespace Loomfall.Engine.Text;

/// <summary>
/// A label rasterised by <see cref="TextService.Render"/>: the picture (straight alpha, just large enough
/// for the ink plus a small margin) and where its top-left corner goes, in pixels from the box's top-left
/// corner, x right and y down. The offset may be negative when the text overflows the box.
/// </summary>
public sealed record RenderedText(Picture Picture, Vector2 Offset, TextRenderKey Key);
