namespace Loomfall.Desktop.Scripting;

/// <summary>A script line that cannot be understood; the message names the line.</summary>
public sealed class ScriptError(string message) : Exception(message);
