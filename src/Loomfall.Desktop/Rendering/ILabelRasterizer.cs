using System.Numerics;
using Loomfall.Engine.Imaging;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;

namespace Loomfall.Desktop.Rendering;

/// <summary>Turns a label into a picture; the renderer only uploads and places it.</summary>
public interface ILabelRasterizer
{
    /// <summary>Grows when something every label depends on changes (fonts were added), so labels are made again.</summary>
    long Version { get; }

    /// <summary>
    /// Renders <paramref name="text"/> laid out in a box of <paramref name="box"/> pixels. The result's
    /// offset is where the picture's top-left corner sits relative to the box's top-left (y down).
    /// </summary>
    LabelImage Render(string text, float fontSize, bool bold, Color4 color, Vector2 box, TextAlignment align, bool wrap);
}

/// <summary>A rendered label: its picture (null when nothing shows) and where it sits in the box.</summary>
public readonly record struct LabelImage(Picture? Picture, Vector2 Offset);
