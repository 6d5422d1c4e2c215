/*
 * Turns the figure geometry of CardAniFigures into one JSON template and wraps it in a package.
 * Build calls Json, which writes a root object with two inactive children: a layer of card images,
 * and a branch holding one child per named anchor list from Lists. Each anchor becomes an object
 * with a position, a rotation and a scale, its numbers passed through Round. The finished text is
 * parsed by TemplateDescription and written out again, so the result has that class's layout
 * rather than the writer's. No state is kept between calls, and Lists asks for the geometry again
 * each time.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Loomfall.Engine.Scene.Templates;
using Loomfall.Forge.Art;

namespace Loomfall.Forge.CardAni;

/// <summary>
/// The celebration's template "CardAni" (package "cardani"): the director, the animation layer "svgAni" with
/// its 52 card images, and under "Anchors" every anchor list of the twelve figures, generated from the
/// outlines and curves of <see cref="CardAniFigures"/>.
/// </summary>
public static class CardAniTemplate
{
    public const string PackageName = "cardani";
    public const string TemplateName = "CardAni";
    /// <summary>
    /// Sets how many card objects Json writes, Card0 to Card51; the anchor lists take their lengths
    /// from CardAniFigures instead.
    /// </summary>
    public const int CardCount = 52;

    /// <summary>A card image's size in layer units, at scale 1 (the card pictures' proportion).</summary>
    public static readonly Vector2 CardSize = new(120f, 182f);

    /// <summary>Every anchor list by object name, in the order the template holds them.</summary>
    public static IReadOnlyList<(string Name, IReadOnlyList<Anchor> Anchors)> Lists()
    {
        // The names become object names under "Anchors" and the list order becomes the child
        // order, so renaming or moving an entry changes the template.
        var lists = new List<(string, IReadOnlyList<Anchor>)>
        {
            ("ButterflyPos", CardAniFigures.Butterfly()),
            ("EiffelTowerPos", CardAniFigures.EiffelTower(landscape: false)),
            ("EiffelTowerPos_L", CardAniFigures.EiffelTower(landscape: true)),
            ("BoatPos", CardAniFigures.Boat()),
            ("MusicNotePos", CardAniFigures.MusicNote()),
            ("BananaPos", CardAniFigures.Banana()),
            ("SnowflakePos", CardAniFigures.Snowflake()),
            ("DiamondPos", CardAniFigures.Diamond()),
            ("BallMovePos", CardAniFigures.BallStart()),
            ("BallMovePath", Points(CardAniFigures.BallPath())),
            ("CircleTurnBigPath", Points(CardAniFigures.BigCircle(), 0.42f)),
        };
        // The group number goes straight onto the name, giving CircleTurnSmallPath0 to
        // CircleTurnSmallPath3; the waves below follow the same pattern.
        for (int g = 0; g < 4; g++)
        {
            lists.Add(("CircleTurnSmallPath" + g, Points(CardAniFigures.SmallCircle(g))));
        }

        for (int g = 0; g < 4; g++)
        {
            lists.Add(("WavePath" + g, Points(CardAniFigures.Wave(g), 0.42f)));
        }

        lists.Add(("FireworksPos", CardAniFigures.Fireworks()));
        lists.Add(("CarPos", CardAniFigures.Car()));
        return lists;
    }

    /// <summary>The package: the template alone (the card faces come from the face packages when a figure plays).</summary>
    public static Package Build()
    {
        // The package gets a single entry, CardAni.json, as UTF-8 bytes without a byte order mark.
        var package = new Package(PackageName);
        package.Add(TemplateName + ".json", Encoding.UTF8.GetBytes(Json()));
        return package;
    }

    /// <summary>The template in canonical form.</summary>
    public static string Json()
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so this block must end, and dispose it, before the stream
        // is read below; otherwise the end of the JSON could be missing.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteString("name", TemplateName);
            w.WritePropertyName("root");
            w.WriteStartObject();
            w.WriteString("name", TemplateName);
            w.WriteStartArray("components");
            w.WriteStartObject();
            w.WriteString("type", "WinAnimtionManage");
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteStartArray("children");

            w.WriteStartObject();
            w.WriteString("name", "svgAni");
            w.WriteBoolean("active", false);
            w.WriteStartArray("children");
            for (int i = 0; i < CardCount; i++)
            {
                w.WriteStartObject();
                w.WriteString("name", "Card" + i.ToString(CultureInfo.InvariantCulture));
                w.WritePropertyName("rect");
                w.WriteStartObject();
                WriteVector(w, "size", CardSize.X, CardSize.Y);
                w.WriteEndObject();
                w.WriteStartArray("components");
                w.WriteStartObject();
                w.WriteString("type", "Image");
                w.WriteBoolean("raycastTarget", false);
                w.WriteEndObject();
                w.WriteEndArray();
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();

            w.WriteStartObject();
            w.WriteString("name", "Anchors");
            w.WriteBoolean("active", false);
            w.WriteStartArray("children");
            foreach ((string name, IReadOnlyList<Anchor> anchors) in Lists())
            {
                w.WriteStartObject();
                w.WriteString("name", name);
                w.WriteStartArray("children");
                for (int i = 0; i < anchors.Count; i++)
                {
                    Anchor a = anchors[i];
                    w.WriteStartObject();
                    // An anchor is named by its index in the list, so the first is "0"; the
                    // invariant culture keeps the text independent of the machine's settings.
                    w.WriteString("name", i.ToString(CultureInfo.InvariantCulture));
                    w.WritePropertyName("rect");
                    w.WriteStartObject();
                    WriteVector(w, "position", a.X, a.Y);
                    // Rotation keeps two decimals, where WriteVector keeps one.
                    w.WriteNumber("rotation", Round(a.Rotation, 2));
                    WriteVector(w, "scale", a.Scale, a.Scale);
                    w.WriteEndObject();
                    w.WriteEndObject();
                }

                w.WriteEndArray();
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();

            // These three calls close, in order, the root's children, the root object and the
            // document; the writer throws if an end call doesn't match what is open.
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndObject();
        }

        return TemplateDescription.Parse(Encoding.UTF8.GetString(stream.ToArray())).ToJson();
    }

    /// <summary>
    /// Path points carry no direction, so the rotation is 0. The spread runs the sequence once into
    /// a list, giving Json the count and index access it needs.
    /// </summary>
    private static List<Anchor> Points(IEnumerable<Vector2> points, float scale = 0.4f) => [.. points.Select(p => new Anchor(p.X, p.Y, 0f, scale))];

    private static void WriteVector(Utf8JsonWriter w, string name, float x, float y)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Round(x, 1));
        w.WriteNumberValue(Round(y, 1));
        w.WriteEndArray();
    }

    /// <summary>
    /// Midpoints go away from zero, so 0.25 at one digit gives 0.3 and -0.25 gives -0.3. A small
    /// negative such as -0.04 rounds to negative zero, which equals 0 and is replaced by plain 0,
    /// keeping "-0" out of the JSON.
    /// </summary>
    private static double Round(float v, int digits)
    {
        double r = Math.Round(v, digits, MidpointRounding.AwayFromZero);
        return r == 0 ? 0 : r;
    }
}
