/*
 * Checks playback rules on two audio devices: a recording one, which logs what was started and
 * moves time by explicit Advance calls, and a silent one, which starts nothing. The tests act
 * through the pool and source interfaces and then read the device's own log. An id of 0 from Load
 * or Play means that nothing was loaded or started.
 */
using Loomfall.Engine.Audio;

namespace Loomfall.Engine.Tests.Audio;

public class RecordingAudioDeviceTests
{
    [Fact]
    public void ThePoolPlaysLoadedSoundsAndKeepsAtMostItsVoiceCount()
    {
        var device = new RecordingAudioDevice();
        using ISoundPool pool = device.CreateSoundPool();
        int move = pool.Load("/data/Sound/move_1.mp3");
        int error = pool.Load([1, 2], "error.ogg");
        Assert.NotEqual(0, move);
        Assert.NotEqual(move, error);
        Assert.Equal(0, pool.Load([1], "notes.txt"));
        Assert.Equal(0, pool.Play(999));

        // Twenty plays against sixteen voices: a start beyond the sixteenth ends the oldest
        // stream, so streams 0 to 3 are gone and streams[4..] remain in start order.
        var streams = Enumerable.Range(0, 20).Select(_ => pool.Play(move, 0.5f)).ToArray();
        Assert.Equal(20, streams.Distinct().Count());
        Assert.Equal(16, device.Pools[0].ActiveStreams.Count);
        Assert.Equal(streams[4..], device.Pools[0].ActiveStreams);
        Assert.All(device.Plays, p => Assert.Equal(new AudioPlay("move_1.mp3", 0.5f, 1f, true), p));

        pool.Unload(move);
        Assert.Equal(0, pool.Play(move));
    }

    [Fact]
    public void SourcesPlayUntilTheirClipEndsAndHonourTheMasterVolume()
    {
        var device = new RecordingAudioDevice { MasterVolume = 0f };
        IAudioSource source = device.CreateSource();
        source.Clip = new AudioClip("deal.mp3", [], AudioFormat.Mp3) { Length = 1.5f };
        source.Volume = 0.8f;
        source.Play();
        Assert.True(source.IsPlaying);
        // Master volume 0 silences the source's 0.8, yet the start is still logged.
        Assert.Equal(0f, device.Plays.Single().Audible);

        device.Advance(1f);
        Assert.True(source.IsPlaying);
        // 1 of the 1.5 seconds has passed, so 0.5 remains. The 5 seconds while paused must not
        // count, and Play must resume without logging a second start; 0.6 more then passes the
        // end, where a restarted clip would still be playing.
        source.Pause();
        device.Advance(5f);
        source.Play();
        Assert.Single(device.Plays);
        device.Advance(0.6f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void TheSilentDeviceStartsNothingButKeepsIdsValid()
    {
        var device = new SilentAudioDevice();
        using ISoundPool pool = device.CreateSoundPool();
        int id = pool.Load("win.mp3");
        Assert.NotEqual(0, id);
        Assert.Equal(0, pool.Play(id));
        IAudioSource source = device.CreateSource();
        source.Clip = AudioClip.FromBytes("deal.mp3", []);
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.True(device.IsSilent);
    }

    [Theory]
    [InlineData("a.OGG", AudioFormat.Ogg)]
    [InlineData("dir/b.mp3", AudioFormat.Mp3)]
    [InlineData("c.wav", AudioFormat.Wav)]
    public void FormatsFollowTheExtension(string name, AudioFormat format)
    {
        Assert.Equal(format, AudioFormats.FromFileName(name));
        Assert.Throws<NotSupportedException>(() => AudioFormats.FromFileName("x.flac"));
    }
}
