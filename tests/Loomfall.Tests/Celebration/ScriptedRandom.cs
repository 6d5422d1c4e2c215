namespace Loomfall.Tests.Celebration;

/// <summary>A generator whose draws below 12 (the figure) come from a list, noting every bound asked for; other draws give 0 and 0.5.</summary>
internal sealed class ScriptedRandom(params int[] figures) : Random
{
    private int next;

    public List<int> Bounds { get; } = [];

    public override int Next(int maxValue)
    {
        Bounds.Add(maxValue);
        return maxValue == 12 ? figures[next++ % figures.Length] : 0;
    }

    public override double NextDouble() => 0.5;
}
