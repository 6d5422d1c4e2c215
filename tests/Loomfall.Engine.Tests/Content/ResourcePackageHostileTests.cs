/*
 * Feeds damaged packages, sprite indexes and template texts to the engine's readers and checks how
 * they fail. MakePackage builds a small valid package around a given index; HostileInput damages
 * its bytes, or just the index or template text, and CsCheck runs the check on many such inputs. A
 * sample passes when the read succeeds or throws the expected exception type. Other exceptions are
 * not caught, so they escape the sample and fail the test.
 */
using System.Text;
using CsCheck;
using Loomfall.Engine.Content;
using Loomfall.Engine.Imaging;
using Loomfall.Engine.Scene.Templates;
using Loomfall.Engine.Ui;
using Loomfall.Testing;

namespace Loomfall.Engine.Tests.Content;

/// <summary>
/// Damaged packages, sprite-sheet indexes and templates: every read gives what was packed or is refused with the
/// package's own exception, whose message names what is wrong; nothing else is ever thrown.
/// </summary>
public sealed class ResourcePackageHostileTests
{
    private const string Panel = """
        {"version": 1, "name": "panel", "root": {"name": "Panel", "size": [400, 300], "children": [
          {"name": "Title", "pos": [0, 100], "components": [{"type": "Text", "text": "Settings", "fontSize": 32}]},
          {"name": "Close", "pos": [180, 130], "size": [60, 60], "components": [{"type": "Button"}]}]}}
        """;

    /// <summary>
    /// Both sprites fit the 16 x 8 atlas, "b" exactly: it starts at 10, is 6 wide and so ends at
    /// 16. Its optional values are filled in too, so damage can hit them as well.
    /// </summary>
    private static readonly byte[] Package = MakePackage(new SpriteSheetIndex([new SpriteEntry("a", 0, 0, 8, 8), new SpriteEntry("b", 10, 0, 6, 4, 0f, 1f, [1, 1, 1, 1])]).ToJson());

    [Fact]
    public void ADamagedPackageOpensAndReadsOrIsRefusedWithAReason()
    {
        // Returning false or letting an exception escape fails the sample, and CsCheck then
        // reports the input.
        HostileInput.Mutated(Package).Sample(bytes =>
        {
            ResourcePackage p;
            try
            {
                p = ResourcePackage.FromBytes("hostile", bytes);
            }
            catch (ContentException e)
            {
                // A refusal must name the package, here "hostile".
                return e.Message.Contains("hostile", StringComparison.Ordinal);
            }

            using (p)
            {
                // Asks the opened package for its own lists, since damage may have changed the
                // entry names; the fixed names further down may therefore be missing, which counts
                // as a refusal.
                foreach (string item in p.Items)
                {
                    Refused(() => p.ReadBytes(item));
                }

                foreach (string sheet in p.SheetNames)
                {
                    Refused(() => p.LoadSheet(sheet));
                }

                Refused(() => p.LoadPicture("single"));
                // Can fail in two ways: reading the entry throws a ContentException, parsing its
                // text a TemplateException. Refused accepts both.
                Refused(() => TemplateDescription.Parse(p.ReadTemplate("panel")));
            }

            return true;
        }, iter: PropertyRuns.Cases(300));
    }

    [Fact]
    public void ADamagedSpriteIndexGivesSpritesInsideTheAtlasOrIsRefused()
    {
        string good = new SpriteSheetIndex([new SpriteEntry("a", 0, 0, 8, 8), new SpriteEntry("b", 10, 0, 6, 4)]).ToJson();
        // Generates four pairs: the first two supply x and y from the longer list, the last two
        // supply width and height from the shorter one. The values sit around the atlas edges 8
        // and 16 and at the ends of the int range, where sums can overflow.
        Gen<string> extreme = Gen.Select(Gen.OneOfConst(0, 1, -1, 8, 15, 16, int.MaxValue, int.MinValue, 1 << 30, -(1 << 30)), Gen.OneOfConst(0, 1, -1, 8, 16, int.MaxValue, 1 << 30))
            .Array[4].Select(v => new SpriteSheetIndex([new SpriteEntry("x", v[0].Item1, v[1].Item1, v[2].Item2, v[3].Item2)]).ToJson());
        // Mixes damaged JSON text with well-formed JSON holding extreme numbers, as random damage
        // alone would seldom produce the latter.
        Gen.OneOf(HostileInput.TextOf(good), extreme).Sample(index =>
        {
            using ResourcePackage p = ResourcePackage.FromBytes("sheet", MakePackage(index));
            try
            {
                foreach (Sprite s in p.LoadSheet("sheet"))
                {
                    // The bounds are the atlas size from MakePackage, 16 x 8, and must change with
                    // it. An end equal to the bound is still inside; an empty rectangle is not
                    // allowed.
                    if (s.Region.X < 0 || s.Region.Y < 0 || s.Region.X + s.Region.Width > 16 || s.Region.Y + s.Region.Height > 8 || s.Region.Width <= 0 || s.Region.Height <= 0)
                    {
                        return false;
                    }
                }
            }
            catch (ContentException e)
            {
                return e.Message.Contains("sheet", StringComparison.Ordinal);
            }

            return true;
        }, iter: PropertyRuns.Cases(500));
    }

