using Loomfall.Engine.Diagnostics;

namespace Loomfall.Store;

/// <summary>What ties the preferences to the saved-game file, and the reward of a win that the game ended before paying.</summary>
public sealed partial class DataManager
{
    /// <summary>The number of the saved-game record these counters go with; 0 when none was numbered (older files).</summary>
    public int SavedGameGeneration
    {
        get => Math.Max(0, Store.GetInt(PreferenceKeys.SavedGameGeneration));
        set => Store.SetInt(PreferenceKeys.SavedGameGeneration, Math.Max(0, value));
    }

    /// <summary>
    /// Coins a win has earned that its win screen has not yet started to pay. Set with the win's statistics, so the
    /// two are kept together; cleared as the payment starts.
    /// </summary>
    public int WinRewardOwed
    {
        get => Math.Max(0, Store.GetInt(PreferenceKeys.WinRewardOwed));
        set => Store.SetInt(PreferenceKeys.WinRewardOwed, Math.Max(0, value));
    }

    /// <summary>
    /// Pays a reward the last session won but ended (a crash, a kill, a power cut) before paying; the coins and the
    /// cleared debt are one change of the store. Returns the coins paid.
    /// </summary>
    public int PayOwedWinReward()
    {
        int owed = WinRewardOwed;
        if (owed == 0)
        {
            return 0;
        }

        CoinCount = (int)Math.Min(int.MaxValue, (long)CoinCount + owed);
        WinRewardOwed = 0;
        Log.Info($"the reward of the last win ({owed} coins) was not collected before the game ended; paid now");
        return owed;
    }
}
