using Loomfall.Board;
using Loomfall.Store;

namespace Loomfall.History;

/// <summary>
/// Turns the end of a game into its history record: a win and a "show me" finish where the win state takes them, a
/// lost or abandoned game where the board is cleared for another deal while it was in play (the moment the statistics
/// count it lost). The game's own counters are read at that moment, before the next deal resets them.
/// </summary>
public sealed class GameHistoryRecorder(IGameHistory history, DataManager data, Func<Game?> game, Func<DateTimeOffset>? now = null)
{
    /// <summary>Where the records go.</summary>
    public IGameHistory History => history;

    /// <summary>The game in play ended as <paramref name="result"/> (won or shown), its score at <paramref name="score"/>.</summary>
    public void Ended(GameResult result, int score)
    {
        if (game() is Game g)
        {
            Append(g, result, score);
        }
    }

    /// <summary>
    /// The deal in play is being cleared for another: lost when no card could move and no reshuffle was left,
    /// abandoned when the player had made a move, and not a game at all when the deal was left untouched.
    /// </summary>
    public void DealLeft()
    {
        if (game() is not Game g)
        {
            return;
        }

        if (g.IsStuck() && (g.Reshuffle?.FreeReshuffleUsed ?? false))
        {
            Append(g, GameResult.Lost, g.Score);
        }
        else if (g.Moves > 0)
        {
            Append(g, GameResult.Abandoned, g.Score);
        }
        else
        {
            data.CurrentDealReplayed = false;
        }
    }

    /// <summary>
    /// What kind of deal the game in progress is, as the history records it: a replay when it was dealt as one, else
    /// what its stored name says (the name is the old game's until the next deal is composed, while the game mode
    /// already is the next one's).
    /// </summary>
    public static GameKind KindOf(DataManager data, Game game)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(game);
        if (data.CurrentDealReplayed)
        {
            return GameKind.Replay;
        }

        string name = data.CurrentDealName;
        int blank = name.IndexOf(' ', StringComparison.Ordinal);
        return (blank > 0 ? name[..blank] : string.Empty) switch
        {
            DealNames.DailyKind => GameKind.Daily,
            DealNames.EasyKind or DealNames.HardKind => GameKind.Level,
            DealNames.RandomKind => GameKind.Random,
            _ => game.IsLevelGame ? GameKind.Level : GameKind.Random,
        };
    }

    private void Append(Game g, GameResult result, int score)
    {
        string name = data.CurrentDealName;
        history.Append(new GameRecord
        {
            EndedAt = now?.Invoke() ?? DateTimeOffset.Now,
            Kind = KindOf(data, g),
            DealName = name.Length > 0 ? name : null,
            Difficulty = data.GameDifficulty,
            Result = result,
            Seconds = g.ElapsedTime,
            Moves = g.Moves,
            Score = score,
            Undos = g.UndoCount,
            Hints = g.HintCount,
            Wands = data.UsedMagicCount + data.UsedTableMagicCount,
        });

        // The next deal is a replay only when it is dealt as one.
        data.CurrentDealReplayed = false;
    }
}
