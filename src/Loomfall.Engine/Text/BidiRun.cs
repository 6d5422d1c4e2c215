namespace Loomfall.Engine.Text;

/// <summary>
/// A stretch of text of one embedding level: characters [<see cref="Start"/>, Start + <see cref="Length"/>)
/// of the paragraph. Odd levels read right to left.
/// </summary>
public readonly record struct BidiRun(int Start, int Length, byte Level)
{
    public bool IsRightToLeft => (Level & 1) == 1;

    public int End => Start + Length;
}
