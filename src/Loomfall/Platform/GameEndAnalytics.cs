using System.Numerics;
using System.Text;
using Loomfall.Board;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Platform;
using Loomfall.Store;


namespace Loomfall.Platform;

/// <summary>
/// The two game reports sent when a game ends: the settings in force ("game-state-1") and the finished
/// game's figures ("game-state-2"). They go to the platform's analytics client, which on the desktop only
/// appends them to a local log.
/// </summary>
public sealed class GameEndAnalytics(IAnalytics client, DataManager data, Func<Game?> game, Func<Vector2> screen)
{
    public const string SettingsEventName = "game-state-1";
    public const string GameEventName = "game-state-2";

    /// <summary>The integer preference counting the won games reported.</summary>
    public const string ReportCountKey = "mywinaccount";

    /// <summary>The parameters of the event being built, cleared for each one.</summary>
    public OrderedDictionary<string, string> EventParameters { get; } = [];

    public void ReportWin() => Report(won: true);

    /// <summary>A deal given up while it was being played (reported after its lost count went up).</summary>
    public void ReportLoss() => Report(won: false);

    /// <summary>Logs the event as debug text, then hands it to the client with its parameters in the order added.</summary>
    public void LogEvent(string eventName, OrderedDictionary<string, string> parameters)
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
        EventParameters.Clear();
        EventParameters["mode"] = data.GameDifficulty == 1 ? "easy" : "diffcult";
        EventParameters["Sound Control"] = BoolText(data.SettingSoundControl);
        EventParameters["Lock Orientation"] = BoolText(data.SettingLockOrientation);
        EventParameters["Tap Move"] = BoolText(data.SettingTapMove);
        EventParameters["End Animation"] = BoolText(data.SettingWinAnimation);
        EventParameters["Auto Hints"] = BoolText(data.SettingAutoHint);
        EventParameters["Left Handed"] = BoolText(data.SettingLeftHandMode);
        LogEvent(SettingsEventName, EventParameters);

        EventParameters.Clear();
        Vector2 size = screen();
        Game? g = game();
        if (g != null)
        {
            // A given-up deal is reported as one: a loss recorded as a win would corrupt the win figures.
            foreach (KeyValuePair<string, string> p in GameStateEvent.Parameters(data, g, size.X > size.Y, won, g.IsLevelGame ? "live" : "random"))
            {
                EventParameters[p.Key] = p.Value;
            }
        }

        // Every report of a finished game counts, won or given up.
        data.Store.SetInt(ReportCountKey, data.Store.GetInt(ReportCountKey) + 1);
        LogEvent(GameEventName, EventParameters);
    }

    private static string BoolText(bool b) => b ? "True" : "False";

}
