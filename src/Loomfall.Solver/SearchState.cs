namespace Loomfall.Solver;

/// <summary>
/// A mutable position for searching: slots, the slot of every card, and an exact key of the position that
/// ignores which gap is which (the 5-bit slot of each of the 24 playing cards, 120 bits). Moves are applied
/// and taken back in place, and the key follows incrementally.
/// </summary>
internal sealed class SearchState
{
    /// <summary>At most 16 moves exist at once: four first-column gaps times four rank-0 cards.</summary>
    public const int MaxMoves = 16;

    private const int BitsPerCard = 5;

    private readonly byte[] slots = new byte[Deck.SlotCount];
    private readonly byte[] slotOfCard = new byte[Deck.CardCount];
    private readonly int[] locked = new int[Deck.Rows];
    private readonly int[] run = new int[Deck.Rows];

    public UInt128 Key { get; private set; }

    public ReadOnlySpan<byte> Slots => slots;

    public void Load(Board board)
    {
        board.Slots.CopyTo(slots);
        UInt128 key = 0;
        for (int s = 0; s < Deck.SlotCount; s++)
        {
            slotOfCard[slots[s]] = (byte)s;
        }

        for (int c = 0; c < Deck.PlayingCardCount; c++)
        {
            key |= (UInt128)slotOfCard[c] << (BitsPerCard * c);
        }

        Key = key;
    }

    /// <summary>Loads the position a <see cref="Key"/> names; the gaps take ids 24..27 in slot order.</summary>
    public void LoadKey(UInt128 key)
    {
        Span<bool> taken = stackalloc bool[Deck.SlotCount];
        for (int c = 0; c < Deck.PlayingCardCount; c++)
        {
            int slot = (int)(uint)(key >> (BitsPerCard * c)) & 31;
            slots[slot] = (byte)c;
            slotOfCard[c] = (byte)slot;
            taken[slot] = true;
        }

        int gap = Deck.FirstGap;
        for (int s = 0; s < Deck.SlotCount; s++)
        {
            if (!taken[s])
            {
                slots[s] = (byte)gap;
                slotOfCard[gap++] = (byte)s;
            }
        }

        Key = key;
    }

    public int SlotOf(int card) => slotOfCard[card];

    /// <summary>Whether the move locks its card. Valid for the moves of the last <see cref="Generate"/> call.</summary>
    public bool Locks(Move move)
    {
        int toColumn = move.To % Deck.Columns;
        return toColumn == 0 ? slots[move.To + 1] == move.CardId + 1 : run[move.To / Deck.Columns] == toColumn;
    }

    /// <summary>Moves the card from <paramref name="from"/> into the gap at <paramref name="to"/>.</summary>
    public void Apply(int card, int from, int to)
    {
        int gap = slots[to];
        slots[to] = (byte)card;
        slots[from] = (byte)gap;
        slotOfCard[card] = (byte)to;
        slotOfCard[gap] = (byte)from;
        Key ^= (UInt128)(uint)(from ^ to) << (BitsPerCard * card);
    }

    /// <summary>Takes back <see cref="Apply"/> of the same move.</summary>
    public void Undo(int card, int from, int to) => Apply(card, to, from);

    public bool IsWon()
    {
        for (int r = 0; r < Deck.Rows; r++)
        {
            if (Rules.RunLength(slots, r) != Deck.RanksPerSuit)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Locked cards on the whole board.</summary>
    public int LockedTotal()
    {
        bool allStart = Rules.AllRowsStartWithRankZero(slots);
        int total = 0;
        for (int r = 0; r < Deck.Rows; r++)
        {
            total += Rules.LockedLength(slots, r, allStart);
        }

        return total;
    }

    /// <summary>
    /// Writes the legal moves into <paramref name="moves"/> and returns their count. With <paramref name="ordered"/>
    /// the moves come most promising first: moves that lock cards, then moves that leave a useful gap, and last
    /// the rank-0 shuffles between first slots and moves that break a same-suit pair.
    /// </summary>
    public int Generate(Span<Move> moves, bool ordered)
    {
        bool allStart = Rules.AllRowsStartWithRankZero(slots);
        for (int r = 0; r < Deck.Rows; r++)
        {
            run[r] = Rules.RunLength(slots, r);
            locked[r] = run[r] >= 2 ? run[r] : run[r] == 1 && allStart ? 1 : 0;
        }

        Span<int> scores = stackalloc int[MaxMoves];
        int count = 0;
        for (int g = Deck.FirstGap; g < Deck.CardCount; g++)
        {
            int to = slotOfCard[g];
            int column = to % Deck.Columns;
            if (column == 0)
            {
                foreach (int card in Deck.RankZeroCards)
                {
                    int from = slotOfCard[card];
                    if (from % Deck.Columns >= locked[from / Deck.Columns])
                    {
                        scores[count] = ordered ? Score(card, from, to) : 0;
                        moves[count++] = new Move(card, from, to);
                    }
                }

                continue;
            }

            int left = slots[to - 1];
            if (left >= Deck.FirstGap || left % Deck.RanksPerSuit == Deck.RanksPerSuit - 1)
            {
                continue;
            }

            int successor = left + 1;
            int source = slotOfCard[successor];
            if (source % Deck.Columns >= locked[source / Deck.Columns])
            {
                scores[count] = ordered ? Score(successor, source, to) : 0;
                moves[count++] = new Move(successor, source, to);
            }
        }

        if (ordered)
        {
            for (int i = 1; i < count; i++)
            {
                Move m = moves[i];
                int s = scores[i];
                int j = i - 1;
                while (j >= 0 && scores[j] < s)
                {
                    moves[j + 1] = moves[j];
                    scores[j + 1] = scores[j];
                    j--;
                }

                moves[j + 1] = m;
                scores[j + 1] = s;
            }
        }

        return count;
    }

    private int Score(int card, int from, int to)
    {
        int toColumn = to % Deck.Columns;
        int fromColumn = from % Deck.Columns;
        int score = 0;

        // Locks the card (and, for a rank-0 card, the rank 1 already waiting in slot 1).
        if (Locks(new Move(card, from, to)))
        {
            score += 100 + toColumn;
        }

        if (card % Deck.RanksPerSuit == 0 && fromColumn == 0)
        {
            // A rank-0 card moving from one first slot to another gains nothing unless it locks there.
            score -= 40;
        }
        else if (fromColumn > 0 && slots[from - 1] == card - 1 && card % Deck.RanksPerSuit != 0)
        {
            // Leaves its predecessor: breaks a pair that might have been carried into place.
            score -= 10;
        }

        // The gap left behind: useful when something can follow into it.
        if (fromColumn == 0)
        {
            score += 5;
        }
        else
        {
            int leftOfHole = slots[from - 1];
            if (leftOfHole >= Deck.FirstGap || leftOfHole % Deck.RanksPerSuit == Deck.RanksPerSuit - 1)
            {
                score -= 5;
            }
            else
            {
                int follower = leftOfHole + 1;
                int followerSlot = slotOfCard[follower];
                if (followerSlot % Deck.Columns < locked[followerSlot / Deck.Columns])
                {
                    score -= 5;
                }
            }
        }

        return score;
    }
}
