/*
 * Gathers bitmaps through Add and turns them into one PNG and its JSON index in Build. Build first
 * fixes a position for each item, then walks that same list twice, once to draw and once to write
 * the index, so picture and index agree. The items refer to the callers' bitmaps, which must stay
 * undisposed until Build has run.
 */
using System.Text.Json;
using SkiaSharp;

namespace Loomfall.Forge.Art;

/// <summary>
/// Packs named pictures into one atlas (shelf packing in insertion order, 2 px apart) and writes the index
/// the game reads: {"sprites":[{"name","x","y","w","h","pivotX","pivotY"}]}, x/y the top-left in pixels.
/// An optional "border" (left, top, right, bottom in pixels) marks the stretchable centre of a frame.
/// </summary>
public sealed class SpriteSheet(int maxWidth = 2048)
{
    private const int Gap = 2;
    private readonly List<Item> items = [];

    public int Count => items.Count;

    public void Add(string name, SKBitmap bitmap, float pivotX = 0.5f, float pivotY = 0.5f, int[]? border = null)
    {
        // The comparison is exact, so names that differ only in case count as two sprites.
        if (items.Any(i => i.Name == name))
        {
            throw new InvalidOperationException($"sprite \"{name}\" added twice");
        }

        items.Add(new Item(name, bitmap, pivotX, pivotY, border));
    }

    public (byte[] Png, byte[] Json) Build()
    {
        var placed = new List<(Item Item, int X, int Y)>();
        int x = 0, y = 0, shelf = 0, width = 0;
        foreach (Item item in items)
        {
            // With maxWidth 1024, ten pictures 96 wide bring x to 980, and the next one wraps
            // because 980 + 96 is 1076. The x > 0 test lets a picture wider than maxWidth stand at
            // the start of a shelf; the atlas then grows past maxWidth.
            if (x > 0 && x + item.Bitmap.Width > maxWidth)
            {
                x = 0;
                y += shelf + Gap;
                shelf = 0;
            }

            placed.Add((item, x, y));
            x += item.Bitmap.Width + Gap;
            shelf = Math.Max(shelf, item.Bitmap.Height);
            width = Math.Max(width, x - Gap);
        }

        int height = y + shelf;
        // With no items both sizes are 0, so the floor of 1 still gives a valid bitmap.
        using var atlas = new SKBitmap(new SKImageInfo(Math.Max(1, width), Math.Max(1, height), SKColorType.Rgba8888, SKAlphaType.Premul));
        atlas.Erase(SKColors.Transparent);
        using (var canvas = new SKCanvas(atlas))
        {
            foreach (var (item, px, py) in placed)
            {
                canvas.DrawBitmap(item.Bitmap, px, py);
            }
        }

        using var stream = new MemoryStream();
        // Disposing the writer at the end of this block flushes it into the stream, which must
        // happen before ToArray reads the bytes.
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartArray("sprites");
            foreach (var (item, px, py) in placed)
            {
                json.WriteStartObject();
                json.WriteString("name", item.Name);
                json.WriteNumber("x", px);
                json.WriteNumber("y", py);
                json.WriteNumber("w", item.Bitmap.Width);
                json.WriteNumber("h", item.Bitmap.Height);
                json.WriteNumber("pivotX", item.PivotX);
                json.WriteNumber("pivotY", item.PivotY);
                if (item.Border != null)
                {
                    json.WriteStartArray("border");
                    foreach (int b in item.Border)
                    {
                        json.WriteNumberValue(b);
                    }

                    json.WriteEndArray();
                }

                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        return (Paint.Png(atlas), stream.ToArray());
    }

    private sealed record Item(string Name, SKBitmap Bitmap, float PivotX, float PivotY, int[]? Border);
}
