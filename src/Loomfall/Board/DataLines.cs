namespace Loomfall.Board;

/// <summary>
/// The lines of the game's own data files (level lists, win boards). Files edited on another system come back
/// with a byte-order mark or carriage returns; neither is part of a line, so a deal is read the same either way.
/// </summary>
public static class DataLines
{
    public static string[] Split(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        string[] lines = text.Split('\n');
        if (lines[0].StartsWith('\uFEFF'))
        {
            lines[0] = lines[0][1..];
        }

        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].EndsWith('\r'))
            {
                lines[i] = lines[i][..^1];
            }
        }

        return lines;
    }
}
