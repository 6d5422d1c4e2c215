using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;

namespace Loomfall.CoinsAndWand;

/// <summary>
/// The advertising service of the desktop, with no third-party ads: banners and interstitials never show,
/// and a rewarded video is the game's own "bonus break" — a short overlay with a countdown above the whole
/// scene. Waiting it out earns the reward; the close button or the back key skips it without one. It is drawn
/// with the scene's own nodes, so it runs the same under a manual clock with no window.
/// </summary>
public sealed class BonusBreak : IAdvertising
{
    /// <summary>How long a break lasts, in seconds.</summary>
    public const float DefaultSeconds = 5f;

    private readonly Func<Stage?> stage;

    /// <param name="stage">The scene the break is shown in, asked for when a break opens.</param>
    /// <param name="seconds">How long a break lasts, in seconds (more than 0); watched to its end, it gives the reward.</param>
    public BonusBreak(Func<Stage?> stage, float seconds = DefaultSeconds)
    {
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(seconds);
        this.stage = stage;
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

    public bool IsRewardedReady => Open == null;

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

        Shown++;
        Log.Info("bonus break: shown");
        Open = BonusBreakOverlay.Show(s, Seconds, watched =>
        {
            Open = null;
            if (watched)
            {
                Rewarded++;
                Log.Info("bonus break: watched, reward given");
                onReward();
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
