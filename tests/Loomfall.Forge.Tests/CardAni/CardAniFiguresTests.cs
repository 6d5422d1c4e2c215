using System.Numerics;
using Loomfall.Forge.CardAni;

namespace Loomfall.Forge.Tests.CardAni;

/// <summary>The celebration's generated anchors: whole figures that fit the screens they play on, and paths that start and end where the figures need them.</summary>
public sealed class CardAniFiguresTests
{
    /// <summary>Half the template's smaller side: a figure for every orientation stays inside it.</summary>
    private const float Half = 540f;

    public static TheoryData<string, float, float> Shapes() => new()
    {
        { "ButterflyPos", Half, Half },
        { "EiffelTowerPos", Half, 960f },
        { "EiffelTowerPos_L", 960f, Half },
        { "BoatPos", Half, Half },
        { "MusicNotePos", Half, Half },
        { "BananaPos", Half, Half },
        { "SnowflakePos", Half, Half },
        { "DiamondPos", Half, Half },
        { "CarPos", Half, Half },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void AShapeFigureIs52CardsSpreadOutAndOnTheScreenItPlaysOn(string name, float halfWidth, float halfHeight)
    {
        IReadOnlyList<Anchor> anchors = List(name);
        Assert.Equal(CardAniTemplate.CardCount, anchors.Count);
        foreach (Anchor a in anchors)
        {
            // The card's corners, turned and sized as it rests.
            float w = CardAniTemplate.CardSize.X * a.Scale / 2f, h = CardAniTemplate.CardSize.Y * a.Scale / 2f;
            float c = MathF.Cos(a.Rotation * MathF.PI / 180f), s = MathF.Sin(a.Rotation * MathF.PI / 180f);
            float ex = (MathF.Abs(w * c) + MathF.Abs(h * s)), ey = (MathF.Abs(w * s) + MathF.Abs(h * c));
            Assert.True(MathF.Abs(a.X) + ex <= halfWidth && MathF.Abs(a.Y) + ey <= halfHeight, $"{name}: a card at ({a.X}, {a.Y}) leaves the screen");
            Assert.InRange(a.Scale, 0.25f, 0.6f);
        }

        // The snowflake's rosette stacks four at its centre on purpose; otherwise every card has its own place.
        Assert.True(anchors.Select(a => (MathF.Round(a.X), MathF.Round(a.Y))).Distinct().Count() >= 49, $"{name}: cards stacked on one another");
    }

    [Fact]
    public void ThePathFiguresStartAndEndWhereTheyArePlayedFrom()
    {
        IReadOnlyList<Anchor> big = List("CircleTurnBigPath");
        Assert.Equal(At(big[0]), At(big[^1]));
        for (int g = 0; g < 4; g++)
        {
            IReadOnlyList<Anchor> small = List("CircleTurnSmallPath" + g);
            Assert.Equal(At(small[0]), At(small[^1]));

            // Every wave runs in from beyond the left edge of a landscape screen and out beyond its right one.
            IReadOnlyList<Anchor> wave = List("WavePath" + g);
            Assert.True(wave[0].X < -1000f && wave[^1].X > 1000f);
        }

        // The ball's path starts at the ball's centre (its 13th card) and ends beyond the right edge.
        IReadOnlyList<Anchor> ball = List("BallMovePos");
        IReadOnlyList<Anchor> flight = List("BallMovePath");
        Assert.Equal(13, ball.Count);
        Assert.Equal(At(ball[12]), At(flight[0]));
        Assert.True(flight[^1].X > 1100f);

        // The fireworks are a rocket and twelve sparks a twelfth of a turn apart.
        IReadOnlyList<Anchor> fireworks = List("FireworksPos");
        Assert.Equal(Enumerable.Range(0, 13).Select(l => l == 0 ? 0f : (l - 1) * 30f), fireworks.Select(a => a.Rotation));
    }

    [Fact]
    public void TheCarIsLongAndLowWithTwoWheelsUnderItsBody()
    {
        IReadOnlyList<Anchor> car = List("CarPos");
        float left = car.Min(a => a.X), right = car.Max(a => a.X), bottom = car.Min(a => a.Y), top = car.Max(a => a.Y);
        Assert.True(right - left > 1.8f * (top - bottom), $"the car is {right - left} long and {top - bottom} high");

        // A wheel is a hub with a ring of eight cards round it, all the way round, in the lower half of the car:
        // one under its back and one under its front.
        float low = bottom + ((top - bottom) * 0.45f);
        bool IsHub(Anchor h)
        {
            Anchor[] ring = [.. car.Where(a => MathF.Abs(Vector2.Distance(new(a.X, a.Y), new(h.X, h.Y)) - 92f) < 6f)];
            return h.Y < low && ring.Length == 8 && ring.Select(a => (int)MathF.Floor((MathF.Atan2(a.Y - h.Y, a.X - h.X) + MathF.PI) / (MathF.PI / 2f))).Distinct().Count() == 4;
        }

        Anchor[] hubs = [.. car.Where(IsHub)];
        Assert.Equal(2, hubs.Length);
        Assert.True(hubs.Min(h => h.X) < left + ((right - left) * 0.35f) && hubs.Max(h => h.X) > right - ((right - left) * 0.35f), "the wheels are not under the two ends");

        // The cabin (above the waist) is shorter than the body, the roof over its middle.
        float waist = bottom + ((top - bottom) * 0.7f);
        Anchor[] cabin = [.. car.Where(a => a.Y > waist)];
        Assert.True(cabin.Max(a => a.X) - cabin.Min(a => a.X) < 0.8f * (right - left));
    }

    [Fact]
    public void LayingCardsAlongALineSpacesThemEvenlyAndTurnsThemAlongIt()
    {
        Anchor[] cards = [.. Stroke.Line(-300, 0, 300, 0).Cards(7, 0.5f)];
        Assert.Equal([-300f, -200f, -100f, 0f, 100f, 200f, 300f], cards.Select(a => MathF.Round(a.X, 3)));
        Assert.All(cards, a => Assert.Equal(90f, MathF.Abs(a.Rotation), 3));

        Anchor[] ring = [.. Stroke.Ellipse(0, 0, 200, 200, 0).Cards(8, 0.5f)];
        Assert.All(ring, a => Assert.Equal(200f, new Vector2(a.X, a.Y).Length(), 0.5f));
        Assert.Equal(8, ring.Select(a => (MathF.Round(a.X), MathF.Round(a.Y))).Distinct().Count());
    }

    /// <summary>A point as the template stores it (to a tenth of a unit).</summary>
    private static (float X, float Y) At(Anchor a) => (MathF.Round(a.X, 1) + 0f, MathF.Round(a.Y, 1) + 0f);

    private static IReadOnlyList<Anchor> List(string name) => CardAniTemplate.Lists().Single(l => l.Name == name).Anchors;
}
