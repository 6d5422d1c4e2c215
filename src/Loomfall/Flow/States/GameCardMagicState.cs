using Loomfall.Board;
using Loomfall.Engine.Diagnostics;

#pragma warning disable IDE1006 // the game's established member names (docs/architecture.md)

namespace Loomfall.Flow.States;

/// <summary>
/// The magic wand: looks for a card the wand could carry onto its successor. Under the rules of play a locked
/// successor of a movable card cannot exist (a locked card has every lower rank of its suit locked before it in
/// its row), so the search comes back empty on every board play can reach: the state returns to play at once
/// and shows the ordinary hints, and no wand is spent.
/// </summary>
public sealed class GameCardMagicState : StateBase
{
    private readonly Game game;
    private readonly GameController? controller;
    private readonly List<Card> foundCards = [];
    private readonly List<GameHeap> foundHeaps = [];

    public GameCardMagicState(Game game, GameController? controller = null)
    {
        id = (uint)GameState.Magic;
        this.game = game ?? throw new ArgumentNullException(nameof(game));
        this.controller = controller;
    }

    /// <summary>The rows.</summary>
    public IReadOnlyList<GameHeap> ghs => game.GHS;

    /// <summary>Each row's first movable card, sorted by rank (rows with none last).</summary>
    public CardHeap[] heapCards { get; private set; } = [];

    /// <summary>The cards found, with the rows they would go to in <see cref="moveHeap"/>.</summary>
    public IReadOnlyList<Card> moveCards => foundCards;

    public IReadOnlyList<GameHeap> moveHeap => foundHeaps;

    /// <summary>Times the state was entered.</summary>
    public int Entered { get; private set; }

    /// <summary>Fills <see cref="heapCards"/> with each row's first movable card, lowest rank first, stable.</summary>
    public void SetMoveCards()
    {
        IReadOnlyList<GameHeap> rows = ghs;
        var entries = new CardHeap[rows.Count];
        for (int i = 0; i < rows.Count; i++)
        {
            GameHeap h = rows[i];
            Card? first = h.CanMoveCount > 0 ? h[h.Count - h.CanMoveCount] : null;
            entries[i] = new CardHeap(first, h);
        }

        // OrderBy is stable: equal ranks keep their row order.
        heapCards = [.. entries.OrderBy(e => e.card == null ? 1 : 0).ThenBy(e => e.card?.Number ?? 0)];
    }

    /// <summary>Fills the found cards and their rows: for the lower half of <see cref="heapCards"/>, a locked or gap successor elsewhere.</summary>
    public void FindMoveCardsAndMoveHeap()
    {
        foundCards.Clear();
        foundHeaps.Clear();
        int n = heapCards.Length / 2;
        for (int i = 0; i < n; i++)
        {
            Card? c = heapCards[i].card;
            GameHeap h = heapCards[n + i].heap;
            if (c == null)
            {
                continue;
            }

            foreach (GameHeap r in ghs)
            {
                if (r == h)
                {
                    continue;
                }

                Card? x = null;
                int fixedCount = r.Count - r.CanMoveCount;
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
                    foundHeaps.Add(h);
                    break;
                }
            }
        }
    }

    protected override void _OnEnter()
    {
        controller?.NoteState(id);
        Entered++;
        SetMoveCards();
        FindMoveCardsAndMoveHeap();
        if (foundCards.Count > 0)
        {
            // Not reachable by play; the wand then moves nothing and costs nothing rather than guess at a move.
            Log.Info("magic: " + foundCards.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " card(s) found on a board play cannot make; showing the hints");
        }

        _StateMachine?.ChangeState((uint)GameState.Player);
        game.Hint();
    }

    /// <summary>A row's first movable card (or none) with the row.</summary>
    public readonly record struct CardHeap(Card? card, GameHeap heap);
}
