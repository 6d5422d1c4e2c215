using System.Numerics;

namespace Loomfall.Forge.CardAni;

/// <summary>
/// The celebration's figures, drawn as outlines and curves in the animation layer's units (the smaller screen
/// side is 1080 units, the origin at the centre, y up); cards are laid along the lines by <see cref="Stroke.Cards"/>.
/// Every shape figure is 52 cards; its anchors go in drawing order.
/// </summary>
public static class CardAniFigures
{
    private const float S = 0.5f;

    public static IReadOnlyList<Anchor> Butterfly()
    {
        var a = new List<Anchor>();
        Stroke upper = Stroke.Smooth([V(30, 40), V(110, 250), V(290, 390), V(440, 370), V(470, 230), V(390, 100), V(210, 30)], closed: true);
        Stroke lower = Stroke.Smooth([V(30, -20), V(190, -40), V(330, -140), V(340, -290), V(240, -370), V(110, -300), V(40, -150)], closed: true);
        a.AddRange(upper.Cards(12, S));
        a.AddRange(upper.Mirrored().Cards(12, S));
        a.AddRange(lower.Cards(9, 0.46f));
        a.AddRange(lower.Mirrored().Cards(9, 0.46f));
        a.AddRange(Stroke.Line(0, -200, 0, 150).Cards(5, 0.45f));
        a.Add(new Anchor(0, 215, 0, 0.42f));
        Stroke antenna = Stroke.Smooth([V(20, 270), V(60, 360), V(130, 420)], closed: false);
        a.AddRange(antenna.Cards(2, 0.35f));
        a.AddRange(antenna.Mirrored().Cards(2, 0.35f));
        return a;
    }

    /// <summary>The tower: two curved legs, the arch, three platforms, braces and the spire; narrower and lower for landscape screens.</summary>
    public static IReadOnlyList<Anchor> EiffelTower(bool landscape)
    {
        float sx = landscape ? 0.8f : 1f;
        float sy = landscape ? 0.74f : 1f;
        float cs = landscape ? 0.42f : S;
        Vector2 P(float x, float y) => new(x * sx, (y * sy) - (landscape ? 10f : 0f));
        var a = new List<Anchor>();

        // The legs sweep in from a wide base: x falls with the square of the height.
        Stroke leg = Stroke.Curve(t =>
        {
            float y = -620f + (1040f * t);
            float x = 34f + (300f * (1f - t) * (1f - t));
            return P(x, y);
        }, closed: false);
        a.AddRange(leg.Cards(15, cs));
        a.AddRange(leg.Mirrored().Cards(15, cs));
        a.AddRange(Line(P(-236, -300), P(236, -300)).Cards(5, cs * 0.9f));
        a.AddRange(Stroke.Curve(t =>
        {
            float ang = MathF.PI * t;
            return P(-190f * MathF.Cos(ang), -620f + (170f * MathF.Sin(ang)));
        }, closed: false).Cards(5, cs * 0.85f));
        a.AddRange(Line(P(-120, 40), P(120, 40)).Cards(3, cs * 0.85f));
        a.AddRange(Line(P(-60, 300), P(60, 300)).Cards(2, cs * 0.7f));
        a.AddRange(Line(P(-180, -260), P(90, 20)).Cards(2, cs * 0.7f));
        a.AddRange(Line(P(180, -260), P(-90, 20)).Cards(2, cs * 0.7f));
        a.AddRange(Line(P(0, 470), P(0, 640)).Cards(3, cs * 0.7f));
        return a;
    }

