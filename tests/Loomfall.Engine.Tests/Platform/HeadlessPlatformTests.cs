using Loomfall.Engine.Platform;

namespace Loomfall.Engine.Tests.Platform;

public class HeadlessPlatformTests
{
    [Fact]
    public void ItRecordsWhatTheGameAskedOfTheOutside()
    {
        using var platform = new HeadlessPlatform { LanguageCode = "zh", CountryCode = "TW" };
        IPlatform p = platform;
        Assert.Equal(("zh", "TW"), (p.Locale.LanguageCode, p.Locale.CountryCode));

        p.Opener.OpenUrl("https://example.org/privacy");
        p.Opener.EmailTo(string.Empty, "Feedback", "Hello");
        p.Toasts.ShowToast("Saved");
        p.Analytics.LogEvent("game-state-1", [new("win", "true"), new("moves", "42")]);
        p.Notifications.Schedule(new LocalNotification("1", string.Empty, "Come back", new DateTime(2027, 1, 2)));
        p.Vibration.Vibrate();
        p.Host.HomeQuit();

        Assert.Equal(["https://example.org/privacy"], platform.OpenedUrls);
        Assert.Equal(new EmailRequest(string.Empty, "Feedback", "Hello"), platform.Emails.Single());
        Assert.Equal(["Saved"], platform.Toasts);
        // The key and value pairs passed in are kept as a lookup by key.
        Assert.Equal("42", platform.AnalyticsEvents.Single()["moves"]);
        Assert.Equal("Come back", platform.Notifications.Scheduled.Single().Text);
        Assert.Equal((1, 1), (platform.Vibrations, platform.HomeQuits));
        // Nothing was set up as installed, so the answer is false.
        Assert.False(p.Host.IsInstalled("com.example.other"));
    }

    [Fact]
    public void ItsFoldersAreFreshTemporaryOnesRemovedWithIt()
    {
        // Declared outside the block so the path can still be checked once the platform is
        // disposed.
        string persistent;
        using (var platform = new HeadlessPlatform())
        {
            persistent = platform.PersistentDataPath;
            Assert.True(Directory.Exists(persistent) && Directory.Exists(platform.PackagedDataPath));
            Assert.Empty(Directory.GetFileSystemEntries(persistent));
            Assert.NotEqual(persistent, platform.PackagedDataPath);
        }

        Assert.False(Directory.Exists(persistent));
    }

    [Fact]
    public void APickedPictureIsStoredUnderItsFileNameBeforeTheCallbackRuns()
    {
        using var platform = new HeadlessPlatform();
        // Set only inside the callback, so it stays false both if the callback never runs and if
        // it runs before the file is written.
        bool existedAtCallback = false;
        string path = Path.Combine(platform.PersistentDataPath, "userdefined_backcard");
        ((IPlatform)platform).Gallery.PickPicture("userdefined_backcard", 170, 258, () => existedAtCallback = File.Exists(path));
        // The request only waits here, size included; no file is written until Deliver.
        Assert.Equal((170, 258), (platform.Gallery.Pending!.Width, platform.Gallery.Pending.Height));
        // Three arbitrary bytes will do, since they are stored without being decoded.
        platform.Gallery.Deliver([1, 2, 3]);
        Assert.True(existedAtCallback);
        Assert.Null(platform.Gallery.Pending);

        ((IPlatform)platform).Gallery.PickPicture("../outside", 1, 1, () => { });
        // A name that leads out of the data folder is refused on delivery; the pick itself goes
        // through.
        Assert.Throws<ArgumentException>(() => platform.Gallery.Deliver([1]));
    }

    [Theory]
    [InlineData(RewardedOutcome.Reward, true, "reward")]
    [InlineData(RewardedOutcome.Dismiss, true, "dismiss")]
    [InlineData(RewardedOutcome.Reward, false, "dismiss")]
    public void ARewardedVideoEndsInExactlyOneCallback(RewardedOutcome outcome, bool ready, string expected)
    {
        // A video that is not ready ends in dismiss at once, even with the outcome set to Reward,
        // so the caller always gets an answer.
        var ads = new HeadlessAdvertising { Outcome = outcome, IsRewardedReady = ready };
        var calls = new List<string>();
        ads.ShowRewarded(() => calls.Add("reward"), () => calls.Add("dismiss"));
        Assert.Equal([expected], calls);
        Assert.False(ads.IsRewardedOpen);
        Assert.False(ads.ShowInterstitial());
    }

    [Fact]
    public void APendingRewardedVideoWaitsForTheTest()
    {
        // With no outcome set, the video stays open and neither callback runs until Finish.
        var ads = new HeadlessAdvertising();
        int rewards = 0;
        ads.ShowRewarded(() => rewards++, () => { });
        Assert.True(ads.IsRewardedOpen);
        Assert.Equal(0, rewards);
        ads.Finish(watched: true);
        Assert.Equal(1, rewards);
        // The first Finish closed the video; a second one has nothing to end and must not pay the
        // reward twice.
        Assert.Throws<InvalidOperationException>(() => ads.Finish(true));
    }
}
