using System.Numerics;

namespace Loomfall.Desktop.Input;

/// <summary>One thing the pointer or keyboard did, in window pixels.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, string? KeyName = null, float Amount = 0f);