    /// <summary>A sailing boat: hull, mast, mainsail, jib and a flag.</summary>
    public static IReadOnlyList<Anchor> Boat()
    {
        var a = new List<Anchor>();
        a.AddRange(Stroke.Line(-420, -220, 420, -220).Cards(9, S));
        a.AddRange(Stroke.Line(-270, -360, 270, -360).Cards(6, S));
        a.AddRange(Stroke.Line(-445, -250, -320, -350).Cards(2, 0.42f));
        a.AddRange(Stroke.Line(445, -250, 320, -350).Cards(2, 0.42f));
        a.AddRange(Stroke.Line(0, -160, 0, 480).Cards(8, S));
        a.AddRange(Stroke.Line(40, 440, 360, -140).Cards(8, S));
        a.AddRange(Stroke.Line(70, -160, 340, -160).Cards(4, 0.45f));
        a.AddRange(Stroke.Line(-40, 380, -300, -140).Cards(7, S));
        a.AddRange(Stroke.Line(-270, -160, -60, -160).Cards(3, 0.45f));
        a.AddRange(Stroke.Line(40, 545, 170, 525).Cards(3, 0.35f));

        // Drawn a little tall: squeezed and lowered so the flag stays below the top of a landscape screen.
        return [.. a.Select(x => x with { Y = (x.Y * 0.9f) - 20f })];
    }

    /// <summary>Two beamed quavers: filled tilted heads, stems and a double beam.</summary>
    public static IReadOnlyList<Anchor> MusicNote()
    {
        var a = new List<Anchor>();
        foreach ((float cx, float cy) in new[] { (-250f, -330f), (230f, -240f) })
        {
            a.AddRange(Stroke.Ellipse(cx, cy, 130f, 88f, 20f).Cards(9, 0.42f));
            a.Add(new Anchor(cx - 45f, cy - 14f, 20f, 0.42f));
            a.Add(new Anchor(cx + 45f, cy + 14f, 20f, 0.42f));
            a.Add(new Anchor(cx, cy, -70f, 0.42f));
        }

        a.AddRange(Stroke.Line(-130, -285, -130, 330).Cards(7, S));
        a.AddRange(Stroke.Line(350, -195, 350, 420).Cards(7, S));
        a.AddRange(Stroke.Line(-130, 360, 350, 450).Cards(7, S, across: false));
        a.AddRange(Stroke.Line(-130, 260, 350, 350).Cards(7, S, across: false));
        return a;
    }

    /// <summary>A banana: the crescent's outline, its ridge, the stalk and the dark tip, tilted a little.</summary>
    public static IReadOnlyList<Anchor> Banana()
    {
        static Vector2 Centre(float t) => new(480f * t, -200f + (260f * t * t));
        static Vector2 Normal(float t)
        {
            var d = new Vector2(480f, 520f * t);
            d = Vector2.Normalize(d);
            return new Vector2(-d.Y, d.X);
        }

        static float Half(float t) => 120f * MathF.Pow(MathF.Max(0f, 1f - (t * t)), 0.6f);
        Stroke outline = Stroke.Curve(u =>
        {
            // Lower edge left to right, then the upper edge back.
            if (u < 0.5f)
            {
                float t = -1f + (4f * u);
                return Centre(t) - (Normal(t) * Half(t));
            }

            float b = 1f - (4f * (u - 0.5f));
            return Centre(b) + (Normal(b) * Half(b) * 0.8f);
        }, closed: true, samples: 400);
        var a = new List<Anchor>();
        a.AddRange(outline.Cards(44, 0.46f));
        a.AddRange(Stroke.Curve(t => Centre(-0.7f + (1.4f * t)) + (Normal(-0.7f + (1.4f * t)) * 10f), closed: false).Cards(5, 0.4f));
        a.AddRange(Stroke.Line(490, 80, 560, 170).Cards(2, 0.36f));
        a.Add(new Anchor(-495, 70, 30, 0.32f));
        return Turned(a, 18f);
    }

