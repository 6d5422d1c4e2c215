namespace Loomfall.Flow;

/// <summary>The identifiers of the game's states. Nothing is registered under <see cref="DealStandby"/>.</summary>
public enum GameState : uint
{
    Init = 0,
    Deal = 1,
    Restore = 2,
    FirstDeal = 3,
    Playing = 4,
    Drop = 5,
    Scoring = 6,
    DealStandby = 7,
    Win = 8,
    Tap = 9,
    Magic = 10,
    Undo = 11,
    Collapse = 12,
    Redo = 13,
}

/// <summary>
/// The names scripts use for the states: each state's own name, and the name it had in version 1.0, so a
/// script written for an earlier build still runs.
/// </summary>
public static class GameStateNames
{
    private static readonly Dictionary<string, GameState> Former = new(StringComparer.Ordinal)
    {
        ["InitSendCardState"] = GameState.Deal,
        ["DataSendCardState"] = GameState.Restore,
        ["FirstSendCardState"] = GameState.FirstDeal,
        ["Player"] = GameState.Playing,
        ["PushRound"] = GameState.Drop,
        ["CompeleAni"] = GameState.Scoring,
        ["SendStandby"] = GameState.DealStandby,
        ["GameWin"] = GameState.Win,
        ["PushAll"] = GameState.Tap,
        ["Shinrk"] = GameState.Collapse,
    };

    /// <summary>The state's current name for <paramref name="name"/>, which may be a former one; unknown names as they are.</summary>
    public static string Canonical(string name) => Former.TryGetValue(name, out GameState s) ? s.ToString() : name;
}
