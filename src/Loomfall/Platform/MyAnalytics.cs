using System.Numerics;
using System.Text;
using Loomfall.Board;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Platform;
using Loomfall.Store;

#pragma warning disable IDE1006 // the game's established member names (docs/architecture.md)

namespace Loomfall.Platform;

/// <summary>
/// The two game reports sent when a game ends: the settings in force ("game-state-1") and the finished
/// game's figures ("game-state-2"). They go to the platform's analytics client, which on the desktop only
/// appends them to a local log.
/// </summary>
public sealed class MyAnalytics(IAnalytics client, DataManager data, Func<Game?> game, Func<Vector2> screen)
{
    public const string State1 = "game-state-1";
    public const string State2 = "game-state-2";

    /// <summary>The integer preference counting the won games reported.</summary>
    public const string WinAccountKey = "mywinaccount";

    /// <summary>The parameters of the event being built, cleared for each one.</summary>
    public OrderedDictionary<string, string> dic { get; } = [];

    public void OnWinEvent() => Report(won: true);

    /// <summary>A deal given up while it was being played (reported after its lost count went up).</summary>
    public void OnLoseEvent() => Report(won: false);

    /// <summary>Logs the event as debug text, then hands it to the client with its parameters in the order added.</summary>
    public void FlurryLog(string eventName, OrderedDictionary<string, string> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        var text = new StringBuilder("analytics event ").Append(eventName);
        var list = new List<KeyValuePair<string, string>>(parameters.Count);
        foreach (KeyValuePair<string, string> p in parameters)
        {
            text.Append('\n').Append(p.Key).Append('-').Append(p.Value);
            list.Add(p);
        }

        Log.Info(text.ToString());
        client.LogEvent(eventName, list);
    }

    private void Report(bool won)
    {
        dic.Clear();
        dic["mode"] = data.GameDifficult == 1 ? "easy" : "diffcult";
        dic["Sound Control"] = Bool(data.SettingSoundControl);
        dic["Lock Orientation"] = Bool(data.SettingLockOrientation);
        dic["Tap Move"] = Bool(data.SettingTapMove);
        dic["End Animation"] = Bool(data.SettingWinAnimation);
        dic["Auto Hints"] = Bool(data.SettingAutoHint);
        dic["Left Handed"] = Bool(data.SettingLeftHandMode);
        FlurryLog(State1, dic);

        dic.Clear();
        Vector2 size = screen();
        Game? g = game();
        if (g != null)
        {
            // A given-up deal is reported as one: a loss recorded as a win would corrupt the win figures.
            foreach (KeyValuePair<string, string> p in GameStateEvent.Parameters(data, g, size.X > size.Y, won, g.live ? "live" : "random"))
            {
                dic[p.Key] = p.Value;
            }
        }

        // Every report of a finished game counts, won or given up.
        data.Store.SetInt(WinAccountKey, data.Store.GetInt(WinAccountKey) + 1);
        FlurryLog(State2, dic);
    }

    private static string Bool(bool b) => b ? "True" : "False";

}
