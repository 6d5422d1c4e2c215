using System.Numerics;
using Loomfall.Board;
using Loomfall.Engine.Input;
using Loomfall.Tests.Scenario;

namespace Loomfall.Tests.Board;

/// <summary>A card held by the pointer is drawn under the pointer after every move, in every window shape.</summary>
public sealed class CardDragTests
{
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(600, 900)]
    [InlineData(1000, 1000)]
    [InlineData(1920, 1080)]
    [InlineData(1200, 1000)]
    public void ADraggedCardFollowsEveryPointerMove(int width, int height)
    {
        using var f = new GameFixture(launches: 1, screen: new Vector2(width, height), setup: d => d.SettingDifficulty = 1);
        f.ToPlay();
        f.LayOut(Layouts.Drops);
        Card card = f.CardOf(6);
        InputSystem input = f.Host.Input;
        Vector2 home = input.WindowPositionOf(card.Node);
        input.PointerDown(home);
        f.Host.Step();

        // Small moves first: the card waits until the pointer is a fifth of its width away, then takes up the
        // rest of the way without a jump, and from then on keeps the same distance to the pointer.
        Vector2 step = new Vector2(3f, 4f);
        Vector2? grip = null;
        for (int i = 1; i <= 24; i++)
        {
            Vector2 at = home + (step * i);
            input.PointerMove(at);
            f.Host.Step();
            Vector2 drawn = input.WindowPositionOf(card.Node);
            if (!card.IsDragging)
            {
                Assert.True(Vector2.Distance(home, drawn) < 0.01f, $"move {i}: the card left its slot before the drag began");
                continue;
            }

            Vector2 offset = at - drawn;
            grip ??= offset;
            Assert.True(Vector2.Distance(grip.Value, offset) < 0.5f, $"move {i}: pointer {at}, card drawn at {drawn}, {offset} from it instead of {grip}");
        }

        Assert.True(card.IsDragging, "the drag never began");
        Assert.True(grip!.Value.Length() <= (step.Length() * 2) + (card.Node.Size.X / 5f), $"the card trails the pointer by {grip}");

        input.PointerUp(home + (step * 24));
        f.Settle();
        Assert.True(Vector2.Distance(home, input.WindowPositionOf(card.Node)) < 0.01f, "dropped nowhere, the card is back in its slot");
    }
}
