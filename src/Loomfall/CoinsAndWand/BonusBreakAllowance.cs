using System.Globalization;
using Loomfall.Store;

namespace Loomfall.CoinsAndWand;

/// <summary>
/// How many bonus breaks still pay today: a few a day, as a video offer has, counted by the player's local day in the
/// preferences (<see cref="PreferenceKeys.BonusBreakDay"/>, <see cref="PreferenceKeys.BonusBreaksTaken"/>). A new day
/// starts the count again; so does a clock set back to another day, which cannot give more than the limit in one day.
/// </summary>
public sealed class BonusBreakAllowance(DataManager data, Func<DateTime> now)
{
    /// <summary>Bonus breaks that pay in one local day.</summary>
    public const int DailyLimit = 4;

    private const string DayFormat = "yyyy-MM-dd";

    /// <summary>Breaks taken today.</summary>
    public int TakenToday => data.Store.GetString(PreferenceKeys.BonusBreakDay) == Today
        ? Math.Clamp(data.Store.GetInt(PreferenceKeys.BonusBreaksTaken), 0, DailyLimit)
        : 0;

    /// <summary>Breaks that still pay today.</summary>
    public int LeftToday => DailyLimit - TakenToday;

    /// <summary>Counts a break watched to its reward; false (and nothing counted) when today's are used up.</summary>
    public bool Take()
    {
        int taken = TakenToday;
        if (taken >= DailyLimit)
        {
            return false;
        }

        data.Store.SetString(PreferenceKeys.BonusBreakDay, Today);
        data.Store.SetInt(PreferenceKeys.BonusBreaksTaken, taken + 1);
        return true;
    }

    private string Today => now().ToString(DayFormat, CultureInfo.InvariantCulture);
}
