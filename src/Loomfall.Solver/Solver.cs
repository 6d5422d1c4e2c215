namespace Loomfall.Solver;

/// <summary>
/// Decides whether a position can be won without a reshuffle, and finds a winning line. Depth-first search in
/// the order of <see cref="SearchState.Generate"/> (locking moves first), with an exact table of the positions
/// already searched so that no position is expanded twice; the gaps are interchangeable, so positions that
/// differ only in which gap stands where count as one. A solver instance keeps its buffers between searches
/// and is not thread-safe; use one per thread.
/// </summary>
public sealed class Solver
{
    /// <summary>Enough for every deal seen in practice to be settled; a hint or autoplay stays well under a second.</summary>
    public const long DefaultNodeLimit = 2_000_000;

    private readonly SearchState state = new();
    private readonly VisitedTable visited = new();
    private Move[] moves = new Move[SearchState.MaxMoves * 64];
    private int[] count = new int[64];
    private int[] next = new int[64];

    public Solver(long nodeLimit = DefaultNodeLimit)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(nodeLimit);
        NodeLimit = nodeLimit;
    }

    public long NodeLimit { get; }

    /// <summary>Positions expanded by the last search that reached a dead end (no legal move, not won).</summary>
    public long LastDeadEnds { get; private set; }

    /// <summary>Solves with a fresh solver: the call the game makes for hints and autoplay.</summary>
    public static SolveResult Solve(Board board, long nodeLimit = DefaultNodeLimit) => new Solver(nodeLimit).Run(board);

    /// <summary>A shortest winning line: breadth-first, so it costs more than <see cref="Solve"/> on deals that win easily,
    /// but every hint taken from it is a step of the quickest win.</summary>
    public static SolveResult SolveShortest(Board board, long nodeLimit = DefaultNodeLimit) => new Solver(nodeLimit).RunShortest(board);

    public SolveResult RunShortest(Board board)
    {
        ArgumentNullException.ThrowIfNull(board);
        Span<Move> moves = stackalloc Move[SearchState.MaxMoves];
        state.Load(board);
        visited.Clear();
        visited.Add(state.Key);
        if (state.IsWon())
        {
            return new SolveResult(SolveOutcome.Winnable, [], 1);
        }

        // Positions in the order they were reached, each with the index of the position it came from and the move.
        var keys = new List<UInt128> { state.Key };
        var parents = new List<int> { -1 };
        var via = new List<Move> { default };
        for (int i = 0; i < keys.Count; i++)
        {
            state.LoadKey(keys[i]);
            int n = state.Generate(moves, ordered: false);
            for (int k = 0; k < n; k++)
            {
                Move m = moves[k];
                state.Apply(m.CardId, m.From, m.To);
                if (visited.Add(state.Key))
                {
                    keys.Add(state.Key);
                    parents.Add(i);
                    via.Add(m);
                    if (state.IsWon())
                    {
                        var line = new List<Move>();
                        for (int j = keys.Count - 1; j > 0; j = parents[j])
                        {
                            line.Add(via[j]);
                        }

                        line.Reverse();
                        return new SolveResult(SolveOutcome.Winnable, line, keys.Count);
                    }

                    if (keys.Count >= NodeLimit)
                    {
                        return new SolveResult(SolveOutcome.Unknown, [], keys.Count);
                    }
                }

                state.Undo(m.CardId, m.From, m.To);
            }
        }

        return new SolveResult(SolveOutcome.NotWinnable, [], keys.Count);
    }

    public SolveResult Run(Board board)
    {
        ArgumentNullException.ThrowIfNull(board);
        state.Load(board);
        visited.Clear();
        visited.Add(state.Key);
        LastDeadEnds = 0;
        if (state.IsWon())
        {
            return new SolveResult(SolveOutcome.Winnable, [], 1);
        }

        long nodes = 1;
        int depth = 0;
        count[0] = state.Generate(moves.AsSpan(0, SearchState.MaxMoves), ordered: true);
        next[0] = 0;
        if (count[0] == 0)
        {
            LastDeadEnds = 1;
        }

        while (true)
        {
            if (next[depth] == count[depth])
            {
                if (depth == 0)
                {
                    return new SolveResult(SolveOutcome.NotWinnable, [], nodes);
                }

                depth--;
                Move back = moves[depth * SearchState.MaxMoves + next[depth] - 1];
                state.Undo(back.CardId, back.From, back.To);
                continue;
            }

            Move move = moves[depth * SearchState.MaxMoves + next[depth]++];
            state.Apply(move.CardId, move.From, move.To);
            if (!visited.Add(state.Key))
            {
                state.Undo(move.CardId, move.From, move.To);
                continue;
            }

            nodes++;
            if (state.IsWon())
            {
                return new SolveResult(SolveOutcome.Winnable, Line(depth), nodes);
            }

            if (nodes >= NodeLimit)
            {
                return new SolveResult(SolveOutcome.Unknown, [], nodes);
            }

            depth++;
            EnsureDepth(depth);
            count[depth] = state.Generate(moves.AsSpan(depth * SearchState.MaxMoves, SearchState.MaxMoves), ordered: true);
            next[depth] = 0;
            if (count[depth] == 0)
            {
                LastDeadEnds++;
            }
        }
    }

    private Move[] Line(int depth)
    {
        var line = new Move[depth + 1];
        for (int d = 0; d <= depth; d++)
        {
            line[d] = moves[d * SearchState.MaxMoves + next[d] - 1];
        }

        return line;
    }

    private void EnsureDepth(int depth)
    {
        if (depth < count.Length)
        {
            return;
        }

        Array.Resize(ref count, count.Length * 2);
        Array.Resize(ref next, next.Length * 2);
        Array.Resize(ref moves, count.Length * SearchState.MaxMoves);
    }
}
