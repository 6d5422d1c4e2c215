/*
 * Builds a fixed scene of shapes, texts and small echo components under the stage's own root.
 * Build draws two white pictures with Draw, puts tinted images in place with Place, and adds
 * labels that show keys and lifecycle calls. The public positions, sizes and colours are the same
 * values Build uses, so a check can work out where a piece is and what colour it has. Tone makes
 * the button's sound in memory, so no sound file is needed.
 */
using System.Numerics;
using Loomfall.Desktop.Audio;
using Loomfall.Engine.Audio;
using Loomfall.Engine.Imaging;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using SkiaSharp;

namespace Loomfall.Desktop.TestScenes;

/// <summary>
/// The scene the program shows until the game is wired in: sprites drawn at start-up into pictures, a
/// rotated one, one half-turned about y, text samples in many scripts, and a button that answers clicks.
/// Positions are canvas units (origin at the window centre, y up) so tests can find every piece.
/// </summary>
public static class EngineTestScene
{
    public static readonly Color4 Background = Color4.FromHex("#1B2430");
    public static readonly Color4 Red = Color4.FromHex("#D23C3C");
    public static readonly Color4 Green = Color4.FromHex("#36B05A");
    public static readonly Color4 Blue = Color4.FromHex("#3A66D6");
    public static readonly Color4 Yellow = Color4.FromHex("#E6C229");

    public static readonly Vector2 RedCardAt = new(-220, 440);
    public static readonly Vector2 GreenDiscAt = new(0, 440);
    public static readonly Vector2 BlueSquareAt = new(220, 440);
    public static readonly Vector2 FlatCardAt = new(-130, 230);
    public static readonly Vector2 TurnedCardAt = new(130, 230);
    public static readonly Vector2 CardSize = new(120, 170);
    public static readonly Vector2 ButtonAt = new(0, -540);
    public static readonly Vector2 MaskAt = new(-200, -372);
    public static readonly Vector2 MaskSize = new(120, 50);
    public static readonly Vector2 FadedAt = new(200, -372);
    public static readonly Color4 Magenta = Color4.FromHex("#D040C0");

    /// <summary>Alpha of the canvas group over the faded white square.</summary>
    public const float FadedAlpha = 0.5f;
    public static readonly Vector2 ButtonSize = new(320, 90);

    /// <summary>Degrees the blue square is turned in the picture plane.</summary>
    public const float BlueTurn = 45f;

    /// <summary>Degrees the second yellow card is turned about the y axis.</summary>
    public const float CardTurnY = 60f;

    /// <summary>
    /// Sample i is placed at y = 100 - 44i, so the ten lines run from 100 down to -296. An eleventh
    /// would be at -340, close to the mask and the faded square at -372.
    /// </summary>
    public const float SampleTop = 100f;
    public const float SampleStep = 44f;
    public const float SampleWidth = 660f;

    /// <summary>
    /// The index names the node, Sample0 to Sample9, so reordering the list changes which text a
    /// name finds. The set covers right-to-left lines with digits in them, joined Devanagari
    /// letters, Thai marks and East Asian characters.
    /// </summary>
    public static readonly string[] Samples =
    [
        "Latin: The quick brown fox 0123",
        "Кириллица: Съешь же ещё",
        "Ελληνικά: Καλημέρα κόσμε",
        "مرحبا بالعالم 123",
        "שלום עולם 2024",
        "हिन्दी: क्षत्रिय स्वतंत्र द्वार",
        "ภาษาไทย: สวัสดีชาวโลก",
        "中文: 你好，世界",
        "日本語: こんにちは世界",
        "한국어: 안녕하세요 세계",
    ];

