namespace Loomfall.Store;

public sealed partial class DataManager
{
    /// <summary>The name of the deal in progress, as <c>DealNames</c> writes it; empty when the deal has none.</summary>
    public string CurrentDealName
    {
        get => Store.GetString(PreferenceKeys.CurrentDealName);
        set => Store.SetString(PreferenceKeys.CurrentDealName, value ?? string.Empty);
    }

    /// <summary>The game in progress has been played out by "show me": its end is recorded as shown, never as a win.</summary>
    public bool CurrentGameShown { get => GetBool(PreferenceKeys.CurrentGameShown, false); set => SetBool(PreferenceKeys.CurrentGameShown, value); }

    /// <summary>The game in progress is a deal played again (by its number, or from the history): recorded as a replay.</summary>
    public bool CurrentDealReplayed { get => GetBool(PreferenceKeys.CurrentDealReplayed, false); set => SetBool(PreferenceKeys.CurrentDealReplayed, value); }
}
