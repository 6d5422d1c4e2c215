using System.Numerics;
using BenchmarkDotNet.Attributes;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Text;
using Loomfall.Engine.Ui;

namespace Loomfall.Bench;

/// <summary>
/// The text service's costs for one interface label: shaping and breaking a new text (what a label pays
/// once per change), measuring one already laid out (what layout passes pay every time) and rasterising.
/// </summary>
[MemoryDiagnoser]
public class TextBenchmark
{
    private readonly TextService text = new();
    private int counter;

    [Params("Latin", "Arabic", "Devanagari")]
    public string Script { get; set; } = "Latin";

    private string Sample => Script switch
    {
        "Arabic" => "انقل بطاقة إلى فراغ عندما تتبع البطاقة التي على يساره 250",
        "Devanagari" => "किसी पत्ते को खाली जगह में ले जाएँ जब वह बाईं ओर के पत्ते के बाद आता हो",
        _ => "Move a card into a gap when it follows the card on its left 250",
    };

    [GlobalSetup]
    public void Setup() => text.Measure(Sample, 30, false, 400);

    [Benchmark]
    public Vector2 LayoutNewText() => text.Measure(Sample + (counter++ % 100000), 30, false, 400);

    [Benchmark]
    public Vector2 MeasureCached() => text.Measure(Sample, 30, false, 400);

    [Benchmark]
    public int RenderLabel()
    {
        RenderedText r = text.Render(Sample, 30, false, Color4.White, new Vector2(400, 200), TextAlignment.Center, true);
        int w = r.Picture.Width;
        r.Picture.Dispose();
        return w;
    }
}
