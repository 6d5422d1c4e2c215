using System.Text;
using BenchmarkDotNet.Attributes;
using Loomfall.Engine.Text;

namespace Loomfall.Bench;

/// <summary>
/// One paragraph of many wrapped lines (a runaway text in a language file): the cost should grow with the text's
/// length, not with its square.
/// </summary>
[MemoryDiagnoser]
public class LongParagraphBenchmark
{
    private readonly TextService text = new();
    private string paragraph = string.Empty;
    private int counter;

    [Params(16 * 1024, 256 * 1024, 1024 * 1024)]
    public int Characters { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var sb = new StringBuilder(Characters);
        while (sb.Length < Characters)
        {
            sb.Append("Move a card into a gap when it follows the card on its left. ");
        }

        paragraph = sb.ToString(0, Characters);
    }

    /// <summary>A new text each time (the service keeps laid-out texts), so every call shapes and breaks it.</summary>
    [Benchmark]
    public int LayOut() => text.Layout(paragraph + (counter++ % 100000), 20, false, 400).Lines.Count;
}