    /// <summary>A six-armed snowflake: each arm with two pairs of branches, and a rosette at the centre.</summary>
    public static IReadOnlyList<Anchor> Snowflake()
    {
        var a = new List<Anchor>();
        for (int arm = 0; arm < 6; arm++)
        {
            var arms = new List<Anchor>();
            arms.AddRange(Stroke.Line(0, 90, 0, 440).Cards(4, 0.45f));
            arms.AddRange(Stroke.Line(0, 200, 95, 290).Cards(1, 0.36f));
            arms.AddRange(Stroke.Line(0, 200, -95, 290).Cards(1, 0.36f));
            arms.AddRange(Stroke.Line(0, 330, 70, 400).Cards(1, 0.3f));
            arms.AddRange(Stroke.Line(0, 330, -70, 400).Cards(1, 0.3f));
            a.AddRange(Turned(arms, arm * 60f));
        }

        for (int i = 0; i < 4; i++)
        {
            a.Add(new Anchor(0, 0, i * 45f, 0.4f));
        }

        return a;
    }

    /// <summary>A cut gem: table, crown, girdle and pavilion, with its facets.</summary>
    public static IReadOnlyList<Anchor> Diamond()
    {
        var a = new List<Anchor>();
        a.AddRange(Stroke.Line(-190, 300, 190, 300).Cards(4, 0.45f));
        a.AddRange(Stroke.Line(230, 280, 390, 150).Cards(3, 0.45f));
        a.AddRange(Stroke.Line(-230, 280, -390, 150).Cards(3, 0.45f));
        a.AddRange(Stroke.Line(-400, 110, 400, 110).Cards(8, 0.45f));
        a.AddRange(Stroke.Line(380, 60, 30, -430).Cards(8, 0.48f));
        a.AddRange(Stroke.Line(-380, 60, -30, -430).Cards(8, 0.48f));
        a.AddRange(Stroke.Line(-140, 60, -15, -330).Cards(5, 0.4f));
        a.AddRange(Stroke.Line(140, 60, 15, -330).Cards(5, 0.4f));
        a.AddRange(Stroke.Line(-200, 265, -150, 150).Cards(2, 0.36f));
        a.AddRange(Stroke.Line(200, 265, 150, 150).Cards(2, 0.36f));
        a.AddRange(Stroke.Line(-100, 160, -20, 260).Cards(2, 0.34f));
        a.AddRange(Stroke.Line(100, 160, 20, 260).Cards(2, 0.34f));
        return a;
    }

    /// <summary>One ball of 13 cards, waiting beyond the left edge: a ring of twelve round one.</summary>
    public static IReadOnlyList<Anchor> BallStart()
    {
        var a = new List<Anchor>();
        const float cx = -1150f, cy = 380f;
        a.AddRange(Stroke.Ellipse(cx, cy, 105f, 105f, 90f).Cards(12, 0.36f));
        a.Add(new Anchor(cx, cy, 0f, 0.36f));
        return a;
    }

    /// <summary>The ball's flight: it falls in from the left and bounces lower and lower across the screen, out to the right.</summary>
    public static IReadOnlyList<Vector2> BallPath()
    {
        const float floor = -380f;
        var pts = new List<Vector2> { new(-1150f, 380f) };

        // The first drop is half a parabola; then arcs of falling height between the bounce points.
        for (int i = 1; i <= 10; i++)
        {
            float t = i / 10f;
            pts.Add(new Vector2(-1150f + (550f * t), 380f - ((380f - floor) * t * t)));
        }

        (float From, float To, float Height)[] arcs = [(-600f, 0f, 560f), (0f, 460f, 380f), (460f, 820f, 240f), (820f, 1100f, 140f), (1100f, 1500f, 90f)];
        foreach ((float from, float to, float height) in arcs)
        {
            for (int i = 1; i <= 10; i++)
            {
                float t = i / 10f;
                pts.Add(new Vector2(from + ((to - from) * t), floor + (4f * height * t * (1f - t))));
            }
        }

        return pts;
    }

    /// <summary>The big circle, from its top clockwise round, closed.</summary>
    public static IReadOnlyList<Vector2> BigCircle() => Circle(0f, 0f, 380f, 48);

