

namespace Loomfall.Engine.Platform;

/// <summary>
/// The advertising service. There are no third-party ads: banners and interstitials report "not showing",
/// and the rewarded video is the game's own short "bonus break".
/// </summary>
public interface IAdvertising
{
    bool IsBannerShowing { get; }

    void ShowBanner();

    void HideBanner();

    /// <summary>Asks for an interstitial; returns whether one is showing (never, on the desktop).</summary>
    bool ShowInterstitial();

    /// <summary>An interstitial was shown at the win, so the next new deal asks for none (it clears the flag).</summary>
    /// <remarks>A service that never shows interstitials need not keep it.</remarks>
    bool InterstitialShownAtWin
    {
        get => false;
        set { }
    }

    /// <summary>A rewarded video can be shown now.</summary>
    bool IsRewardedReady { get; }

    /// <summary>
    /// Today's rewarded videos are all taken (a service that limits them per day): not ready until the next day, and
    /// <see cref="ShowRewarded"/> then only says when they come back. An offer shows itself dimmed rather than vanishing.
    /// </summary>
    bool IsRewardedUsedUp => false;

    /// <summary>
    /// Shows the rewarded video. Exactly one of the callbacks runs, on the main thread, once it is over:
    /// <paramref name="onReward"/> when it was watched to the end, <paramref name="onDismiss"/> when skipped
    /// or when none could be shown.
    /// </summary>
    void ShowRewarded(Action onReward, Action onDismiss);

    /// <summary>The coming pause is the game's own doing (a picker, a platform screen), not the player leaving.</summary>
    void NotifyInternalLeave();
}
