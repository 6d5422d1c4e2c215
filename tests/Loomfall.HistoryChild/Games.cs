using Loomfall.History;

namespace Loomfall.HistoryChild;

/// <summary>The games the history's tests append: game <c>i</c> differs from every other in every field it can.</summary>
public static class Games
{
    public static GameRecord Make(int i, int difficulty = 0, GameResult result = GameResult.Won) => new()
    {
        EndedAt = new DateTimeOffset(2026, 1, 1, 8, 0, 0, TimeSpan.FromMinutes(i % 3 == 0 ? 60 : -300)).AddMinutes(i * 7.5).AddTicks(i),
        Kind = (GameKind)(i % 4),
        DealName = i % 2 == 0 ? "random " + (100_000 + i) : null,
        Difficulty = difficulty,
        Result = result,
        Seconds = 30.25 + (i * 1.5),
        Moves = 20 + i,
        Score = 1000 + (i * 13),
        Undos = i % 5,
        Hints = i % 7,
        Wands = i % 2,
    };
}
