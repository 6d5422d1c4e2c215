using System.Globalization;
using Loomfall.Board;
using Loomfall.Daily;
using Loomfall.Flow;
using Loomfall.History;
using Loomfall.Store;
using Loomfall.Ui;

namespace Loomfall.Statistics;

/// <summary>
/// A game of the history dealt again from its stored name, through the routes the rest of the game deals by: a
/// random deal by its number (as "Play deal number…"), a level deal by its list and line, a daily deal by its day
/// (as the calendar's Play does), but only a day the calendar would offer.
/// </summary>
public static class DealReplay
{
    /// <summary>What a stored deal name says: the kind and the number, line or day.</summary>
    public readonly record struct Target(string Kind, int Number, DateTime Day);

    /// <summary>The deal <paramref name="stored"/> names, or null for no name or one this version does not know.</summary>
    public static Target? Parse(string? stored)
    {
        if (string.IsNullOrEmpty(stored) || stored.IndexOf(' ', StringComparison.Ordinal) is not (> 0 and int blank))
        {
            return null;
        }

        string kind = stored[..blank];
        string value = stored[(blank + 1)..];
        switch (kind)
        {
            case DealNames.RandomKind when DealNames.NumberOf(stored) is int number:
                return new Target(kind, number, default);
            case DealNames.EasyKind or DealNames.HardKind
                when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int line) && line is >= 1 and <= Game.LevelLines:
                return new Target(kind, line, default);
            case DealNames.DailyKind
                when DateTime.TryParseExact(value, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime day):
                return new Target(kind, 0, day);
            default:
                return null;
        }
    }

    /// <summary>
    /// Whether the calendar offers <paramref name="day"/>: from the previous month (or the earliest day won, when
    /// earlier) to today, as its months reach.
    /// </summary>
    public static bool IsDayOffered(DateTime day, DailyData? daily, DataManager? data)
    {
        if (daily == null)
        {
            return false;
        }

        DateTime today = daily.Today().Date;
        DateTime first = DailyData.PreviousMonth(today);
        if (daily.Count > 0 && data != null && DailyData.DateOfDay(data.DailyFirstChallenge) is DateTime won && won < first)
        {
            first = won;
        }

        return day.Date >= DailyData.ThisMonth(first) && day.Date <= today && day.Date >= DailyData.StartDay;
    }

    /// <summary>Whether <paramref name="game"/> can be dealt again from here.</summary>
    public static bool CanPlay(GameRecord game, DailyData? daily, DataManager? data)
    {
        ArgumentNullException.ThrowIfNull(game);
        return Parse(game.DealName) switch
        {
            null => false,
            { Kind: DealNames.DailyKind } t => IsDayOffered(t.Day, daily, data),
            _ => true,
        };
    }

    /// <summary>Deals <paramref name="game"/> again, with every panel closed; false (nothing done) when it cannot be.</summary>
    public static bool Play(GameRecord game, GameController? controller, PanelManager? panels, DailyData? daily, DataManager? data)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (controller == null || !CanPlay(game, daily, data) || Parse(game.DealName) is not Target t)
        {
            return false;
        }

        panels?.CloseAll();
        if (controller.Service<Game>() is Game g)
        {
            g.MoveScores.Clear();
            g.ForgetAccounts();
        }

        switch (t.Kind)
        {
            case DealNames.RandomKind:
                controller.PlayDealNumber(t.Number, game.Difficulty);
                break;
            case DealNames.DailyKind:
                daily!.ChosenYear = t.Day.Year;
                daily.ChosenMonth = t.Day.Month;
                daily.ChosenDay = t.Day.Day;
                controller.NewDailyGame(daily.ChooseDeal(), t.Day);
                break;
            default:
                controller.PlayLevelLine(t.Kind == DealNames.EasyKind, t.Number);
                break;
        }

        return true;
    }
}
