using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.I18n;
using Loomfall.Store;
using Loomfall.Ui;

#pragma warning disable IDE1006, CA1708 // the game's established member names, members differing only in case (docs/architecture.md)

namespace Loomfall.Platform;

/// <summary>
/// The daily challenge's side of the game services: six crown achievements, a daily-score leaderboard per
/// difficulty and one of total crowns, and the two screens that show them. Everything is optional: without a
/// usable service the reports are skipped and the screens say so.
/// </summary>
public sealed class GPSManager : Component
{
    public const int SUCCESS = 0;
    public const string NoAchievementsKey = "安装Google Play游戏以使用成就";
    public const string NoLeaderboardsKey = "安装Google Play游戏以使用排行榜";

    /// <summary>Crowns needed for each achievement tier, bronze to king.</summary>
    public static readonly IReadOnlyList<int> TierCrowns = [1, 10, 25, 50, 100, 500];

    private IGameServices? services;

    public int GPSstaus { get; set; } = SUCCESS;

    public bool authenticating { get; private set; }

    public bool loggedIn { get; private set; }

    public bool isCheak { get; private set; }

    public bool isGPSInstrall { get; set; }

    public bool IsGPSInstrall => isGPSInstrall;

    public bool CanUse => isGPSInstrall && GPSstaus == SUCCESS;

    public GameServiceIds Ids { get; set; } = GameServiceIds.Default;

    /// <summary>Opens the game's own screen of the achievements or the leaderboards, once the service has been asked.</summary>
    public Action<bool>? ShowScreen { get; set; }

    public override void Awake()
    {
        Node.Stage?.SetService(this);
        services = Service<IPlatform>()?.GameServices;
        isGPSInstrall = services?.IsAvailable ?? false;
    }

    public override void OnDestroy() => Node?.Stage?.RemoveService(this);

    /// <summary>Asks once per run whether the service can be used.</summary>
    public void CheakGPS()
    {
        if (isCheak)
        {
            return;
        }

        isCheak = true;
        GPSstaus = services is { IsAvailable: true } ? SUCCESS : 1;
    }

    /// <summary>Signs in; a second call while one is under way is dropped with its callback.</summary>
    public void Login(Action<bool>? callback)
    {
        if (authenticating || services == null)
        {
            return;
        }

        authenticating = true;
        services.SignIn(ok =>
        {
            authenticating = false;
            loggedIn = ok;
            callback?.Invoke(ok);
        });
    }

    public void ShowAchievements() => Show(achievements: true);

    public void ShowRank() => Show(achievements: false);

    /// <summary>A daily win: one step on every tier, and each tier reached and not yet unlocked reported whole.</summary>
    public void AddIncrementAchievement(int count)
    {
        if (!CanUse || services == null)
        {
            return;
        }

        foreach (string id in Ids.Achievements)
        {
            services.IncrementAchievement(id, 1);
        }

        DataManager? data = Service<DataManager>();
        if (data == null)
        {
            return;
        }

        for (int tier = 0; tier < TierCrowns.Count && tier < Ids.Achievements.Count; tier++)
        {
            if (count < TierCrowns[tier] || Unlocked(data, tier))
            {
                continue;
            }

            int t = tier;
            services.ReportProgress(Ids.Achievements[tier], 100, ok => SetUnlocked(data, t, ok));
        }
    }

    public void ReportScore(int difficulty, int scrore)
    {
        if (CanUse && difficulty is >= 0 and <= 2)
        {
            services!.ReportScore(Ids.Leaderboards[difficulty], scrore);
        }
    }

    public void ReportTotalCrowns(int count)
    {
        if (CanUse)
        {
            services!.ReportScore(Ids.Leaderboards[3], count);
        }
    }

    public static bool Unlocked(DataManager data, int tier) => tier switch
    {
        0 => data.Achievement_bronze,
        1 => data.Achievement_silver,
        2 => data.Achievement_gold,
        3 => data.Achievement_platinum,
        4 => data.Achievement_diamond,
        _ => data.Achievement_king,
    };

    private static void SetUnlocked(DataManager data, int tier, bool value)
    {
        switch (tier)
        {
            case 0: data.Achievement_bronze = value; break;
            case 1: data.Achievement_silver = value; break;
            case 2: data.Achievement_gold = value; break;
            case 3: data.Achievement_platinum = value; break;
            case 4: data.Achievement_diamond = value; break;
            default: data.Achievement_king = value; break;
        }
    }

    private void Show(bool achievements)
    {
        CheakGPS();
        if (!CanUse || services == null)
        {
            Service<UIManager>()?.ShowMessage(Service<LanguageManager>()?.GetString(achievements ? NoAchievementsKey : NoLeaderboardsKey) ?? string.Empty);
            return;
        }

        void Open()
        {
            Service<IPlatform>()?.Ads.NotifyInternalLeave();
            if (achievements)
            {
                services.ShowAchievements();
            }
            else
            {
                services.ShowLeaderboards();
            }

            ShowScreen?.Invoke(achievements);
        }

        if (loggedIn)
        {
            Open();
            return;
        }

        Login(ok =>
        {
            if (ok)
            {
                Open();
            }
        });
    }
}
