namespace Loomfall.Engine.Content;

/// <summary>
/// Packs rectangles into rows ("shelves"), tallest first, left to right. Simple, deterministic and good
/// enough for sheets of similar pictures (card faces, icons).
/// </summary>
public static class ShelfPacker
{
    /// <summary>
    /// Places every size with <paramref name="padding"/> transparent pixels between neighbours.
    /// The atlas width is a power of two near the square root of the area (at most <paramref name="maxWidth"/>,
    /// at least the widest picture); its height is what the shelves need.
    /// </summary>
    /// <returns>The atlas size and one rectangle per input size, in input order.</returns>
    public static (int Width, int Height, PackedRect[] Rects) Pack(IReadOnlyList<(int Width, int Height)> sizes, int padding = 2, int maxWidth = 4096)
    {
        if (sizes.Count == 0)
        {
            return (1, 1, []);
        }

        long area = 0;
        int widest = 0;
        foreach ((int w, int h) in sizes)
        {
            if (w <= 0 || h <= 0)
            {
                throw new ArgumentException($"cannot pack a {w} × {h} picture");
            }

            area += (long)(w + padding) * (h + padding);
            widest = Math.Max(widest, w);
        }

        int width = 64;
        while (width < maxWidth && (long)width * width < area)
        {
            width *= 2;
        }

        width = Math.Max(Math.Min(width, maxWidth), widest);

        int[] order = Enumerable.Range(0, sizes.Count)
            .OrderByDescending(i => sizes[i].Height)
            .ThenByDescending(i => sizes[i].Width)
            .ThenBy(i => i)
            .ToArray();

        var rects = new PackedRect[sizes.Count];
        int x = 0, y = 0, shelf = 0, used = 0, bottom = 0;
        foreach (int i in order)
        {
            (int w, int h) = sizes[i];
            if (x > 0 && x + w > width)
            {
                y += shelf + padding;
                x = 0;
                shelf = 0;
            }

            rects[i] = new PackedRect(x, y, w, h);
            x += w + padding;
            shelf = Math.Max(shelf, h);
            used = Math.Max(used, x - padding);
            bottom = Math.Max(bottom, y + h);
        }

        return (Math.Max(1, used), Math.Max(1, bottom), rects);
    }
}