    /// <summary>
    /// Adds everything to the stage's root and returns that same root, so a second call on one
    /// stage would add a second set of nodes. Without a sound pool the button is still built, but
    /// no sound is loaded.
    /// </summary>
    public static Node Build(Stage stage, ISoundPool? sounds, string languageCountry)
    {
        Node root = stage.Root;
        Node bg = root.CreateChild("Background");
        // The background grows to the window's size, so it is kept out of ray casts and does not
        // take pointer hits.
        bg.AddComponent(new Image { Color = Background, RaycastTarget = false });
        bg.AddComponent<FillScreen>();

        // Drawn in white so that each Image supplies the colour; the red card and both yellow ones
        // share this picture. The 120 by 170 here repeats CardSize, and the two must change
        // together.
        Picture card = Draw(120, 170, (c, p) =>
        {
            p.Color = SKColors.White;
            c.DrawRoundRect(new SKRect(0, 0, 120, 170), 10, 10, p);
        });
        Picture disc = Draw(120, 120, (c, p) =>
        {
            p.Color = SKColors.White;
            c.DrawCircle(60, 60, 60, p);
        });

        Place(root, "RedCard", new Sprite("card", card), RedCardAt, CardSize, Red);
        Place(root, "GreenDisc", new Sprite("disc", disc), GreenDiscAt, new Vector2(120, 120), Green);
        Node blue = Place(root, "BlueSquare", null, BlueSquareAt, new Vector2(120, 120), Blue);
        blue.LocalEuler = new Vector3(0, 0, BlueTurn);
        Place(root, "FlatCard", new Sprite("card", card), FlatCardAt, CardSize, Yellow);
        // The same picture, size and colour as FlatCard, so the turn about y is the only
        // difference between the pair.
        Node turned = Place(root, "TurnedCard", new Sprite("card", card), TurnedCardAt, CardSize, Yellow);
        turned.LocalEuler = new Vector3(0, CardTurnY, 0);

        Node samples = root.CreateChild("Samples");
        for (int i = 0; i < Samples.Length; i++)
        {
            Node line = samples.CreateChild("Sample" + i);
            line.LocalPosition = new Vector3(0, SampleTop - (i * SampleStep), 0);
            // Four units less than the step, which leaves a gap between neighbouring lines.
            line.Size = new Vector2(SampleWidth, SampleStep - 4);
            line.AddComponent(new Text { Content = Samples[i], FontSize = 28, Color = Color4.White, Alignment = TextAlignment.Center, Wrap = false });
        }

        Node culture = root.CreateChild("Culture");
        culture.LocalPosition = new Vector3(0, 590, 0);
        culture.Size = new Vector2(SampleWidth, 40);
        culture.AddComponent(new Text { Content = languageCountry, FontSize = 24, Color = Color4.FromHex("#9FB3C8") });

        // A mask shows only the part of its oversized child inside its own rectangle.
        Node mask = root.CreateChild("Mask");
        mask.LocalPosition = new Vector3(MaskAt, 0);
        mask.Size = MaskSize;
        mask.AddComponent(new Image { Color = Color4.White });
        mask.AddComponent(new Mask { ShowMaskGraphic = false });
        // The child is 240 by 240 under a mask of 120 by 50, so it reaches past the mask on every
        // side and any failure to clip shows as magenta around it.
        Place(mask, "Masked", null, Vector2.Zero, new Vector2(240, 240), Magenta);

        // A canvas group's alpha multiplies down to the graphics below it.
        Node faded = root.CreateChild("Faded");
        faded.LocalPosition = new Vector3(FadedAt, 0);
        faded.AddComponent(new CanvasGroup { Alpha = FadedAlpha });
        Place(faded, "Square", null, Vector2.Zero, new Vector2(50, 50), Color4.White);

        Node keys = root.CreateChild("Keys");
        keys.LocalPosition = new Vector3(0, -440, 0);
        keys.Size = new Vector2(SampleWidth, 40);
        keys.AddComponent(new Text { Content = "No key yet", FontSize = 24, Color = Color4.FromHex("#9FB3C8") });
        keys.AddComponent<KeyEcho>();

        Node life = root.CreateChild("Lifecycle");
        life.LocalPosition = new Vector3(0, 550, 0);
        life.Size = new Vector2(SampleWidth, 36);
        life.AddComponent(new Text { Content = "running", FontSize = 22, Color = Color4.FromHex("#9FB3C8") });
        // Registers the component as the stage's IAppLifecycle service. It writes to the Text on
        // its own node, so both must stay on the same one.
        stage.SetService<Loomfall.Engine.Platform.IAppLifecycle>(life.AddComponent<LifecycleEcho>());

        Node button = Place(root, "Button", null, ButtonAt, ButtonSize, TestSceneButton.Idle);
        TestSceneButton behaviour = button.AddComponent<TestSceneButton>();
        behaviour.Sounds = sounds;
        // The tone is encoded as WAV bytes and loaded straight from memory. With no pool, SoundId
        // keeps its initial value.
        if (sounds != null)
        {
            behaviour.SoundId = sounds.Load(SoundDecoder.EncodeWav(Tone(660, 0.35)), "tap.wav");
        }

        Node label = button.CreateChild("Label");
        label.Size = ButtonSize;
        label.AddComponent(new Text { Content = "Tap me", FontSize = 34, Bold = true, Color = Color4.FromHex("#1B2430") });
        return root;
    }

    /// <summary>A soft sine tone with a short fade in and out.</summary>
    public static PcmClip Tone(double hz, double seconds, int rate = 44100)
    {
        // The fraction is dropped: 0.5 s at 44100 gives 22050 samples.
        int n = (int)(seconds * rate);
        var s = new short[n];
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)rate;
            // Rises over the first 0.01 s and falls over the last 0.05 s, so the wave starts and
            // ends near zero and does not click. In a 0.5 s tone the level is one half at 0.005 s
            // and again at 0.475 s. A tone shorter than 0.06 s never reaches full level.
            double env = Math.Min(1, Math.Min(t / 0.01, (seconds - t) / 0.05));
            // The factor 0.5 keeps peaks to about 16383, half the range of a short, so the cast
            // cannot overflow.
            s[i] = (short)(Math.Sin(2 * Math.PI * hz * t) * env * 0.5 * short.MaxValue);
        }

        return new PcmClip(s, 1, rate);
    }

    /// <summary>
    /// Creates a child with an Image at depth 0, positioned relative to its parent, which is why
    /// Vector2.Zero puts the masked and faded squares at their parents' own origin. The sprite may
    /// be null.
    /// </summary>
    private static Node Place(Node parent, string name, Sprite? sprite, Vector2 at, Vector2 size, Color4 color)
    {
        Node n = parent.CreateChild(name);
        n.LocalPosition = new Vector3(at, 0);
        n.Size = size;
        n.AddComponent(new Image { Sprite = sprite, Color = color });
        return n;
    }

    /// <summary>
    /// Clears the bitmap to transparent first, so whatever the shape leaves uncovered, such as a
    /// card's rounded corners, stays see-through.
    /// </summary>
    private static Picture Draw(int w, int h, Action<SKCanvas, SKPaint> draw)
    {
        var pic = new Picture(w, h);
        using (var canvas = new SKCanvas(pic.Bitmap))
        using (var paint = new SKPaint { IsAntialias = true })
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas, paint);
        }

        // Called after the canvas is disposed, when the drawing is complete.
        pic.Touch();
        return pic;
    }
}
