using Loomfall.Engine.Scene;
using Loomfall.History;

namespace Loomfall.Statistics;

/// <summary>A straight line y = <see cref="Intercept"/> + <see cref="Slope"/> · x.</summary>
/// <param name="Slope">The change of y per step of x.</param>
/// <param name="Intercept">y at x = 0.</param>
public readonly record struct TrendLine(double Slope, double Intercept)
{
    /// <summary>y at <paramref name="x"/>.</summary>
    public double At(double x) => Intercept + (Slope * x);

    /// <summary>
    /// The least-squares line through the points; null for fewer than two points or when every x is the same (no
    /// line is determined).
    /// </summary>
    public static TrendLine? Fit(IReadOnlyList<(double X, double Y)> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        int n = points.Count;
        if (n < 2)
        {
            return null;
        }

        double mx = points.Average(p => p.X);
        double my = points.Average(p => p.Y);
        double sxx = 0, sxy = 0;
        foreach ((double x, double y) in points)
        {
            sxx += (x - mx) * (x - mx);
            sxy += (x - mx) * (y - my);
        }

        if (sxx <= 0)
        {
            return null;
        }

        double slope = sxy / sxx;
        return new TrendLine(slope, my - (slope * mx));
    }
}

/// <summary>
/// What the history page draws of one difficulty's last games, oldest first so that time runs along the strip:
/// each game's result, the time of each won game at its place in the strip, the least-squares trend of those times
/// and the won game with the best score.
/// </summary>
public sealed class HistoryPicture
{
    /// <summary>Won games: the gold of the game's buttons and crowns.</summary>
    public static readonly Color4 WonColor = Color4.FromHex("#F0B93A");

    /// <summary>Lost games: a card red.</summary>
    public static readonly Color4 LostColor = Color4.FromHex("#D9534F");

    /// <summary>Abandoned games: a quiet grey, present but not loud.</summary>
    public static readonly Color4 AbandonedColor = Color4.FromHex("#7D8794");

    /// <summary>Games the game played out for the player: a cool blue, finished but not a win.</summary>
    public static readonly Color4 ShownColor = Color4.FromHex("#5BA7E6");

    private HistoryPicture(IReadOnlyList<GameRecord> games)
    {
        Games = games;
        var won = new List<(double X, double Y)>();
        int? best = null;
        for (int i = 0; i < games.Count; i++)
        {
            if (games[i].Result != GameResult.Won)
            {
                continue;
            }

            won.Add((i, Math.Max(0, games[i].Seconds)));
            if (best is not int b || games[i].Score > games[b].Score)
            {
                best = i;
            }
        }

        WonTimes = won;
        Trend = TrendLine.Fit(won);
        BestIndex = best;
    }

    /// <summary>The games, oldest first.</summary>
    public IReadOnlyList<GameRecord> Games { get; }

    /// <summary>The results along the strip, oldest first.</summary>
    public IEnumerable<GameResult> Strip => Games.Select(g => g.Result);

    /// <summary>Each won game's place in the strip and its time in seconds.</summary>
    public IReadOnlyList<(double X, double Y)> WonTimes { get; }

    /// <summary>The least-squares trend of the won games' times (seconds per game of the strip), or null.</summary>
    public TrendLine? Trend { get; }

    /// <summary>The strip place of the won game with the highest score (the earlier on a tie), or null.</summary>
    public int? BestIndex { get; }

    /// <summary>The longest time of a won game, for the plot's scale.</summary>
    public double LongestTime => WonTimes.Count == 0 ? 0 : WonTimes.Max(p => p.Y);

    /// <summary>The picture of <paramref name="newestFirst"/>, the history's order.</summary>
    public static HistoryPicture Of(IReadOnlyList<GameRecord> newestFirst)
    {
        ArgumentNullException.ThrowIfNull(newestFirst);
        return new HistoryPicture([.. newestFirst.Reverse()]);
    }

    /// <summary>The colour a result is drawn in, in the strip, its legend and the list.</summary>
    public static Color4 ColorOf(GameResult result) => result switch
    {
        GameResult.Won => WonColor,
        GameResult.Lost => LostColor,
        GameResult.Shown => ShownColor,
        _ => AbandonedColor,
    };
}
