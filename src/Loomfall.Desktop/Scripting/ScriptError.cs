#pragma warning disable CA1710 // named for what the user sees: an error in the script, reported with its line

namespace Loomfall.Desktop.Scripting;

/// <summary>A script line that cannot be understood; the message names the line.</summary>
public sealed class ScriptError(string message) : Exception(message);