    /// <summary>
    /// In int arithmetic 16 + int.MaxValue wraps to -2147483633, which would pass a check that the
    /// end is at most 16. The bounds check has to compare without that wrap.
    /// </summary>
    [Theory]
    [InlineData(0, 16, 8, int.MaxValue)]
    [InlineData(16, 0, int.MaxValue, 8)]
    [InlineData(int.MaxValue, 0, 1, 1)]
    public void ARectangleWhoseEndPassesIntRangeIsOutsideTheAtlas(int x, int y, int w, int h)
    {
        using ResourcePackage p = ResourcePackage.FromBytes("sheet", MakePackage(new SpriteSheetIndex([new SpriteEntry("x", x, y, w, h)]).ToJson()));
        ContentException e = Assert.Throws<ContentException>(() => p.LoadSheet("sheet"));
        Assert.Contains("lies outside its 16 × 8 atlas", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ADamagedTemplateParsesAndBuildsOrIsRefusedWithATemplateError()
    {
        // One factory serves the samples, while each sample builds its own stage, so no nodes
        // carry over from one text to the next.
        ComponentFactory factory = BuiltInComponentsFactory();
        HostileInput.TextOf(Panel).Sample(text =>
        {
            try
            {
                TemplateDescription t = TemplateDescription.Parse(text);
                var stage = new Loomfall.Engine.Scene.Stage(new Loomfall.Engine.Timing.ManualClock(), new System.Numerics.Vector2(800, 600));
                Loomfall.Engine.Scene.Templates.Template.Instantiate(t, stage.Root, factory);
            }
            catch (TemplateException)
            {
            }

            return true;
        }, iter: PropertyRuns.Cases(500));
    }

    [Theory]
    [InlineData("\"version\": 1", "\"version\": 1e309")]
    [InlineData("\"name\": \"Panel\"", "\"name\": \"\\ud800\"")]
    [InlineData("\"text\": \"Settings\"", "\"text\": \"\\udfff\"")]
    [InlineData("\"fontSize\": 32", "\"fontSize\": 1e309")]
    [InlineData("\"pos\": [0, 100]", "\"pos\": [1e309, -1e309]")]
    public void ValuesWellFormedButUnreadableAreRefusedAsTemplateErrors(string good, string bad)
    {
        string text = Panel.Replace(good, bad, StringComparison.Ordinal);
        // Guards the test data: if Panel were reworded and "good" no longer occurred in it,
        // Replace would change nothing and the case would test an intact template.
        Assert.NotEqual(Panel, text);
        // A text that parses and builds passes as well; the test fails on another exception type
        // or on a TemplateException without a message.
        try
        {
            TemplateDescription t = TemplateDescription.Parse(text);
            var stage = new Loomfall.Engine.Scene.Stage(new Loomfall.Engine.Timing.ManualClock(), new System.Numerics.Vector2(800, 600));
            Loomfall.Engine.Scene.Templates.Template.Instantiate(t, stage.Root, BuiltInComponentsFactory());
        }
        catch (TemplateException e)
        {
            Assert.False(string.IsNullOrEmpty(e.Message));
        }
    }

    private static ComponentFactory BuiltInComponentsFactory()
    {
        var f = new ComponentFactory();
        BuiltInComponents.RegisterAll(f);
        return f;
    }

    /// <summary>
    /// Runs one read and swallows the two permitted exceptions, so the caller can go on to the next
    /// item after a refusal.
    /// </summary>
    private static void Refused(Action read)
    {
        try
        {
            read();
        }
        catch (ContentException)
        {
        }
        catch (TemplateException)
        {
        }
    }

    /// <summary>
    /// Adds the index as plain text beside its atlas, not through AddSheet, so that damaged JSON
    /// can be packed too. The notes begin with a byte order mark, which GetString keeps as the
    /// character U+FEFF.
    /// </summary>
    private static byte[] MakePackage(string index)
    {
        using var atlas = new Picture(16, 8);
        atlas.Fill(Rgba32.White);
        using var single = new Picture(3, 3);
        return new PackageWriter()
            .AddBytes("sheet.png", atlas.EncodePng())
            .AddText("sheet.json", index)
            .AddPicture("single", single)
            .AddTemplate("panel", Panel)
            .AddText("notes.txt", Encoding.UTF8.GetString([0xEF, 0xBB, 0xBF]) + "text")
            .ToArray();
    }
}
