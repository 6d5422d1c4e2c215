using System.Numerics;
using Loomfall.Board;
using Loomfall.Flow;
using Loomfall.Tests.Scenario;

namespace Loomfall.Tests.Board;

/// <summary>How a card answers the pointer: the drag threshold of a fifth of its width, and a drag never starting outside play.</summary>
public sealed class CardTouchTests
{
    [Fact]
    public void ADragStartsOnlyBeyondAFifthOfTheCardWidthAndWithoutAJump()
    {
        using var f = new GameFixture(launches: 1, setup: d => d.SettingDifficulty = 1);
        f.ToPlay();
        f.LayOut(Layouts.Drops);
        Card card = f.CardOf(6);
        Vector3 home = card.Node.LocalPosition;
        float threshold = card.Node.Size.X / 5f;
        Vector2 down = f.Host.Input.WindowPositionOf(card.Node);
        f.Host.Input.PointerDown(down);
        f.Host.Step();
        f.Host.Input.PointerMove(down + new Vector2(threshold, 0f));
        f.Host.Step();
        Assert.False(card.IsDragging);
        Assert.Equal(home, card.Node.LocalPosition);

        f.Host.Input.PointerMove(down + new Vector2(threshold + 3f, 0f));
        f.Host.Step();
        Assert.True(card.IsDragging);
        Assert.Equal(home.X + 3f, card.Node.LocalPosition.X, 2);

        f.Host.Input.PointerMove(down + new Vector2(threshold + 13f, -20f)); // window y grows downwards
        f.Host.Step();
        Assert.Equal(home.X + 13f, card.Node.LocalPosition.X, 2);
        Assert.Equal(home.Y + 20f, card.Node.LocalPosition.Y, 2);

        f.Host.Input.PointerUp(down + new Vector2(threshold + 13f, -20f));
        f.Settle();
        Assert.False(card.IsDragging);
        Assert.True(Vector3.Distance(home, card.Node.LocalPosition) < 0.01f); // no gap there: back to its slot
        Assert.Contains(GameState.Drop, f.Controller.History);
    }

    [Fact]
    public void ALockedCardIsNotDragged()
    {
        using var f = new GameFixture(launches: 1);
        f.ToPlay();
        f.LayOut(Layouts.Easy);
        Card locked = f.CardOf(0);
        Vector3 home = locked.Node.LocalPosition;
        f.DragTo(0, home + new Vector3(200f, 0f, 0f));
        Assert.False(locked.IsDragging);
        Assert.True(Vector3.Distance(home, locked.Node.LocalPosition) < 0.01f);
        Assert.DoesNotContain(GameState.Drop, f.Controller.History);
    }

    [Fact]
    public void TheNewGameMenuDealsARandomGameWithTheFlyIn()
    {
        using var f = new GameFixture(launches: 1);
        f.ToPlay();
        int[] before = f.Slots();
        f.Host.UI.Open(Loomfall.Ui.PanelId.NewGame);
        f.Host.Advance(0.5);
        Loomfall.Engine.Ui.Button random = f.Host.UI.Node.FindDeep(Loomfall.NewGame.NewGamePanel.RandomGameName)!.GetComponent<Loomfall.Engine.Ui.Button>()!;
        random.Press();
        Assert.Equal(GameState.Deal, f.State);
        f.ToPlay();
        Assert.False(f.Host.UI.IsWindowShown);
        Assert.NotEqual(before, f.Slots());
        Assert.Equal(1, f.Data.StatisticsByDifficulty[0].GamesLost);
    }
}
