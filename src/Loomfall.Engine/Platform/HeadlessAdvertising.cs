
namespace Loomfall.Engine.Platform;

/// <summary>Scripted advertising: banners are flags, the rewarded video ends as the test says.</summary>
public sealed class HeadlessAdvertising : IAdvertising
{
    private (Action Reward, Action Dismiss)? open;

    public bool IsBannerShowing { get; private set; }

    public bool IsRewardedReady { get; set; } = true;

    /// <summary>How the next rewarded video ends.</summary>
    public RewardedOutcome Outcome { get; set; } = RewardedOutcome.Pending;

    public int InterstitialRequests { get; private set; }

    public int RewardedShown { get; private set; }

    public int InternalLeaveNotices { get; private set; }

    /// <summary>A rewarded video is open and waiting for <see cref="Finish"/>.</summary>
    public bool IsRewardedOpen => open != null;

    public void ShowBanner() => IsBannerShowing = true;

    public void HideBanner() => IsBannerShowing = false;

    public bool InterstitialShownAtWin { get; set; }

    public bool ShowInterstitial()
    {
        InterstitialRequests++;
        return false;
    }

    public void ShowRewarded(Action onReward, Action onDismiss)
    {
        if (!IsRewardedReady || open != null)
        {
            onDismiss();
            return;
        }

        RewardedShown++;
        open = (onReward, onDismiss);
        if (Outcome != RewardedOutcome.Pending)
        {
            Finish(Outcome == RewardedOutcome.Reward);
        }
    }

    /// <summary>Ends the open rewarded video, with or without the reward.</summary>
    public void Finish(bool watched)
    {
        if (open is not { } callbacks)
        {
            throw new InvalidOperationException("no rewarded video is open");
        }

        open = null;
        if (watched)
        {
            callbacks.Reward();
        }
        else
        {
            callbacks.Dismiss();
        }
    }

    public void NotifyInternalLeave() => InternalLeaveNotices++;
}
