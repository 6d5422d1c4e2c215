using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.I18n;
using Loomfall.Platform;
using Loomfall.Store;
using Loomfall.Ui;


namespace Loomfall.Daily;

/// <summary>
/// The daily challenge's side of the game services: six crown achievements, a daily-score leaderboard per
/// difficulty and one of total crowns, and the two screens that show them. Everything is optional: without a
/// usable service the reports are skipped and the screens say so.
/// </summary>
public sealed class DailyGameServices : Component
{
    public const int StatusOk = 0;
    public const string NoAchievementsKey = "安装Google Play游戏以使用成就";
    public const string NoLeaderboardsKey = "安装Google Play游戏以使用排行榜";

    /// <summary>Crowns needed for each achievement tier, bronze to king.</summary>
    public static readonly IReadOnlyList<int> TierCrowns = [1, 10, 25, 50, 100, 500];

    private IGameServices? services;

    public int Status { get; set; } = StatusOk;

    public bool IsSigningIn { get; private set; }

    public bool IsSignedIn { get; private set; }

    public bool HasChecked { get; private set; }

    public bool ServiceInstalled { get; set; }

    public bool IsServiceInstalled => ServiceInstalled;

    public bool CanUse => ServiceInstalled && Status == StatusOk;

    public GameServiceIds Ids { get; set; } = GameServiceIds.Default;

    /// <summary>Opens the game's own screen of the achievements or the leaderboards, once the service has been asked.</summary>
    public Action<bool>? ShowScreen { get; set; }

    public override void Awake()
    {
        Node.Stage?.SetService(this);
        services = Service<IPlatform>()?.GameServices;
        ServiceInstalled = services?.IsAvailable ?? false;
    }

    public override void OnDestroy() => Node?.Stage?.RemoveService(this);

    /// <summary>Asks once per run whether the service can be used.</summary>
    public void CheckAvailability()
    {
        if (HasChecked)
        {
            return;
        }

        HasChecked = true;
        Status = services is { IsAvailable: true } ? StatusOk : 1;
    }

    /// <summary>Signs in; a second call while one is under way is dropped with its callback.</summary>
    public void SignIn(Action<bool>? callback)
    {
        if (IsSigningIn || services == null)
        {
            return;
        }

        IsSigningIn = true;
        services.SignIn(ok =>
        {
            IsSigningIn = false;
            IsSignedIn = ok;
            callback?.Invoke(ok);
        });
    }

    public void ShowAchievements() => Show(achievements: true);

    public void ShowLeaderboards() => Show(achievements: false);

    /// <summary>A daily win: one step on every tier, and each tier reached and not yet unlocked reported whole.</summary>
    public void AdvanceAchievements(int count)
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
            if (count < TierCrowns[tier] || IsUnlocked(data, tier))
            {
                continue;
            }

            int t = tier;
            services.ReportProgress(Ids.Achievements[tier], 100, ok => SetUnlocked(data, t, ok));
        }
    }

    public void ReportScore(int difficulty, int score)
    {
        if (CanUse && difficulty is >= 0 and <= 2)
        {
            services!.ReportScore(Ids.Leaderboards[difficulty], score);
        }
    }

    public void ReportTotalCrowns(int count)
    {
        if (CanUse)
        {
            services!.ReportScore(Ids.Leaderboards[3], count);
        }
    }

    public static bool IsUnlocked(DataManager data, int tier) => tier switch
    {
        0 => data.AchievementBronze,
        1 => data.AchievementSilver,
        2 => data.AchievementGold,
        3 => data.AchievementPlatinum,
        4 => data.AchievementDiamond,
        _ => data.AchievementKing,
    };

    private static void SetUnlocked(DataManager data, int tier, bool value)
    {
        switch (tier)
        {
            case 0: data.AchievementBronze = value; break;
            case 1: data.AchievementSilver = value; break;
            case 2: data.AchievementGold = value; break;
            case 3: data.AchievementPlatinum = value; break;
            case 4: data.AchievementDiamond = value; break;
            default: data.AchievementKing = value; break;
        }
    }

    private void Show(bool achievements)
    {
        CheckAvailability();
        if (!CanUse || services == null)
        {
            Service<PanelManager>()?.ShowMessage(Service<LanguageManager>()?.GetString(achievements ? NoAchievementsKey : NoLeaderboardsKey) ?? string.Empty);
            return;
        }

        void Open()
        {
            Service<IAdvertising>()?.NotifyInternalLeave();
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

        if (IsSignedIn)
        {
            Open();
            return;
        }

        SignIn(ok =>
        {
            if (ok)
            {
                Open();
            }
        });
    }
}
