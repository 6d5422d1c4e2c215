namespace Loomfall.Engine.Text;

/// <summary>
/// One shaped run of a line: characters [<see cref="Start"/>, Start + <see cref="Length"/>) of the text,
/// one direction and one font, placed <see cref="X"/> pixels from the line's left end.
/// </summary>
public readonly record struct TextLineRun(int Start, int Length, bool RightToLeft, string FontFamily, float X, float Width);
