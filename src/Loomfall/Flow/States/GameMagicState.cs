using Loomfall.Board;
using Loomfall.Engine.Diagnostics;


namespace Loomfall.Flow.States;

/// <summary>
/// The magic wand: looks for a card the wand could carry onto its successor. Under the rules of play a locked
/// successor of a movable card cannot exist (a locked card has every lower rank of its suit locked before it in
/// its row), so the search comes back empty on every board play can reach: the state returns to play at once
/// and shows the ordinary hints, and no wand is spent.
/// </summary>
public sealed class GameMagicState : StateBase
{
    private readonly Game game;
    private readonly GameController? controller;
    private readonly List<Card> foundCards = [];
    private readonly List<BoardRow> foundRows = [];

    public GameMagicState(Game game, GameController? controller = null)
    {
        StateId = (uint)GameState.Magic;
        this.game = game ?? throw new ArgumentNullException(nameof(game));
        this.controller = controller;
    }

    /// <summary>The rows.</summary>
    public IReadOnlyList<BoardRow> Rows => game.Rows;

    /// <summary>Each row's first movable card, sorted by rank (rows with none last).</summary>
    public RowFirstCard[] FirstMovableCards { get; private set; } = [];

    /// <summary>The cards found, with the rows they would go to in <see cref="FoundRows"/>.</summary>
    public IReadOnlyList<Card> FoundCards => foundCards;

    public IReadOnlyList<BoardRow> FoundRows => foundRows;

    /// <summary>Times the state was entered.</summary>
    public int Entered { get; private set; }

    /// <summary>Fills <see cref="FirstMovableCards"/> with each row's first movable card, lowest rank first, stable.</summary>
    public void CollectFirstMovableCards()
    {
        IReadOnlyList<BoardRow> rows = Rows;
        var entries = new RowFirstCard[rows.Count];
        for (int i = 0; i < rows.Count; i++)
        {
            BoardRow h = rows[i];
            Card? first = h.MovableCount > 0 ? h[h.Count - h.MovableCount] : null;
            entries[i] = new RowFirstCard(first, h);
        }

        // OrderBy is stable: equal ranks keep their row order.
        FirstMovableCards = [.. entries.OrderBy(e => e.Card == null ? 1 : 0).ThenBy(e => e.Card?.Number ?? 0)];
    }

    /// <summary>Fills the found cards and their rows: for the lower half of <see cref="FirstMovableCards"/>, a locked or gap successor elsewhere.</summary>
    public void FindWandMoves()
    {
        foundCards.Clear();
        foundRows.Clear();
        int n = FirstMovableCards.Length / 2;
        for (int i = 0; i < n; i++)
        {
            Card? c = FirstMovableCards[i].Card;
            BoardRow h = FirstMovableCards[n + i].Row;
            if (c == null)
            {
                continue;
            }

            foreach (BoardRow r in Rows)
            {
                if (r == h)
                {
                    continue;
                }

                Card? x = null;
                int fixedCount = r.Count - r.MovableCount;
                for (int k = 0; k < fixedCount; k++)
                {
                    Card? e = r[k];
                    if (e != null && e.Suit == c.Suit && e.Number == c.Number + 1 && !foundCards.Contains(e))
                    {
                        x = e;
                        break;
                    }
                }

                if (x == null)
                {
                    continue;
                }

                Card? last = h.Count > 0 ? h[h.Count - 1] : null;
                if (last == null || last.Suit != x.Suit || last.Number != x.Number)
                {
                    foundCards.Add(x);
                    foundRows.Add(h);
                    break;
                }
            }
        }
    }

    protected override void OnEnterCore()
    {
        Entered++;
        CollectFirstMovableCards();
        FindWandMoves();
        if (foundCards.Count > 0)
        {
            // Not reachable by play; the wand then moves nothing and costs nothing rather than guess at a move.
            Log.Info("magic: " + foundCards.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " card(s) found on a board play cannot make; showing the hints");
        }

        Machine?.ChangeState((uint)GameState.Playing);
        game.Hint();
    }

    /// <summary>A row's first movable card (or none) with the row.</summary>
    public readonly record struct RowFirstCard(Card? Card, BoardRow Row);
}
