using System.Numerics;
using Loomfall.Engine.Imaging;

namespace Loomfall.Engine.Content;

/// <summary>One named picture to pack into a sprite sheet, with its pivot (default centre) and optional frame border.</summary>
public sealed record SheetPicture(string Name, Picture Picture, Vector2? Pivot = null, int[]? Border = null);
