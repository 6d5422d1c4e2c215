namespace Loomfall.Solver;

/// <summary>
/// Grades winnable deals (see <see cref="Grade(Board)"/> for the figure). A playout is one game by a player who always
/// takes a move that locks a card when there is one and otherwise picks any legal move at random (never straight
/// back where a rank-0 card came from), until the game is won, stuck, or <see cref="MaxPlayoutMoves"/> long.
/// Deterministic for a given seed. Not thread-safe; use one per thread.
/// </summary>
public sealed class Grader
{
    public const int DefaultPlayouts = 64;
    public const int MaxPlayoutMoves = 400;
    public const int PositionBound = 1_000_000;

    private readonly Solver solver;
    private readonly SearchState state = new();
    private readonly VisitedTable visited = new();
    private readonly int playouts;

    public Grader(Solver? solver = null, int playouts = DefaultPlayouts)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(playouts);
        this.solver = solver ?? new Solver();
        this.playouts = playouts;
    }

    /// <summary>A playout seed taken from the position itself, so a deal's grade depends on nothing but the deal.</summary>
    public static ulong SeedOf(Board board)
    {
        ulong hash = 14695981039346656037UL;
        for (int s = 0; s < Deck.SlotCount; s++)
        {
            hash = (hash ^ (ulong)board[s]) * 1099511628211UL;
        }

        return hash;
    }

    /// <summary>The grade with playouts seeded from the position (<see cref="SeedOf"/>).</summary>
    public Grade? Grade(Board board) => Grade(board, SeedOf(board));

    /// <summary>The grade of a deal, or null when the solver does not find it winnable.</summary>
    public Grade? Grade(Board board, ulong seed)
    {
        SolveResult result = solver.Run(board);
        if (!result.IsWinnable)
        {
            return null;
        }

        (int forced, double branching) = LineFigures(board, result.Moves);
        (int shortest, long positions, long deadEnds) = Explore(board);
        int wins = 0;
        long lockedAtEnd = 0;
        var random = new DealRandom(seed);
        for (int p = 0; p < playouts; p++)
        {
            int locked = Playout(board, random);
            lockedAtEnd += locked;
            wins += locked == Deck.PlayingCardCount ? 1 : 0;
        }

        double meanLocked = (double)lockedAtEnd / playouts;
        double difficulty = 10 * Math.Log2((playouts + 2.0) / (wins + 1.0))
            + (Deck.PlayingCardCount - meanLocked)
            + 0.1 * (shortest >= 0 ? shortest : result.Moves.Count);
        return new Grade(difficulty, shortest, wins, playouts, meanLocked, positions, deadEnds, forced, branching);
    }

    private (int Forced, double Branching) LineFigures(Board board, IReadOnlyList<Move> line)
    {
        Span<Move> moves = stackalloc Move[SearchState.MaxMoves];
        state.Load(board);
        int forced = 0;
        long total = 0;
        foreach (Move move in line)
        {
            int n = state.Generate(moves, ordered: false);
            total += n;
            forced += n == 1 ? 1 : 0;
            state.Apply(move.CardId, move.From, move.To);
        }

        return (forced, line.Count == 0 ? 0 : (double)total / line.Count);
    }

    /// <summary>Breadth-first over every reachable position: the shortest win, how many positions, how many dead ends.</summary>
    private (int Shortest, long Positions, long DeadEnds) Explore(Board board)
    {
        Span<Move> moves = stackalloc Move[SearchState.MaxMoves];
        state.Load(board);
        visited.Clear();
        visited.Add(state.Key);
        var frontier = new List<UInt128> { state.Key };
        var next = new List<UInt128>();
        int shortest = -1;
        long deadEnds = 0;
        for (int depth = 0; frontier.Count > 0; depth++)
        {
            next.Clear();
            foreach (UInt128 key in frontier)
            {
                state.LoadKey(key);
                if (state.IsWon())
                {
                    shortest = shortest < 0 ? depth : shortest;
                    continue;
                }

                int n = state.Generate(moves, ordered: false);
                deadEnds += n == 0 ? 1 : 0;
                for (int i = 0; i < n; i++)
                {
                    Move m = moves[i];
                    state.Apply(m.CardId, m.From, m.To);
                    if (visited.Count < PositionBound && visited.Add(state.Key))
                    {
                        next.Add(state.Key);
                    }

                    state.Undo(m.CardId, m.From, m.To);
                }
            }

            (frontier, next) = (next, frontier);
        }

        return (shortest, visited.Count, deadEnds);
    }

    /// <summary>Plays one game and returns the locked cards at its end (24 for a win).</summary>
    private int Playout(Board board, DealRandom random)
    {
        Span<Move> moves = stackalloc Move[SearchState.MaxMoves];
        Span<Move> choice = stackalloc Move[SearchState.MaxMoves];
        state.Load(board);
        Move previous = new(-1, -1, -1);
        for (int step = 0; step < MaxPlayoutMoves; step++)
        {
            int n = state.Generate(moves, ordered: false);
            if (n == 0 || state.IsWon())
            {
                break;
            }

            int c = 0;
            for (int i = 0; i < n; i++)
            {
                if (state.Locks(moves[i]))
                {
                    choice[c++] = moves[i];
                }
            }

            if (c == 0)
            {
                for (int i = 0; i < n; i++)
                {
                    if (!(moves[i].CardId == previous.CardId && moves[i].To == previous.From))
                    {
                        choice[c++] = moves[i];
                    }
                }
            }

            if (c == 0)
            {
                moves[..n].CopyTo(choice);
                c = n;
            }

            Move pick = choice[random.Next(c)];
            state.Apply(pick.CardId, pick.From, pick.To);
            previous = pick;
        }

        return state.LockedTotal();
    }
}
