namespace Loomfall.Desktop.Cli;

/// <summary>A command line the program cannot act on; the message names the switch and what was wrong.</summary>
public sealed class OptionError(string message) : Exception(message);
