/*
 * Checks the OpenAL device in its silent mode, where loading, validation and source pooling still
 * work but nothing plays. Silent builds the device for the first two tests; the last one needs no
 * device and decodes the sound files shipped beside the tests.
 */
using Loomfall.Desktop.Audio;
using Loomfall.Desktop.TestScenes;
using Loomfall.Engine.Audio;
using Loomfall.Engine.Diagnostics;

namespace Loomfall.Desktop.Tests.Audio;

/// <summary>The device without a sound output: everything keeps working and nothing is heard.</summary>
public sealed class OpenAlAudioDeviceTests
{
    private static OpenAlAudioDevice Silent() => new(OpenAlAudio.Silent());

    [Fact]
    public void SilentPoolLoadsValidSoundsRefusesBrokenOnesAndPlaysNothing()
    {
        // Log.Sink is static, so it is set before the device exists to catch the errors counted
        // below.
        var log = new MemoryLogSink();
        Log.Sink = log;
        using OpenAlAudioDevice device = Silent();
        ISoundPool pool = device.CreateSoundPool();
        Assert.True(device.IsSilent);
        Assert.Equal(16, pool.MaxStreams);

        int tone = pool.Load(SoundDecoder.EncodeWav(EngineTestScene.Tone(440, 0.1)), "tone.wav");
        Assert.True(tone > 0);
        Assert.Equal(0, pool.Play(tone));
        // Broken data, an unsupported extension and a missing path each return 0 and log one error
        // instead of throwing, hence three errors.
        Assert.Equal(0, pool.Load([1, 2, 3], "junk.wav"));
        Assert.Equal(0, pool.Load([1, 2, 3], "junk.flac"));
        Assert.Equal(0, pool.Load("/nonexistent/x.ogg"));
        Assert.Equal(3, log.Errors.Count());
        // Stopping an unknown stream and unloading a sound twice must both pass without an
        // exception.
        pool.Stop(12345);
        pool.Unload(tone);
        pool.Unload(tone);
    }

    [Fact]
    public void SourcesArePooledAndReportNotPlayingWhenSilent()
    {
        using OpenAlAudioDevice device = Silent();
        IAudioSource a = device.CreateSource();
        a.Clip = AudioClip.FromBytes("tone.wav", SoundDecoder.EncodeWav(EngineTestScene.Tone(440, 0.5)));
        // Volume is clamped to at most 1, so 3 reads back as 1.
        a.Volume = 3f;
        a.Loop = true;
        a.Play();
        Assert.False(a.IsPlaying);
        Assert.Equal(1f, a.Volume);
        Assert.Equal(1, device.LiveSources);

        a.Dispose();
        // The second Dispose must change nothing: the live count stays 0, and the source returns
        // to the pool ready for reuse.
        a.Dispose();
        Assert.Equal(0, device.LiveSources);
        IAudioSource b = device.CreateSource();
        // The same object is handed out again, so its clip and loop flag must have been reset or
        // they would leak into the next use.
        Assert.Same(a, b);
        Assert.Null(b.Clip);
        Assert.False(b.Loop);

        device.MasterVolume = -1f;
        Assert.Equal(0f, device.MasterVolume);
        device.SetPaused(true);
        device.SetPaused(false);
    }

    [Fact]
    public void PackagedSoundsDecode()
    {
        string dir = Path.Combine(AppContext.BaseDirectory, "Data", "Sounds");
        // A missing folder gives an empty list, as GetFiles would throw on it.
        string[] files = Directory.Exists(dir) ? Directory.GetFiles(dir) : [];
        foreach (string f in files)
        {
            PcmClip clip = SoundDecoder.DecodeFile(f);
            Assert.True(clip.Seconds > 0.01, f);
            // A peak above 100 shows that real sound was decoded, not just silence of the right
            // length.
            Assert.Contains(clip.Samples, s => Math.Abs((int)s) > 100);
        }
    }
}
