/*
 * Drives AudioManager through queues of clips and actions and checks the plays the recording
 * device noted. xUnit builds the class anew for each test, so fixture and manager are not shared
 * between tests. A test queues steps on the SoundPlayer that Play returns, ends sounds by hand
 * with FinishAll and then calls f.Step, because the queue goes on from an ended clip at the next
 * frame.
 */
using Loomfall.Audio;
using Loomfall.Engine.Audio;
using Loomfall.Settings;
using Loomfall.Store;

namespace Loomfall.Tests.Audio;

/// <summary>Clips on pooled engine players: reuse, queues with delays, interruption, and the listener volume.</summary>
public sealed class AudioManagerTests : IDisposable
{
    private readonly AudioFixture f = new();
    private readonly AudioManager m;
    /// <summary>
    /// The clips hold no bytes: the recording device notes them by name, and the tests end them
    /// with FinishAll.
    /// </summary>
    private readonly AudioClip a = new("a.ogg", [], AudioFormat.Ogg);
    private readonly AudioClip b = new("b.ogg", [], AudioFormat.Ogg);

    public AudioManagerTests() => m = f.Add<AudioManager>();

    public void Dispose() => f.Dispose();

    private IEnumerable<string> Heard => f.Device.Plays.Select(p => p.Name);

    [Fact]
    public void ClipZeroIsTheDealSoundAndAnIndexOutsideTheClipsIsLoggedAndPlaysNothing()
    {
        Assert.Same(m, f.Stage.GetService<AudioManager>());
        Assert.Equal("clip_deal.ogg", m.GetClip(0)?.Name);
        Assert.True(m.GetClip(0)!.Data.Length > 1000);
        m.Play(0, 0f);
        Assert.Equal(["clip_deal.ogg"], Heard);

        // An index out of range still returns a player, an idle one, so callers can chain on the
        // result without a null check.
        AudioManager.SoundPlayer p = m.Play(5, 0f);
        Assert.Equal([AudioManager.ClipIndexError], f.Errors);
        Assert.Equal(AudioManager.ClipIndexError, "音效资源下标超出范围");
        Assert.False(p.IsBusy);
        Assert.Single(Heard);
    }

    [Fact]
    public void TwoPlaysInOneFrameUseTwoPlayersAndAThirdAfterBothFinishedReusesTheFirst()
    {
        AudioManager.SoundPlayer first = m.Play(a, 0f);
        AudioManager.SoundPlayer second = m.Play(b, 0f);
        Assert.NotSame(first, second);
        Assert.True(first.IsBusy && second.IsBusy && first.IsPlaying);
        Assert.Equal(["a.ogg", "b.ogg"], Heard);

        // The end of a clip takes effect at the next step: the player drops its clip and goes
        // idle. The next Play then takes the first idle player, so the count stays at two.
        f.Device.FinishAll();
        f.Step();
        Assert.False(first.IsBusy || second.IsBusy || first.IsPlaying);
        Assert.Null(first.AudioSource.Clip);
        Assert.Same(first, m.Play(b, 0f));
        Assert.Equal(2, m.Players.Count);
        Assert.Equal(2, f.Device.Sources.Count);
    }

    [Fact]
    public void AQueueRunsItsStepsOneAfterAnotherEachAfterItsDelayInFrameTime()
    {
        var journal = new List<string>();
        // With frames of 0.25 s, a starts on the second step. The 0.25 s before the action count
        // from the frame that finds a ended, so the action runs one step after that, and b, having
        // no delay, starts in the same step.
        AudioManager.SoundPlayer p = m.Play(a, 0.5f).Do(() => journal.Add("done"), 0.25f).Play(b, 0f);
        Assert.Empty(Heard);
        f.Step();
        Assert.Empty(Heard);
        f.Step();
        Assert.Equal(["a.ogg"], Heard);

        // The next step waits for the clip to end, however long that takes.
        f.Step(4);
        Assert.Empty(journal);
        f.Device.FinishAll();
        f.Step();
        Assert.Empty(journal);
        f.Step();
        Assert.Equal(["done"], journal);
        Assert.Equal(["a.ogg", "b.ogg"], Heard);
        Assert.True(p.IsBusy);
        f.Device.FinishAll();
        f.Step();
        Assert.False(p.IsBusy);
    }

    [Fact]
    public void ANegativeDelayOnABusyPlayerCutsItsSoundAndPlaysTheNewClipAtOnce()
    {
        bool called = false;
        AudioManager.SoundPlayer p = m.Play(a, 0f).Do(() => called = true, 0f).Play(a, 1f);
        var source = (RecordingAudioSource)p.AudioSource;
        Assert.True(source.IsPlaying);

        p.Play(b, -1f);
        Assert.Equal(["a.ogg", "b.ogg"], Heard);
        Assert.Same(b, source.Clip);
        Assert.True(source.IsPlaying);
        Assert.Equal(0, p.Pending);

        f.Device.FinishAll();
        // Eight steps are two seconds, longer than the one-second delay of the dropped second a,
        // so a leftover queue entry would have been heard.
        f.Step(8);
        Assert.False(called);
        Assert.False(p.IsBusy);
        Assert.Equal(2, Heard.Count());
    }

    [Fact]
    public void StopEmptiesTheQueueAndAnActionMayRequeueOnItsOwnPlayer()
    {
        AudioManager.SoundPlayer? self = null;
        // The lambda reads self when it runs, in the Step below, after the assignment. It adds to
        // the queue it is being run from, so the player has to stay busy; b sounds one 0.25 s step
        // later.
        self = m.Play(a, 0f).Do(() => self!.Play(b, 0.25f), 0f);
        f.Device.FinishAll();
        f.Step();
        Assert.True(self.IsBusy);
        f.Step();
        Assert.Equal(["a.ogg", "b.ogg"], Heard);

        self.Stop();
        Assert.False(self.IsBusy || self.IsPlaying);
        Assert.False(f.Device.Sources[0].IsPlaying);
        f.Step(4);
        Assert.Equal(2, Heard.Count());
        Assert.Single(m.Players);
    }

    [Fact]
    public void WithTheSoundSettingOffEngineSoundsRunButAreSilent()
    {
        Assert.NotNull(f.Stage.GetService<SettingsBinder>());
        f.Stage.GetService<DataManager>()!.SettingSoundControl = false;
        Assert.Equal(0f, f.Device.MasterVolume);
        bool after = false;
        // The setting acts through the master volume, so a muted clip still runs its course and
        // the action after it is still reached.
        m.Play(a, 0f).Do(() => after = true, 0f);
        f.Device.FinishAll();
        f.Step();
        Assert.True(after);
        Assert.Equal(0f, Assert.Single(f.Device.Plays).Audible);

        f.Stage.GetService<DataManager>()!.SettingSoundControl = true;
        m.Play(b, 0f);
        Assert.Equal(1f, f.Device.Plays[^1].Audible);
    }

    [Fact]
    public void OnASilentDeviceEveryStepStillRunsAndThePlayerComesBackIdle()
    {
        using var g = new AudioFixture();
        // Replaced before the manager is added, so the manager plays on the silent device. A clip
        // is over at once there, and the whole queue runs inside the Play and Do calls without a
        // Step.
        g.Stage.SetService<IAudioDevice>(new SilentAudioDevice());
        AudioManager silent = g.Add<AudioManager>();
        bool done = false;
        AudioManager.SoundPlayer p = silent.Play(0, 0f).Do(() => done = true, 0f);
        Assert.True(done);
        Assert.False(p.IsBusy);
    }
}
