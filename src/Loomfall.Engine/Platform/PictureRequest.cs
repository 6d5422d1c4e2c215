using Loomfall.Engine.Imaging;

namespace Loomfall.Engine.Platform;

/// <summary>One request to pick a picture.</summary>
public sealed record PictureRequest(string SaveFileName, int Width, int Height, Action OnPicked, Action<PictureRefusal>? OnRefused = null);
