using System.Globalization;
using Loomfall.Board;
using Loomfall.Engine.Scene;
using Loomfall.History;

namespace Loomfall.Desktop.TestScenes;

/// <summary>
/// LOOMFALL_SEED_HISTORY=N adds N made-up games of each difficulty to the game history at start, so the statistics'
/// history page can be looked at without playing them: every kind of deal and result, times that shorten as a
/// player learns, scores that grow. Development builds only, like the test scenes; use it with a throwaway
/// --data-dir, as the games go into whatever history the game keeps.
/// </summary>
internal static class HistorySeed
{
    public const string EnvironmentVariable = "LOOMFALL_SEED_HISTORY";

    public static void FromEnvironment(Stage stage)
    {
        if (!int.TryParse(Environment.GetEnvironmentVariable(EnvironmentVariable), NumberStyles.None, CultureInfo.InvariantCulture, out int count)
            || count <= 0 || stage.GetService<IGameHistory>() is not IGameHistory history)
        {
            return;
        }

        var random = new Random(20270105);
        DateTimeOffset now = DateTimeOffset.Now;
        for (int difficulty = 0; difficulty < 2; difficulty++)
        {
            for (int i = 0; i < count; i++)
            {
                int r = random.Next(10);
                GameResult result = r < 6 ? GameResult.Won : r < 8 ? GameResult.Lost : r < 9 ? GameResult.Abandoned : GameResult.Shown;
                (GameKind kind, string deal) = (i % 3) switch
                {
                    0 => (GameKind.Random, DealNames.Random(100000 + random.Next(900000))),
                    1 => (GameKind.Level, DealNames.Level(difficulty == 0, 1 + random.Next(Game.LevelLines))),
                    _ => (GameKind.Daily, DealNames.Daily(now.Date.AddDays(i - count))),
                };
                double seconds = Math.Max(40, (difficulty == 0 ? 320 : 520) - (i * 6) + random.Next(-60, 60));
                history.Append(new GameRecord
                {
                    EndedAt = now.AddHours(i - count),
                    Kind = kind,
                    DealName = deal,
                    Difficulty = difficulty,
                    Result = result,
                    Seconds = result == GameResult.Abandoned ? seconds / 3 : seconds,
                    Moves = 40 + random.Next(60),
                    Score = result == GameResult.Won ? 800 + (i * 40) + random.Next(400) : random.Next(300),
                });
            }
        }
    }
}