    /// <summary>Small circle g (0 top left, 1 top right, 2 bottom left, 3 bottom right), from its top clockwise, closed.</summary>
    public static IReadOnlyList<Vector2> SmallCircle(int g) => Circle(g % 2 == 0 ? -265f : 265f, g < 2 ? 265f : -265f, 185f, 32);

    /// <summary>Wave line g: across the screen from beyond the left edge to beyond the right, each a quarter wave behind the one above.</summary>
    public static IReadOnlyList<Vector2> Wave(int g)
    {
        float y = 390f - (260f * g);
        var pts = new List<Vector2>();
        for (int i = 0; i <= 80; i++)
        {
            float x = -1250f + (2500f * i / 80f);
            pts.Add(new Vector2(x, y + (95f * MathF.Sin((x / 700f * MathF.PI * 2f) + (g * MathF.PI / 2f)))));
        }

        return pts;
    }

    /// <summary>The rocket (upright) and its twelve sparks, a twelfth of a turn apart.</summary>
    public static IReadOnlyList<Anchor> Fireworks()
    {
        var a = new List<Anchor> { new(0, 0, 0, 0.42f) };
        for (int l = 0; l < 12; l++)
        {
            a.Add(new Anchor(0, 0, l * 30f, 0.34f));
        }

        return a;
    }

    /// <summary>
    /// A car seen from the side, facing right (the way it drives): the body's outline over bonnet, cabin and boot,
    /// the sill between the wheels, the waist line under the windows with the pillar between them, a door seam,
    /// two wheels with their hubs, a headlight and a tail light.
    /// </summary>
    public static IReadOnlyList<Anchor> Car()
    {
        var a = new List<Anchor>();
        Stroke body = new([V(-455, -95), V(-470, 35), V(-320, 60), V(-215, 230), V(150, 230), V(290, 70), V(470, 40), V(480, -95)], closed: false);
        a.AddRange(body.Cards(18, 0.45f));
        a.AddRange(Stroke.Line(-150, -95, 150, -95).Cards(4, 0.45f));
        a.AddRange(Stroke.Line(-255, 62, 232, 68).Cards(6, 0.42f));
        a.AddRange(Stroke.Line(-20, 112, -20, 184).Cards(2, 0.36f));
        a.AddRange(Stroke.Line(-20, 14, -20, -52).Cards(2, 0.34f));
        foreach (float cx in new[] { -270f, 280f })
        {
            a.AddRange(Stroke.Ellipse(cx, -150f, 92f, 92f, 90f).Cards(8, 0.4f));
            a.Add(new Anchor(cx, -150f, 45f, 0.32f));
        }

        a.Add(new Anchor(425, -10, 90f, 0.3f));
        a.Add(new Anchor(-420, -10, 90f, 0.3f));

        // The wheels hang below the outline: the whole car is lifted so it sits in the middle of the screen.
        return [.. a.Select(x => x with { Y = x.Y + 20f })];
    }

    private static IReadOnlyList<Vector2> Circle(float cx, float cy, float r, int segments)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i <= segments; i++)
        {
            float ang = (MathF.PI / 2f) - (MathF.PI * 2f * i / segments);
            pts.Add(new Vector2(cx + (r * MathF.Cos(ang)), cy + (r * MathF.Sin(ang))));
        }

        return pts;
    }

    private static Stroke Line(Vector2 a, Vector2 b) => Stroke.Line(a.X, a.Y, b.X, b.Y);

    private static Vector2 V(float x, float y) => new(x, y);

    private static List<Anchor> Turned(IEnumerable<Anchor> anchors, float degrees)
    {
        float c = MathF.Cos(degrees * MathF.PI / 180f), s = MathF.Sin(degrees * MathF.PI / 180f);
        return [.. anchors.Select(a => new Anchor((a.X * c) - (a.Y * s), (a.X * s) + (a.Y * c), a.Rotation + degrees, a.Scale))];
    }
}
