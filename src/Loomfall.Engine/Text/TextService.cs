using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using HarfBuzzSharp;
using Loomfall.Engine.Content;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Imaging;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using SkiaSharp;

namespace Loomfall.Engine.Text;

/// <summary>
/// Shapes, measures, breaks and rasterises labels. Fonts are tried per character in the order they were
/// added (the game's bundled fonts), then the system's default and whatever the system offers for the
/// character; each run of one font and one direction is shaped by HarfBuzz. Lives in the engine so that
/// headless tests measure the same text the window shows; the host only uploads the pictures.
/// </summary>
public sealed class TextService : ITextMeasurer, IDisposable
{
    /// <summary>The largest side of a rendered label's picture, within every graphics card's texture limit.</summary>
    public const int MaxPictureSide = 4096;

    private const int LayoutCacheLimit = 512;
    private const float Epsilon = 0.01f;

    private readonly object gate = new();
    private readonly List<FontFace> registered = [];
    private readonly Queue<(string Name, Func<byte[]?> Read)> pending = new();
    private readonly HashSet<string> fontDigests = [];
    private readonly Dictionary<string, FontFace> systemFaces = [];
    private readonly Dictionary<(int Codepoint, bool Bold), FontFace?> fallbackCache = [];
    private readonly Dictionary<(string Text, float Size, bool Bold, float MaxWidth), TextLayout> layouts = [];
    private readonly FontFace?[] systemPrimary = new FontFace?[2];
    private bool disposed;
    private string? language;

    /// <param name="useSystemFonts">
    /// Also use the system's fonts for characters the added fonts lack. Off, only added fonts are used
    /// (and characters none of them has show as missing glyphs).
    /// </param>
    public TextService(bool useSystemFonts = true)
    {
        UseSystemFonts = useSystemFonts;
    }

    public bool UseSystemFonts { get; }

    /// <summary>
    /// The interface language as a BCP 47 tag ("ja", "zh-Hans"), or null. It picks regional glyph forms:
    /// the system fallback for Han characters and HarfBuzz's language-specific shaping follow it.
    /// </summary>
    public string? Language
    {
        get => language;
        set
        {
            lock (gate)
            {
                if (language != value)
                {
                    language = string.IsNullOrWhiteSpace(value) ? null : value;
                    FontsChanged();
                }
            }
        }
    }

    /// <summary>Grows whenever a font is added, so rendered labels keyed on it are made again.</summary>
    public long FontsVersion { get; private set; } = 1;

    /// <summary>Family names of the added fonts, in fallback order.</summary>
    public IReadOnlyList<string> FontFamilies
    {
        get
        {
            lock (gate)
            {
                return registered.Select(f => f.Family).ToArray();
            }
        }
    }

    /// <summary>Registers the service on a stage as its <see cref="ITextMeasurer"/> and as itself.</summary>
    public static TextService Install(Stage stage, TextService? service = null)
    {
        service ??= stage.GetService<TextService>() ?? new TextService();
        stage.SetService(service);
        stage.SetService<ITextMeasurer>(service);
        return service;
    }

    /// <summary>Adds a font (TrueType/OpenType bytes, for example from the "panelres" package).</summary>
    /// <returns>False (and an error logged) when the bytes are not a font.</returns>
    /// <remarks>
    /// Adding a font that is already there (the same bytes, as when a package is opened again) changes
    /// nothing, so labels are not rendered again for it.
    /// </remarks>
    public bool AddFont(byte[] data, string name = "") => AddFont(data, name, announce: true);

    /// <summary>Whether any font was added, read already or still waiting to be read.</summary>
    public bool HasFonts
    {
        get
        {
            lock (gate)
            {
                return registered.Count > 0 || pending.Count > 0;
            }
        }
    }

    /// <param name="data">The font's TrueType/OpenType bytes.</param>
    /// <param name="name">The font's name for the log.</param>
    /// <param name="announce">
    /// False for a font read for later on demand: what was laid out before it needed none of its characters (the
    /// fonts are read in order, before any later one), so labels and layouts stay good.
    /// </param>
    private bool AddFont(byte[] data, string name, bool announce)
    {
        string digest = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(data));
        lock (gate)
        {
            if (fontDigests.Contains(digest))
            {
                return true;
            }
        }

        SKTypeface? typeface = SKTypeface.FromData(SKData.CreateCopy(data));
        if (typeface == null)
        {
            Log.Error($"font \"{name}\" could not be read");
            return false;
        }

