using System.Text;
using CsCheck;

namespace Loomfall.Testing;

/// <summary>
/// Inputs that readers of outside data meet when a file is damaged, edited by hand or made to hurt: a good file
/// with a few edits (bytes flipped, cut, doubled, digits changed, hostile pieces put in) or something else
/// altogether (empty, one hostile piece, random bytes). Every generator is CsCheck's, so a failing case comes with
/// the seed that makes it again.
/// </summary>
public static class HostileInput
{
    /// <summary>JSON pieces that have broken readers: escapes that make no text, numbers beyond every type, deep nesting, long texts, wrong types.</summary>
    public static IReadOnlyList<string> JsonPieces { get; } =
    [
        "\"\\ud800\"", "\"\\udfff\\ud800\"", "\"a\\udc00\"", "\\ud83d", "1e309", "-1e309", "1e-400", "99999999999999999999999999",
        "-2147483649", "2147483648", "9223372036854775808", "-0", "0.5", "1.0e2", "NaN", "Infinity", "null", "true", "false",
        "[]", "{}", "\"\"", "[null]", "{\"\":null}", "[[[]]]", "\"\\u0000\"", "\"\\\"\"",
        new string('[', 3000) + new string(']', 3000),
        string.Concat(Enumerable.Repeat("{\"a\":", 1500)) + "1" + new string('}', 1500),
        "\"" + new string('x', 100_000) + "\"",
        new string('9', 5000),
        "\u0000", "\uFEFF", "\r\n", "\r", "\t", "\\", "\"", ",", ":", "}", "]", "{", "[", "\u2028", "\uFFFF",
    ];

    /// <summary>Byte pieces that are not UTF-8 text, or are text that tricks a decoder.</summary>
    public static IReadOnlyList<byte[]> BytePieces { get; } =
    [
        [0xFF], [0xFE, 0xFF], [0xC3, 0x28], [0xED, 0xA0, 0x80], [0xEF, 0xBB, 0xBF], [0xF4, 0x90, 0x80, 0x80],
        [0xC0, 0x80], [0x00], [0x80], [0xE2, 0x80, 0xAE], [0xF0, 0x9F, 0x82, 0xA1],
    ];

    /// <summary>A piece to put in: a hostile JSON piece as UTF-8, or a byte piece.</summary>
    public static Gen<byte[]> Piece { get; } = Gen.OneOf(
        Gen.Int[0, JsonPieces.Count - 1].Select(i => Encoding.UTF8.GetBytes(JsonPieces[i])),
        Gen.Int[0, BytePieces.Count - 1].Select(i => BytePieces[i]));

    /// <summary>Content that is nothing like the good file.</summary>
    public static Gen<byte[]> Other { get; } = Gen.OneOf(
        Gen.Const(Array.Empty<byte>()),
        Piece,
        Gen.Byte.Array[1, 300],
        Gen.String[Gen.Char.AlphaNumeric, 0, 50].Select(s => Encoding.UTF8.GetBytes(s)),
        Piece.Array[2, 6].Select(ps => ps.SelectMany(p => p).ToArray()));

    /// <summary>The good bytes with one to four edits.</summary>
    public static Gen<byte[]> Mutated(byte[] good)
    {
        ArgumentNullException.ThrowIfNull(good);
        Gen<Edit> edit = Gen.Select(Gen.Int[0, 7], Gen.Double[0, 1], Gen.Double[0, 1], Gen.Byte, Piece)
            .Select(t => new Edit(t.Item1, t.Item2, t.Item3, t.Item4, t.Item5));
        return edit.Array[1, 4].Select(edits => edits.Aggregate(good, (bytes, e) => e.Apply(bytes)));
    }

    /// <summary>
    /// The good JSON with escapes that make no text ("\ud800" alone, a low half first) put at the start of one to three of
    /// its strings, names and values alike: well-formed, but asking for such a string as text throws.
    /// </summary>
    public static Gen<byte[]> LoneSurrogates(byte[] good)
    {
        ArgumentNullException.ThrowIfNull(good);
        int[] quotes = [.. Enumerable.Range(0, good.Length).Where(i => good[i] == (byte)'"')];
        if (quotes.Length == 0)
        {
            return Gen.Const(Encoding.UTF8.GetBytes("{\"\\ud800\": \"\\udfff\"}"));
        }

        Gen<(int Quote, int Escape)> one = Gen.Select(Gen.Int[0, quotes.Length - 1], Gen.Int[0, LoneEscapes.Count - 1]);
        return one.Array[1, 3].Select(picks =>
        {
            var bytes = new List<byte>(good);
            foreach ((int quote, int escape) in picks.OrderByDescending(p => quotes[p.Quote]))
            {
                bytes.InsertRange(quotes[quote] + 1, Encoding.ASCII.GetBytes(LoneEscapes[escape]));
            }

            return bytes.ToArray();
        });
    }

