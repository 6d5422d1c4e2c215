using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.I18n;
using Loomfall.Store;

namespace Loomfall.CoinsAndWand;

/// <summary>
/// The advertising service of the desktop, with no third-party ads: banners and interstitials never show,
/// and a rewarded video is the game's own "bonus break" — a short overlay with a countdown above the whole
/// scene. Waiting it out earns the reward; the close button or the back key skips it without one. It is drawn
/// with the scene's own nodes, so it runs the same under a manual clock with no window. Like a video offer, only
/// a few pay each day (<see cref="BonusBreakAllowance"/>); once they are taken the break is not ready, and asked for
/// anyway it says, instead of counting down, that they come back tomorrow.
/// </summary>
public sealed class BonusBreak : IAdvertising
{
    /// <summary>How long a break lasts, in seconds.</summary>
    public const float DefaultSeconds = 5f;

    private readonly Func<Stage?> stage;
    private readonly Func<DateTime> now;

    /// <param name="stage">The scene the break is shown in, asked for when a break opens.</param>
    /// <param name="seconds">How long a break lasts, in seconds (more than 0); watched to its end, it gives the reward.</param>
    /// <param name="now">The local time, whose day the breaks are counted by (tests set it).</param>
    public BonusBreak(Func<Stage?> stage, float seconds = DefaultSeconds, Func<DateTime>? now = null)
    {
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(seconds);
        this.stage = stage;
        this.now = now ?? (() => DateTime.Now);
        Seconds = seconds;
    }

    public float Seconds { get; }

    /// <summary>The break on screen, or null.</summary>
    public BonusBreakOverlay? Open { get; private set; }

    /// <summary>Breaks shown, watched to the end, and skipped.</summary>
    public int Shown { get; private set; }

    public int Rewarded { get; private set; }

    public int Skipped { get; private set; }

    public bool IsBannerShowing => false;

    public bool IsRewardedReady => Open == null && !IsRewardedUsedUp;

    /// <summary>Today's breaks are all taken (counted in the scene's preferences).</summary>
    public bool IsRewardedUsedUp => LeftToday <= 0;

    /// <summary>Breaks that still pay today; the whole allowance when there is no scene to count in.</summary>
    public int LeftToday => Allowance?.LeftToday ?? BonusBreakAllowance.DailyLimit;

    private BonusBreakAllowance? Allowance =>
        stage()?.GetService<DataManager>() is DataManager data ? new BonusBreakAllowance(data, now) : null;

    public void ShowBanner()
    {
    }

    public void HideBanner()
    {
    }

    public bool InterstitialShownAtWin { get; set; }

    public bool ShowInterstitial() => false;

    public void ShowRewarded(Action onReward, Action onDismiss)
    {
        ArgumentNullException.ThrowIfNull(onReward);
        ArgumentNullException.ThrowIfNull(onDismiss);
        Stage? s = stage();
        if (Open != null || s == null)
        {
            Log.Info(Open != null ? "bonus break: one is already showing" : "bonus break: no scene to show it in");
            onDismiss();
            return;
        }

        LanguageManager? language = s.GetService<LanguageManager>();
        if (IsRewardedUsedUp)
        {
            // Asked for after today's last one: it says so, and when they come back, rather than doing nothing.
            Log.Info("bonus break: today's are taken");
            Open = BonusBreakOverlay.Show(s, 0f, BonusBreakWords.UsedUp(language), _ =>
            {
                Open = null;
                onDismiss();
            });
            return;
        }

        Shown++;
        Log.Info("bonus break: shown");
        BonusBreakWords words = BonusBreakWords.Countdown(language, (int)MathF.Ceiling(Seconds), LeftToday - 1);
        Open = BonusBreakOverlay.Show(s, Seconds, words, watched =>
        {
            Open = null;
            if (watched && Allowance?.Take() != false)
            {
                Rewarded++;
                Log.Info("bonus break: watched, reward given");
                onReward();
            }
            else if (watched)
            {
                // Today's were used up while it ran: nothing is paid beyond the allowance.
                Skipped++;
                Log.Info("bonus break: watched past today's allowance, no reward");
                onDismiss();
            }
            else
            {
                Skipped++;
                Log.Info("bonus break: skipped, no reward");
                onDismiss();
            }
        });
    }

    public void NotifyInternalLeave()
    {
    }
}
