namespace Loomfall.Solver;

/// <summary>
/// An immutable position: which card id lies in each of the 28 slots (row × 7 + column). The four gaps keep
/// their ids so a board converts back to exactly the ids it was made from, but for the rules (and the solver)
/// any gap is as good as another.
/// </summary>
public sealed class Board : IEquatable<Board>
{
    private readonly byte[] slots;

    private Board(byte[] slots) => this.slots = slots;

    /// <summary>A board from 28 card ids in slot order (row 0 slot 0 first). Throws unless they are 0..27 once each.</summary>
    public static Board FromSlots(ReadOnlySpan<int> ids)
    {
        if (ids.Length != Deck.SlotCount)
        {
            throw new ArgumentException($"a board has {Deck.SlotCount} slots, got {ids.Length} ids", nameof(ids));
        }

        var slots = new byte[Deck.SlotCount];
        int seen = 0;
        for (int i = 0; i < ids.Length; i++)
        {
            int id = ids[i];
            if ((uint)id >= Deck.CardCount || (seen & (1 << id)) != 0)
            {
                throw new ArgumentException($"slot {i} holds {id}: ids must be 0..27, each once", nameof(ids));
            }

            seen |= 1 << id;
            slots[i] = (byte)id;
        }

        return new Board(slots);
    }

    /// <summary>The card id in a slot.</summary>
    public int this[int slot] => slots[slot];

    public int this[int row, int column] => slots[Deck.Slot(row, column)];

    internal ReadOnlySpan<byte> Slots => slots;

    /// <summary>The 28 ids in slot order.</summary>
    public int[] ToSlots()
    {
        var ids = new int[Deck.SlotCount];
        for (int i = 0; i < ids.Length; i++)
        {
            ids[i] = slots[i];
        }

        return ids;
    }

    public int SlotOf(int cardId) => Array.IndexOf(slots, (byte)cardId);

    public bool IsGapAt(int slot) => Deck.IsGap(slots[slot]);

    /// <summary>The rank the gap in <paramref name="slot"/> announces (0..5, or 6 when nothing fits); -1 when the slot holds a card.</summary>
    public int GapNumber(int slot) => IsGapAt(slot) ? Rules.GapNumber(slots, slot) : -1;

    /// <summary>How many cards of the row, counted from slot 0, are locked in their final place.</summary>
    public int LockedCount(int row) => Rules.LockedLength(slots, row, Rules.AllRowsStartWithRankZero(slots));

    /// <summary>Whether the card in the slot is locked (never moves again).</summary>
    public bool IsLocked(int slot) => Deck.Column(slot) < LockedCount(Deck.Row(slot));

    /// <summary>Whether the card in the slot is a playing card that may be moved.</summary>
    public bool IsMovable(int slot) => !IsGapAt(slot) && !IsLocked(slot);

    /// <summary>A row is complete when its slots 0..5 hold ranks 0..5 of one suit.</summary>
    public bool IsRowComplete(int row) => Rules.RunLength(slots, row) == Deck.RanksPerSuit;

    public bool IsWon => Rules.IsWon(slots);

    /// <summary>No card fits any gap: every gap announces 6.</summary>
    public bool IsStuck => LegalMoves().Count == 0;

    /// <summary>Whether the card may go into the gap of <paramref name="gapSlot"/> now.</summary>
    public bool CanMove(int cardId, int gapSlot)
    {
        if ((uint)gapSlot >= Deck.SlotCount || (uint)cardId >= Deck.CardCount)
        {
            return false;
        }

        int from = SlotOf(cardId);
        return IsMovable(from) && Rules.Fits(slots, cardId, gapSlot);
    }

    /// <summary>Every legal move, gaps in slot order; for a first-column gap, the rank-0 cards in id order.</summary>
    public IReadOnlyList<Move> LegalMoves()
    {
        var moves = new List<Move>(8);
        bool allStart = Rules.AllRowsStartWithRankZero(slots);
        Span<int> locked = stackalloc int[Deck.Rows];
        for (int r = 0; r < Deck.Rows; r++)
        {
            locked[r] = Rules.LockedLength(slots, r, allStart);
        }

        for (int gap = 0; gap < Deck.SlotCount; gap++)
        {
            if (!IsGapAt(gap))
            {
                continue;
            }

            for (int from = 0; from < Deck.SlotCount; from++)
            {
                int card = slots[from];
                if (card < Deck.FirstGap && Deck.Column(from) >= locked[Deck.Row(from)] && Rules.Fits(slots, card, gap))
                {
                    moves.Add(new Move(card, from, gap));
                }
            }
        }

        moves.Sort(static (a, b) => a.To != b.To ? a.To.CompareTo(b.To) : a.CardId.CompareTo(b.CardId));
        return moves;
    }

    /// <summary>The board after a legal move. Throws when the move is not legal here.</summary>
    public Board Apply(Move move)
    {
        if ((uint)move.From >= Deck.SlotCount || slots[move.From] != move.CardId || !CanMove(move.CardId, move.To))
        {
            throw new InvalidOperationException($"{move} is not a legal move on this board");
        }

        var next = (byte[])slots.Clone();
        next[move.From] = slots[move.To];
        next[move.To] = (byte)move.CardId;
        return new Board(next);
    }

    /// <summary>
    /// Where a tap sends the card: for rank n &gt; 0 the gap right of its predecessor; for a rank-0 card the first
    /// empty first slot whose slot 1 already holds the card's rank 1, else the empty first slot of the highest row.
    /// -1 when the card is a gap, is locked, or fits nowhere.
    /// </summary>
    public int TapTarget(int cardId)
    {
        if ((uint)cardId >= Deck.PlayingCardCount || !IsMovable(SlotOf(cardId)))
        {
            return -1;
        }

        if (Deck.Rank(cardId) > 0)
        {
            int left = SlotOf(cardId - 1);
            return Deck.Column(left) < Deck.Columns - 1 && IsGapAt(left + 1) ? left + 1 : -1;
        }

        int candidate = -1;
        for (int r = 0; r < Deck.Rows; r++)
        {
            int first = Deck.Slot(r, 0);
            if (!IsGapAt(first))
            {
                continue;
            }

            if (slots[first + 1] == cardId + 1)
            {
                return first;
            }

            candidate = first;
        }

        return candidate;
    }

    public bool Equals(Board? other) => other is not null && slots.AsSpan().SequenceEqual(other.slots);

    public override bool Equals(object? obj) => Equals(obj as Board);

    public override int GetHashCode()
    {
        var hash = default(HashCode);
        hash.AddBytes(slots);
        return hash.ToHashCode();
    }

    /// <summary>Four lines of seven ids, gaps shown as "__".</summary>
    public override string ToString()
    {
        var text = new System.Text.StringBuilder();
        for (int r = 0; r < Deck.Rows; r++)
        {
            if (r > 0)
            {
                text.Append('\n');
            }

            for (int c = 0; c < Deck.Columns; c++)
            {
                int id = this[r, c];
                text.Append(c == 0 ? "" : " ").Append(Deck.IsGap(id) ? "__" : id.ToString("00", System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        return text.ToString();
    }
}