    /// <summary>The escapes of half a character.</summary>
    public static IReadOnlyList<string> LoneEscapes { get; } = ["\\ud800", "\\udfff", "\\udbff\\u0041", "a\\ud83d"];

    /// <summary>
    /// What stands where a kept file should be: nothing, something that is no file (<see cref="FileShape"/>), or a file
    /// of the good bytes, of damaged ones, or of the good ones with lone surrogates. Null bytes with a shape mean the shape.
    /// </summary>
    public static Gen<(FileShape? Shape, byte[]? Bytes)> InPlaceOf(byte[] good) => Gen.Frequency(
        (2, Gen.Const<(FileShape?, byte[]?)>((null, good))),
        (3, Of(good).Select(b => ((FileShape?)null, (byte[]?)b))),
        (1, LoneSurrogates(good).Select(b => ((FileShape?)null, (byte[]?)b))),
        (3, Gen.Int[0, FileShapes.All.Count - 1].Select(i => ((FileShape?)FileShapes.All[i], (byte[]?)null))));

    /// <summary>Puts what <see cref="InPlaceOf"/> drew at <paramref name="path"/>.</summary>
    public static void Put(string path, (FileShape? Shape, byte[]? Bytes) what)
    {
        if (what.Shape is FileShape shape)
        {
            FileShapes.Make(path, shape);
        }
        else
        {
            FileShapes.Remove(path);
            File.WriteAllBytes(path, what.Bytes ?? []);
        }
    }

    /// <summary>Mostly edits of the good file (what damage looks like), sometimes something else altogether.</summary>
    public static Gen<byte[]> Of(byte[] good) => Gen.Frequency((4, Mutated(good)), (1, Other));

    /// <summary>The same as text, decoded the lenient way a file reader that is handed a string sees it.</summary>
    public static Gen<string> TextOf(string good) => Of(Encoding.UTF8.GetBytes(good)).Select(b => Encoding.UTF8.GetString(b));

    private readonly record struct Edit(int Kind, double At, double Span, byte Value, byte[] Piece)
    {
        public byte[] Apply(byte[] bytes)
        {
            int n = bytes.Length;
            int at = (int)(At * n);
            int span = Math.Max(1, (int)(Span * Math.Min(n, 64)));
            switch (Kind)
            {
                case 0 when n > 0: // one byte changed
                {
                    byte[] b = (byte[])bytes.Clone();
                    b[Math.Min(at, n - 1)] = Value;
                    return b;
                }

                case 1 when n > 0: // a stretch cut out
                    return [.. bytes[..at], .. bytes[Math.Min(n, at + span)..]];
                case 2: // a hostile piece put in
                    return [.. bytes[..at], .. Piece, .. bytes[at..]];
                case 3: // a stretch replaced by a hostile piece
                    return [.. bytes[..at], .. Piece, .. bytes[Math.Min(n, at + span)..]];
                case 4: // cut short, as a full disk or a kill leaves a file
                    return bytes[..at];
                case 5 when n > 0: // a stretch doubled
                    return [.. bytes[..Math.Min(n, at + span)], .. bytes[at..]];
                case 6: // a digit changed: still well-formed, now saying something else
                {
                    byte[] b = (byte[])bytes.Clone();
                    for (int k = 0; k < n; k++)
                    {
                        int i = (at + k) % n;
                        if (b[i] is >= (byte)'0' and <= (byte)'9')
                        {
                            b[i] = (byte)('0' + (Value % 10));
                            break;
                        }
                    }

                    return b;
                }

                default: // a line feed put in or taken out
                {
                    int lf = Array.IndexOf(bytes, (byte)'\n', Math.Min(at, n));
                    return lf >= 0 ? [.. bytes[..lf], .. bytes[(lf + 1)..]] : [.. bytes[..at], (byte)'\n', .. bytes[at..]];
                }
            }
        }
    }
}
