namespace Loomfall.Desktop.Scripting;

/// <summary>One script line: its verb and arguments, already checked for shape.</summary>
public sealed record ScriptCommand(int Line, ScriptVerb Verb, IReadOnlyList<string> Args)
{
    public double Seconds { get; init; }

    public int Width { get; init; }

    public int Height { get; init; }

    public override string ToString() => $"line {Line}: {Verb} {string.Join(' ', Args)}";
}
