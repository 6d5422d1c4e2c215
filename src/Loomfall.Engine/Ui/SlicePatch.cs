using Loomfall.Engine.Scene;

namespace Loomfall.Engine.Ui;

/// <summary>
/// One piece of a sliced image: <see cref="Source"/> is in picture pixels with (X, Y) at its top-left (as
/// <see cref="Sprite.Region"/>), <see cref="Destination"/> in the node's local frame, y up, (X, Y) bottom-left.
/// </summary>
public readonly record struct SlicePatch(RectF Source, RectF Destination);