        lock (gate)
        {
            if (!fontDigests.Add(digest))
            {
                typeface.Dispose();
                return true;
            }

            registered.Add(new FontFace(typeface, registered: true));
            if (announce)
            {
                FontsChanged();
            }
        }

        return true;
    }

    /// <summary>
    /// Adds a font that is read only when a character no font read so far has needs it (fonts added this way
    /// are read in the order they were added). A game shown in one script reads that script's fonts alone.
    /// </summary>
    public void AddFontLater(string name, Func<byte[]?> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        lock (gate)
        {
            pending.Enqueue((name, read));
        }
    }

    /// <summary>Fonts added with <see cref="AddFontLater"/> and not read yet.</summary>
    public int PendingFonts
    {
        get
        {
            lock (gate)
            {
                return pending.Count;
            }
        }
    }

    /// <summary>Adds every font of a package (its <c>fonts/</c> items, in name order).</summary>
    /// <returns>How many of them could be read as fonts.</returns>
    public int AddFonts(ResourcePackage package)
    {
        int added = 0;
        foreach ((string item, byte[] data) in package.ReadFonts())
        {
            if (AddFont(data, package.Name + "/" + item))
            {
                added++;
            }
        }

        return added;
    }

    /// <summary>The largest font file read: the biggest CJK font is a fraction of it.</summary>
    public const long MaxFontBytes = 64L << 20;

    /// <summary>Adds a font file (see <see cref="AddFont(byte[], string)"/>).</summary>
    public bool AddFontFile(string path)
    {
        Storage.RegularFileRead read = Storage.RegularFile.Read(path, MaxFontBytes);
        if (read.Data is not byte[] data)
        {
            Log.Error($"font \"{path}\" could not be read: {read.Problem}");
            return false;
        }

        return AddFont(data, Path.GetFileName(path));
    }

    /// <inheritdoc/>
    public Vector2 Measure(string text, float fontSize, bool bold, float maxWidth) => Layout(text, fontSize, bold, maxWidth).Size;

    /// <summary>Distance between two lines' baselines at this size.</summary>
    public float LineHeight(float fontSize, bool bold = false)
    {
        lock (gate)
        {
            return Metrics(fontSize, bold).LineHeight;
        }
    }

    /// <summary>Shapes and breaks <paramref name="text"/>; <paramref name="maxWidth"/> ≤ 0 breaks only at line feeds.</summary>
    public TextLayout Layout(string text, float fontSize, bool bold, float maxWidth)
    {
        text ??= string.Empty;
        if (!(fontSize > 0))
        {
            fontSize = 1;
        }

        if (!(maxWidth > 0))
        {
            maxWidth = 0;
        }

        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            var key = (text, fontSize, bold, maxWidth);
            if (layouts.TryGetValue(key, out TextLayout? cached))
            {
                return cached;
            }

            TextLayout layout = Build(text, fontSize, bold, maxWidth);
            if (layouts.Count >= LayoutCacheLimit)
            {
                layouts.Clear();
            }

            layouts[key] = layout;
            return layout;
        }
    }

    /// <summary>How many characters of <paramref name="text"/> no available font can draw (they show as boxes).</summary>
    public int MissingGlyphs(string text, bool bold = false)
    {
        lock (gate)
        {
            int missing = 0;
            for (int i = 0; i < text.Length;)
            {
                (Rune rune, int used) = RuneAt(text, i);
                UnicodeCategory cat = Rune.GetUnicodeCategory(rune);
                if (!Rune.IsWhiteSpace(rune) && cat != UnicodeCategory.Format && cat != UnicodeCategory.Control
                    && !PickFace(rune.Value, cat, bold, null).HasGlyph(rune.Value))
                {
                    missing++;
                }

                i += used;
            }

            return missing;
        }
    }

    /// <summary>The key a label rendered with these arguments gets (see <see cref="TextRenderKey"/>).</summary>
    public TextRenderKey KeyFor(string text, float fontSize, bool bold, Color4 color, Vector2 box, TextAlignment align, bool wrap) =>
        new(text ?? string.Empty, fontSize, bold, color, box, align, wrap, FontsVersion);

    /// <summary>
    /// Rasterises a label laid out in a box of <paramref name="box"/> pixels: lines broken at the box width
    /// when <paramref name="wrap"/>, the block and each line placed by <paramref name="align"/>. The picture
    /// holds the text in <paramref name="color"/> with anti-aliased straight alpha.
    /// </summary>
    public RenderedText Render(string text, float fontSize, bool bold, Color4 color, Vector2 box, TextAlignment align, bool wrap)
    {
        TextRenderKey key = KeyFor(text, fontSize, bold, color, box, align, wrap);
        TextLayout layout = Layout(key.Text, fontSize, bold, wrap ? box.X : 0);
        int pad = (int)MathF.Ceiling(layout.FontSize * 0.3f) + 2;

        // A runaway text (a language file's slip) would ask for a picture of millions of pixels a side, which no
        // allocator or graphics card gives; what lies past the largest picture is not drawn.
        int width = (int)Math.Min(MathF.Ceiling(layout.Size.X) + (2 * pad), MaxPictureSide);
        int height = (int)Math.Min(MathF.Ceiling(layout.Size.Y) + (2 * pad), MaxPictureSide);
        (float hx, float vy) = align.Fractions();
        float blockX = MathF.Round((box.X - layout.Size.X) * hx);
        float blockY = MathF.Round((box.Y - layout.Size.Y) * vy);

        using var coverage = new SKBitmap(new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul));
        coverage.Erase(SKColors.Transparent);
        lock (gate)
        {
            using var canvas = new SKCanvas(coverage);
            using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
            int drawn = (int)Math.Min(layout.Lines.Count, Math.Ceiling(height / Math.Max(layout.LineHeight, 1f)) + 1);
            for (int i = 0; i < drawn; i++)
            {
                TextLine line = layout.Lines[i];
                float x = pad + ((layout.Size.X - line.Width) * hx);
                float baseline = pad + (i * layout.LineHeight) + layout.Ascent;
                foreach (GlyphRun run in line.Glyphs)
                {
                    DrawRun(canvas, paint, run, layout.FontSize, x, baseline);
                }
            }

            canvas.Flush();
        }

        // Straight alpha: every pixel carries the colour itself; coverage only sets its alpha, so edges
        // never darken when the host blends.
        var output = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        int alpha = (int)MathF.Round(Math.Clamp(color.A, 0f, 1f) * 255f);
        uint rgb = ToByte(color.R) | ((uint)ToByte(color.G) << 8) | ((uint)ToByte(color.B) << 16);
        ReadOnlySpan<byte> cover = coverage.GetPixelSpan();
        Span<byte> outBytes = output.GetPixelSpan();
        int coverRow = coverage.RowBytes;
        int outRow = output.RowBytes;
        for (int y = 0; y < height; y++)
        {
            ReadOnlySpan<byte> src = cover.Slice(y * coverRow, width);
            Span<uint> dst = MemoryMarshal.Cast<byte, uint>(outBytes.Slice(y * outRow, width * 4));
            for (int x = 0; x < width; x++)
            {
                uint a = (uint)(((src[x] * alpha) + 127) / 255);
                dst[x] = BitConverter.IsLittleEndian
                    ? rgb | (a << 24)
                    : System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(rgb | (a << 24));
            }
        }

        output.NotifyPixelsChanged();
        var picture = new Picture(output, "text");
        return new RenderedText(picture, new Vector2(blockX - pad, blockY - pad), key);
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }

            disposed = true;
            layouts.Clear();
            foreach (FontFace face in registered.Concat(systemFaces.Values).Distinct())
            {
                face.Dispose();
            }

            registered.Clear();
            systemFaces.Clear();
            fallbackCache.Clear();
        }
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    private static void DrawRun(SKCanvas canvas, SKPaint paint, GlyphRun run, float size, float x, float baseline)
    {
        if (run.Glyphs.Length == 0)
        {
            return;
        }

        using var font = new SKFont(run.Face.Typeface, size)
        {
            Subpixel = true,
            Edging = SKFontEdging.Antialias,
            Hinting = SKFontHinting.None,
            Embolden = run.FakeBold,
        };
        using var builder = new SKTextBlobBuilder();
        SKPositionedRunBuffer buffer = builder.AllocatePositionedRun(font, run.Glyphs.Length);
        buffer.SetGlyphs(run.Glyphs);
        buffer.SetPositions(run.Positions);
        using SKTextBlob? blob = builder.Build();
        if (blob != null)
        {
            canvas.DrawText(blob, x, baseline, paint);
        }
    }

    private static (Rune Rune, int Used) RuneAt(string text, int index) =>
        Rune.DecodeFromUtf16(text.AsSpan(index), out Rune rune, out int used) == System.Buffers.OperationStatus.Done
            ? (rune, used)
            : (Rune.ReplacementChar, 1);

    private static bool IsContinuation(int cp, UnicodeCategory cat) =>
        cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark
            or UnicodeCategory.Format
        || cp is >= 0xFE00 and <= 0xFE0F or >= 0xE0100 and <= 0xE01EF or >= 0x1F3FB and <= 0x1F3FF;

    private static bool IsCommon(UnicodeCategory cat) =>
        cat is not (UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
            or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.OtherSymbol);

    private void FontsChanged()
    {
        FontsVersion++;
        layouts.Clear();
        fallbackCache.Clear();
    }

    /// <summary>
    /// Line height and ascent: the largest of the fonts the text uses, so tall scripts get room; text that
    /// uses none (empty) takes the font Latin letters would use.
    /// </summary>
    private (float LineHeight, float Ascent) Metrics(float size, bool bold, IEnumerable<FontFace>? used = null)
    {
        float ascent = 0;
        float descent = 0;
        float leading = 0;
        bool any = false;
        foreach (FontFace face in used ?? [])
        {
            using var font = new SKFont(face.Typeface, size);
            SKFontMetrics m = font.Metrics;
            ascent = Math.Max(ascent, -m.Ascent);
            descent = Math.Max(descent, m.Descent);
            leading = Math.Max(leading, m.Leading);
            any = true;
        }

        if (!any)
        {
            FontFace? latin = PickFace('x', UnicodeCategory.LowercaseLetter, bold, null);
            if (latin != null)
            {
                using var font = new SKFont(latin.Typeface, size);
                SKFontMetrics m = font.Metrics;
                ascent = -m.Ascent;
                descent = m.Descent;
                leading = m.Leading;
            }
        }

        float lineHeight = ascent + descent + leading;
        if (!(lineHeight > 0) || !(ascent > 0))
        {
            return (size * 1.2f, size * 0.9f);
        }

        return (lineHeight, ascent);
    }

    private FontFace? SystemPrimary(bool bold)
    {
        if (!UseSystemFonts && registered.Count > 0)
        {
            return null;
        }

        int slot = bold ? 1 : 0;
        if (systemPrimary[slot] == null)
        {
            SKTypeface typeface = SKTypeface.FromFamilyName(null, bold ? SKFontStyle.Bold : SKFontStyle.Normal) ?? SKTypeface.Default;
            systemPrimary[slot] = SystemFace(typeface);
        }

        return systemPrimary[slot];
    }

    private FontFace SystemFace(SKTypeface typeface)
    {
        string id = FormattableString.Invariant($"{typeface.FamilyName}|{typeface.FontWeight}|{typeface.FontWidth}|{(int)typeface.FontSlant}");
        if (!systemFaces.TryGetValue(id, out FontFace? face))
        {
            face = new FontFace(typeface, registered: false);
            systemFaces[id] = face;
        }
        return face;
    }

    private FontFace PickFace(int cp, UnicodeCategory cat, bool bold, FontFace? previous)
    {
        if (previous != null && (IsContinuation(cp, cat) || IsCommon(cat)) && previous.HasGlyph(cp))
        {
            return previous;
        }

        if (previous != null && IsContinuation(cp, cat))
        {
            // A mark the font of its base lacks: keep the cluster together rather than split its shaping.
            return previous;
        }

        foreach (FontFace face in registered)
        {
            if (face.IsBold == bold && face.HasGlyph(cp))
            {
                return face;
            }
        }

        while (TakePending() is FontFace read)
        {
            if (read.IsBold == bold && read.HasGlyph(cp))
            {
                return read;
            }
        }

        foreach (FontFace face in registered)
        {
            if (face.IsBold != bold && face.HasGlyph(cp))
            {
                return face;
            }
        }

        if (UseSystemFonts || registered.Count == 0)
        {
            FontFace? primary = SystemPrimary(bold);
            if (primary != null && primary.HasGlyph(cp))
            {
                return primary;
            }
        }

        if (UseSystemFonts)
        {
            if (!fallbackCache.TryGetValue((cp, bold), out FontFace? found))
            {
                SKTypeface? match = SKFontManager.Default.MatchCharacter(
                    null, bold ? SKFontStyle.Bold : SKFontStyle.Normal, language == null ? null : [language], cp);
                found = match == null ? null : SystemFace(match);
                if (found != null && !found.HasGlyph(cp))
                {
                    found = null;
                }

                fallbackCache[(cp, bold)] = found;
            }

            if (found != null)
            {
                return found;
            }
        }

        return previous ?? registered.FirstOrDefault(f => f.IsBold == bold) ?? registered.FirstOrDefault() ?? SystemPrimary(bold)!;
    }

    /// <summary>Reads the next font added for later; null when none is left.</summary>
    private FontFace? TakePending()
    {
        lock (gate)
        {
            while (pending.Count > 0)
            {
                (string name, Func<byte[]?> read) = pending.Dequeue();
                byte[]? data = null;
                try
                {
                    data = read();
                }
                catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
                {
                    Log.Error($"font \"{name}\" could not be read: {e.Message}");
                }

                int before = registered.Count;
                if (data != null && AddFont(data, name, announce: false) && registered.Count > before)
                {
                    return registered[^1];
                }
            }

            return null;
        }
    }

    private TextLayout Build(string text, float size, bool bold, float maxWidth)
    {
        var lines = new List<TextLine>();
        var used = new HashSet<FontFace>();
        int glyphCount = 0;
        int start = 0;
        while (true)
        {
            int lf = text.IndexOf('\n', start);
            int end = lf < 0 ? text.Length : lf;
            int length = end - start;
            if (length > 0 && text[end - 1] == '\r')
            {
                length--;
            }

            LayoutParagraph(text, start, length, size, bold, maxWidth, lines, used, ref glyphCount);
            if (lf < 0)
            {
                break;
            }

            start = lf + 1;
        }

        (float lineHeight, float ascent) = Metrics(size, bold, used);
        return new TextLayout(text, size, lineHeight, ascent, lines, glyphCount);
    }

    private void LayoutParagraph(string text, int offset, int length, float size, bool bold, float maxWidth, List<TextLine> lines, HashSet<FontFace> usedFaces, ref int glyphCount)
    {
        if (length == 0)
        {
            lines.Add(new TextLine(offset, 0, 0, [], []));
            return;
        }

        // Tabs and other control characters have no glyph in most fonts; they show as spaces, one for one,
        // so character positions stay those of the text.
        string para = string.Create(length, (text, offset), static (span, state) =>
        {
            state.text.AsSpan(state.offset, span.Length).CopyTo(span);
            for (int i = 0; i < span.Length; i++)
            {
                if (char.IsControl(span[i]))
                {
                    span[i] = ' ';
                }
            }
        });
        byte[] levels = Bidi.ResolveLevels(para, out _);

        // One font per character: letters first, each cluster's marks with their base; then digits, spaces and
        // punctuation join the font before them (or after them, at the start) when it has them, so runs stay whole.
        var faces = new FontFace?[length];
        FontFace? previous = null;
        for (int i = 0; i < length;)
        {
            (Rune rune, int used) = RuneAt(para, i);
            UnicodeCategory cat = Rune.GetUnicodeCategory(rune);
            if (!IsCommon(cat) || (previous != null && IsContinuation(rune.Value, cat)))
            {
                previous = PickFace(rune.Value, cat, bold, previous);
                for (int j = 0; j < used; j++)
                {
                    faces[i + j] = previous;
                }
            }

            i += used;
        }

        for (int i = 0; i < length;)
        {
            (Rune rune, int used) = RuneAt(para, i);
            if (faces[i] == null)
            {
                FontFace? before = i > 0 ? faces[i - 1] : null;
                FontFace? after = null;
                for (int k = i + used; k < length && before == null; k++)
                {
                    if (faces[k] != null)
                    {
                        after = faces[k];
                        break;
                    }
                }

                FontFace? neighbour = before ?? after;
                FontFace face = neighbour != null && neighbour.HasGlyph(rune.Value)
                    ? neighbour
                    : PickFace(rune.Value, Rune.GetUnicodeCategory(rune), bold, null);
                for (int j = 0; j < used; j++)
                {
                    faces[i + j] = face;
                }
            }

            i += used;
        }

        // Items: stretches of one level and one font, shaped alone.
        var items = new List<ShapedItem>();
        var advances = new float[length];

        // Where a shaped cluster starts: a line may only end there, or a conjunct or ligature would be torn apart.
        var clusterStart = new bool[length + 1];
        clusterStart[0] = true;
        clusterStart[length] = true;
        for (int i = 0; i < length;)
        {
            int j = i + 1;
            while (j < length && levels[j] == levels[i] && ReferenceEquals(faces[j], faces[i]))
            {
                j++;
            }

            FontFace itemFace = faces[i]!;
            ShapedItem item = Shape(para, i, j - i, levels[i], itemFace, bold && !itemFace.IsBold, size);
            clusterStart[i] = true;
            for (int g = 0; g < item.Clusters.Length; g++)
            {
                advances[item.Clusters[g]] += item.Advances[g];
                clusterStart[item.Clusters[g]] = true;
            }

            glyphCount += item.Clusters.Length;
            usedFaces.Add(itemFace);
            items.Add(item);
            i = j;
        }

        var prefix = new float[length + 1];
        for (int i = 0; i < length; i++)
        {
            prefix[i + 1] = prefix[i] + advances[i];
        }

        foreach ((int s, int visibleEnd) in BreakLines(para, prefix, clusterStart, maxWidth))
        {
            lines.Add(BuildLine(items, offset, s, visibleEnd, prefix));
        }
    }

    private static List<(int Start, int VisibleEnd)> BreakLines(string para, float[] prefix, bool[] clusterStart, float maxWidth)
    {
        int n = para.Length;
        var result = new List<(int, int)>();
        int Trim(int s, int e)
        {
            while (e > s && LineBreaking.IsSpace(para[e - 1]))
            {
                e--;
            }

            return e;
        }

        float Width(int s, int e) => prefix[e] - prefix[s];

        if (maxWidth <= 0)
        {
            result.Add((0, Trim(0, n)));
            return result;
        }

        var bounds = new List<int> { 0 };
        for (int i = 1; i < n; i++)
        {
            if (clusterStart[i] && LineBreaking.CanBreakBefore(para, i))
            {
                bounds.Add(i);
            }
        }

        bounds.Add(n);
        int lineStart = 0;
        for (int k = 0; k + 1 < bounds.Count; k++)
        {
            int a = bounds[k];
            int b = bounds[k + 1];
            int visible = Trim(a, b);
            if (a != lineStart && Width(lineStart, visible) > maxWidth + Epsilon)
            {
                result.Add((lineStart, Trim(lineStart, a)));
                lineStart = a;
            }

            if (a == lineStart && Width(a, visible) > maxWidth + Epsilon)
            {
                // Longer than a line: cut between grapheme clusters (how Thai, with no spaces, breaks too).
                int pieceStart = a;
                for (int g = a; g < visible;)
                {
                    int next = Math.Min(g + Math.Max(1, StringInfo.GetNextTextElementLength(para, g)), visible);
                    while (next < visible && !clusterStart[next])
                    {
                        next++;
                    }

                    if (g > pieceStart && Width(pieceStart, next) > maxWidth + Epsilon)
                    {
                        result.Add((pieceStart, g));
                        pieceStart = g;
                    }

                    g = next;
                }

                lineStart = pieceStart;
            }
        }

        result.Add((lineStart, Trim(lineStart, n)));
        return result;
    }

    /// <summary>Glyphs looked at while building lines since the service was made: a long paragraph must cost about one look per glyph, not one per glyph and line.</summary>
    internal long LineGlyphVisits { get; private set; }

    private TextLine BuildLine(List<ShapedItem> items, int offset, int start, int end, float[] prefix)
    {
        // Items lie in text order, one after another: only those the line overlaps are looked at.
        var pieces = new List<(ShapedItem Item, int Start, int End)>();
        for (int k = FirstItemEndingAfter(items, start); k < items.Count && items[k].Start < end; k++)
        {
            ShapedItem item = items[k];
            int s = Math.Max(item.Start, start);
            int e = Math.Min(item.Start + item.Length, end);
            if (s < e)
            {
                pieces.Add((item, s, e));
            }
        }

        Bidi.ReorderVisually(pieces, p => p.Item.Level);
        var runs = new List<TextLineRun>(pieces.Count);
        var glyphRuns = new List<GlyphRun>(pieces.Count);
        float x = 0;
        foreach ((ShapedItem item, int s, int e) in pieces)
        {
            var glyphs = new List<ushort>();
            var positions = new List<SKPoint>();
            float runX = x;
            (int from, int to) = item.GlyphsOf(s, e);
            LineGlyphVisits += to - from;
            for (int g = from; g < to; g++)
            {
                int c = item.Clusters[g];
                if (c < s || c >= e)
                {
                    continue;
                }

                glyphs.Add(item.Glyphs[g]);
                positions.Add(new SKPoint(x + item.OffsetsX[g], -item.OffsetsY[g]));
                x += item.Advances[g];
            }

            runs.Add(new TextLineRun(offset + s, e - s, (item.Level & 1) == 1, item.Face.Family, runX, x - runX));
            glyphRuns.Add(new GlyphRun(item.Face, item.FakeBold, glyphs.ToArray(), positions.ToArray()));
        }

        return new TextLine(offset + start, end - start, prefix[end] - prefix[start], runs, glyphRuns);
    }

    private static int FirstItemEndingAfter(List<ShapedItem> items, int start)
    {
        int lo = 0, hi = items.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (items[mid].Start + items[mid].Length <= start)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    private ShapedItem Shape(string para, int start, int length, byte level, FontFace face, bool fakeBold, float size)
    {
        using var buffer = new HarfBuzzSharp.Buffer();
        buffer.AddUtf16(para, start, length);
        buffer.Direction = (level & 1) == 1 ? Direction.RightToLeft : Direction.LeftToRight;
        if (language != null)
        {
            buffer.Language = new HarfBuzzSharp.Language(language);
        }

        buffer.GuessSegmentProperties();
        face.Font.Shape(buffer);
        GlyphInfo[] infos = buffer.GlyphInfos;
        GlyphPosition[] positions = buffer.GlyphPositions;
        float scale = size / face.UnitsPerEm;
        int count = infos.Length;
        var item = new ShapedItem(start, length, level, face, fakeBold, count);
        for (int i = 0; i < count; i++)
        {
            item.Glyphs[i] = (ushort)infos[i].Codepoint;
            item.Clusters[i] = Math.Clamp((int)infos[i].Cluster, start, start + length - 1);
            item.Advances[i] = positions[i].XAdvance * scale;
            item.OffsetsX[i] = positions[i].XOffset * scale;
            item.OffsetsY[i] = positions[i].YOffset * scale;
        }

        item.FindOrder();
        return item;
    }

    private sealed class ShapedItem(int start, int length, byte level, FontFace face, bool fakeBold, int count)
    {
        public int Start { get; } = start;

        public int Length { get; } = length;

        public byte Level { get; } = level;

        public FontFace Face { get; } = face;

        public bool FakeBold { get; } = fakeBold;

        public ushort[] Glyphs { get; } = new ushort[count];

        public int[] Clusters { get; } = new int[count];

        public float[] Advances { get; } = new float[count];

        public float[] OffsetsX { get; } = new float[count];

        public float[] OffsetsY { get; } = new float[count];

        /// <summary>+1 when the clusters never fall along the glyphs, −1 when they never rise, 0 otherwise.</summary>
        public int Order { get; private set; }

        public void FindOrder()
        {
            bool rises = true, falls = true;
            for (int g = 1; g < Clusters.Length; g++)
            {
                rises &= Clusters[g] >= Clusters[g - 1];
                falls &= Clusters[g] <= Clusters[g - 1];
            }

            Order = rises ? 1 : falls ? -1 : 0;
        }

        /// <summary>
        /// The glyphs whose clusters lie in [<paramref name="s"/>, <paramref name="e"/>): one stretch, found by
        /// halving, since the shaper keeps clusters in order (rising left to right, falling right to left). A
        /// shaping out of order gives every glyph, to be filtered by the caller.
        /// </summary>
        public (int From, int To) GlyphsOf(int s, int e) => Order switch
        {
            1 => (FirstWhere(c => c >= s), FirstWhere(c => c >= e)),
            -1 => (FirstWhere(c => c < e), FirstWhere(c => c < s)),
            _ => (0, Clusters.Length),
        };

        private int FirstWhere(Func<int, bool> holds)
        {
            int lo = 0, hi = Clusters.Length;
            while (lo < hi)
            {
                int mid = (lo + hi) >>> 1;
                if (holds(Clusters[mid]))
                {
                    hi = mid;
                }
                else
                {
                    lo = mid + 1;
                }
            }

            return lo;
        }
    }
}
