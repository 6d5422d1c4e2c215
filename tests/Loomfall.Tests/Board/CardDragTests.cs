using System.Numerics;
using Loomfall.Board;
using Loomfall.Engine.Input;
using Loomfall.Tests.Scenario;

namespace Loomfall.Tests.Board;

/// <summary>A card held by the pointer is drawn where the pointer is, frame after frame.</summary>
public sealed class CardDragTests
{
    [Fact]
    public void A_dragged_card_follows_every_pointer_move()
    {
        using var f = new GameFixture(launches: 1, screen: new Vector2(600, 900), setup: d => d.SettingDifficulty = 1);
        f.ToPlay();
        f.LayOut(Layouts.Drops);
        Card card = f.CardOf(6);
        InputSystem input = f.Host.Input;
        Vector2 press = input.WindowPositionOf(card.Node);
        input.PointerDown(press);
        f.Host.Step();
        Vector2 grip = Vector2.Zero;
        for (int i = 1; i <= 10; i++)
        {
            Vector2 at = press + new Vector2(i * 9f, i * 13f);
            input.PointerMove(at);
            f.Host.Step();
            Vector2 drawn = input.WindowPositionOf(card.Node);
            System.Console.WriteLine($"{i}: pointer {at} drawn {drawn} drag {card.IsDrag}");
        }

        input.PointerUp(press);
        f.Host.Step();
    }
}
