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

    private readonly SearchState _state = new();
    private readonly VisitedTable _visited = new();
    private Move[] _moves = new Move[SearchState.MaxMoves * 64];
    private int[] _count = new int[64];
    private int[] _next = new int[64];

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
        _state.Load(board);
        _visited.Clear();
        _visited.Add(_state.Key);
        if (_state.IsWon())
        {
            return new SolveResult(SolveOutcome.Winnable, [], 1);
        }

        // Positions in the order they were reached, each with the index of the position it came from and the move.
        var keys = new List<UInt128> { _state.Key };
        var parents = new List<int> { -1 };
        var via = new List<Move> { default };
        for (int i = 0; i < keys.Count; i++)
        {
            _state.LoadKey(keys[i]);
            int n = _state.Generate(moves, ordered: false);
            for (int k = 0; k < n; k++)
            {
                Move m = moves[k];
                _state.Apply(m.CardId, m.From, m.To);
                if (_visited.Add(_state.Key))
                {
                    keys.Add(_state.Key);
                    parents.Add(i);
                    via.Add(m);
                    if (_state.IsWon())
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

                _state.Undo(m.CardId, m.From, m.To);
            }
        }

        return new SolveResult(SolveOutcome.NotWinnable, [], keys.Count);
    }

    public SolveResult Run(Board board)
    {
        ArgumentNullException.ThrowIfNull(board);
        _state.Load(board);
        _visited.Clear();
        _visited.Add(_state.Key);
        LastDeadEnds = 0;
        if (_state.IsWon())
        {
            return new SolveResult(SolveOutcome.Winnable, [], 1);
        }

        long nodes = 1;
        int depth = 0;
        _count[0] = _state.Generate(_moves.AsSpan(0, SearchState.MaxMoves), ordered: true);
        _next[0] = 0;
        if (_count[0] == 0)
        {
            LastDeadEnds = 1;
        }

        while (true)
        {
            if (_next[depth] == _count[depth])
            {
                if (depth == 0)
                {
                    return new SolveResult(SolveOutcome.NotWinnable, [], nodes);
                }

                depth--;
                Move back = _moves[depth * SearchState.MaxMoves + _next[depth] - 1];
                _state.Undo(back.CardId, back.From, back.To);
                continue;
            }

            Move move = _moves[depth * SearchState.MaxMoves + _next[depth]++];
            _state.Apply(move.CardId, move.From, move.To);
            if (!_visited.Add(_state.Key))
            {
                _state.Undo(move.CardId, move.From, move.To);
                continue;
            }

            nodes++;
            if (_state.IsWon())
            {
                return new SolveResult(SolveOutcome.Winnable, Line(depth), nodes);
            }

            if (nodes >= NodeLimit)
            {
                return new SolveResult(SolveOutcome.Unknown, [], nodes);
            }

            depth++;
            EnsureDepth(depth);
            _count[depth] = _state.Generate(_moves.AsSpan(depth * SearchState.MaxMoves, SearchState.MaxMoves), ordered: true);
            _next[depth] = 0;
            if (_count[depth] == 0)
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
            line[d] = _moves[d * SearchState.MaxMoves + _next[d] - 1];
        }

        return line;
    }

    private void EnsureDepth(int depth)
    {
        if (depth < _count.Length)
        {
            return;
        }

        Array.Resize(ref _count, _count.Length * 2);
        Array.Resize(ref _next, _next.Length * 2);
        Array.Resize(ref _moves, _count.Length * SearchState.MaxMoves);
    }
}
