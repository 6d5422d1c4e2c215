#pragma warning disable CA1710 // named for what the user sees: an error in the command line, reported and exited on

namespace Loomfall.Desktop.Cli;

/// <summary>A command line the program cannot act on; the message names the switch and what was wrong.</summary>
public sealed class OptionError(string message) : Exception(message);
