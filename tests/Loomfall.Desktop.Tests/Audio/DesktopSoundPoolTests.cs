/*
 * Drives DesktopSoundPool through a fake backend that keeps the voices it starts in a list, so the
 * tests can read what the pool asked for and did afterwards. A test ends a voice by setting
 * IsStopped and then calls Update, where the pool notices the end and either restarts the voice or
 * frees its place. Voices stay in the list after the pool drops them, so an index means start
 * order, not current activity. The last test also writes real files to exercise loading and
 * decoding.
 */
using System.Globalization;
using Loomfall.Desktop.Audio;

namespace Loomfall.Desktop.Tests.Audio;

/// <summary>The pool's voice rules on a scripted output whose voices end when the test says so.</summary>
public sealed class DesktopSoundPoolTests
{
    /// <summary>
    /// The pool's Stop and a sound running out both show as IsStopped. Disposed tells whether the
    /// pool has let the voice go.
    /// </summary>
    private sealed class FakeVoice(string name, float volume, float pan, float pitch, bool loop) : IVoice
    {
        public string Name { get; } = name;

        public float Volume { get; } = volume;

        public float Pan { get; } = pan;

        public float Pitch { get; } = pitch;

        public bool Loop { get; } = loop;

        public bool IsStopped { get; set; }

        public bool Paused { get; private set; }

        /// <summary>
        /// Begins at 1 because the backend hands out voices already sounding, so this counts plays,
        /// not repeats.
        /// </summary>
        public int Starts { get; private set; } = 1;

        public bool Disposed { get; private set; }

        /// <summary>
        /// Clearing IsStopped matters: otherwise the next Update would take the restarted voice for
        /// finished again.
        /// </summary>
        public void Restart()
        {
            Starts++;
            IsStopped = false;
        }

        public void Pause() => Paused = true;

        public void Resume() => Paused = false;

        public void Stop() => IsStopped = true;

        public void Dispose() => Disposed = true;
    }

    private sealed class FakeBackend : IVoiceBackend
    {
        public List<FakeVoice> Voices { get; } = [];

        public int Released { get; private set; }

        public bool IsSilent { get; set; }

        /// <summary>
        /// The clip itself serves as the buffer, which is why Start can cast it back. Null stands
        /// for a device without output.
        /// </summary>
        public object? CreateBuffer(PcmClip clip) => IsSilent ? null : clip;

        public void ReleaseBuffer(object buffer) => Released++;

        public IVoice? Start(object buffer, float volume, float pan, float pitch, bool loop)
        {
            // The voice is named after its clip's sample rate, so a test can tell which sound it
            // plays.
            var v = new FakeVoice(((PcmClip)buffer).SampleRate.ToString(CultureInfo.InvariantCulture), volume, pan, pitch, loop);
            Voices.Add(v);
            return v;
        }
    }

    private static PcmClip Clip(int rate) => new(new short[16], 1, rate);

    [Fact]
    public void AtMostSixteenVoicesSoundAndTheOldestGivesWay()
    {
        var backend = new FakeBackend();
        using var pool = new DesktopSoundPool(backend);
        int a = pool.Load(Clip(11025), "a");
        int[] streams = Enumerable.Range(0, 16).Select(_ => pool.Play(a)).ToArray();
        Assert.All(streams, s => Assert.True(s > 0));
        Assert.Equal(16, streams.Distinct().Count());
        Assert.Equal(16, pool.ActiveVoices);

        int seventeenth = pool.Play(a, 0.5f);
        Assert.True(seventeenth > 0);
        Assert.Equal(16, pool.ActiveVoices);
        // Voices[0] started first, so it is the one stopped and disposed for the seventeenth play.
        Assert.True(backend.Voices[0].IsStopped && backend.Voices[0].Disposed);
        Assert.False(backend.Voices[1].IsStopped);

        // A finished voice frees its place without stealing.
        backend.Voices[5].IsStopped = true;
        pool.Update();
        Assert.Equal(15, pool.ActiveVoices);
        // With 15 active there is room for one more, so Voices[1], now the oldest, must survive.
        pool.Play(a);
        Assert.False(backend.Voices[1].IsStopped);
    }

    [Fact]
    public void HigherPriorityVoicesAreKeptAndCountedRepeatsRestart()
    {
        var backend = new FakeBackend();
        using var pool = new DesktopSoundPool(backend, maxStreams: 2);
        int a = pool.Load(Clip(8000), "a");
        // Here loop counts the repeats after the first play: 2 gives three plays in all.
        pool.Play(a, 1, 1, priority: 5, loop: 2, rate: 1);
        pool.Play(a, 1, 1, priority: 5, loop: 0, rate: 1);
        // Both places are held at priority 5, so a play at priority 1 is refused with 0 and no
        // voice is started.
        Assert.Equal(0, pool.Play(a, 1, 1, priority: 1, loop: 0, rate: 1));
        Assert.Equal(2, backend.Voices.Count);

        // Three ends follow: the first two restart the voice (Starts goes 1, 2, 3), the third uses
        // up the repeats and disposes it.
        backend.Voices[0].IsStopped = true;
        pool.Update();
        backend.Voices[0].IsStopped = true;
        pool.Update();
        backend.Voices[0].IsStopped = true;
        pool.Update();
        Assert.Equal(3, backend.Voices[0].Starts);
        Assert.True(backend.Voices[0].Disposed);
        Assert.Equal(1, pool.ActiveVoices);

        // A loop of -1 repeats without end and is passed to the backend as its own looping.
        // Priority 0 suffices because one of the two places is free.
        pool.Play(a, 1, 1, 0, -1, 1);
        Assert.True(backend.Voices[^1].Loop);
    }

    /// <summary>
    /// The louder side becomes the volume and the difference over it the pan: 0.8 and 0.2 give 0.8
    /// and (0.2 - 0.8) / 0.8 = -0.75. Sides are limited to 0..1 first, so 2 and -1 act as 1 and 0.
    /// Pitch is in octaves, rate 2 giving 1, and stops at -1 even for rate 0.25; a NaN rate gives
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(0f, 0.5f, 1f, 0.5f, 0.5f, 1f, 0f)]
    [InlineData(0.8f, 0.2f, 2f, 0.8f, 0.8f, -0.75f, 1f)]
    [InlineData(2f, -1f, 0.25f, 1f, 1f, -1f, -1f)]
    [InlineData(0f, 0f, float.NaN, 0f, 0f, 0f, 0f)]
    public void LeftRightAndRateBecomeVolumePanAndPitch(float left, float right, float rate, float vol, float expectedVolume, float pan, float pitch)
    {
        var backend = new FakeBackend();
        using var pool = new DesktopSoundPool(backend);
        pool.Play(pool.Load(Clip(8000), "a"), left, right, 0, 0, rate);
        FakeVoice v = Assert.Single(backend.Voices);
        Assert.Equal(expectedVolume, v.Volume, 3);
        Assert.Equal(vol, v.Volume, 3);
        Assert.Equal(pan, v.Pan, 3);
        Assert.Equal(pitch, v.Pitch, 3);
    }

    [Fact]
    public void PauseUnloadAndSilence()
    {
        var backend = new FakeBackend();
        // Disposed by hand below, because the test checks what disposal releases.
        var pool = new DesktopSoundPool(backend);
        int a = pool.Load(Clip(8000), "a");
        int b = pool.Load(Clip(9000), "b");
        pool.Play(a);
        int sb = pool.Play(b);
        pool.Pause(sb);
        pool.SetPaused(true);
        Assert.All(backend.Voices, v => Assert.True(v.Paused));
        pool.SetPaused(false);

        // The application's resume brings back what its pause stopped, not what the game paused.
        Assert.False(backend.Voices[0].Paused);
        Assert.True(backend.Voices[1].Paused);
        pool.Resume(sb);
        Assert.False(backend.Voices[1].Paused);

        pool.Unload(a);
        Assert.True(backend.Voices[0].IsStopped);
        Assert.False(backend.Voices[1].IsStopped);
        Assert.Equal(0, pool.Play(a));
        Assert.Equal(1, backend.Released);
        // Only b's buffer is left to release, so the count goes from 1 to 2; a's must not be
        // released again.
        pool.Dispose();
        Assert.True(pool.IsDisposed);
        Assert.Equal(2, backend.Released);

        var silent = new FakeBackend { IsSilent = true };
        using var quiet = new DesktopSoundPool(silent);
        // Loading still yields an id without output; only playing reports 0.
        int q = quiet.Load(Clip(8000), "q");
        Assert.True(q > 0);
        Assert.Equal(0, quiet.Play(q));
        Assert.Empty(silent.Voices);
    }

    /// <summary>
    /// A sound file is read at once and decoded on a worker: the first play waits for its decoding and sounds; a file
    /// that reads but does not decode plays nothing and is gone; a file that cannot be read, or of no known type,
    /// gives no id at all.
    /// </summary>
    [Fact]
    public void AFileDecodedOnAWorkerPlaysAtTheFirstPlayAndAnUndecodableOneNever()
    {
        string dir = Directory.CreateTempSubdirectory("loomfall-sounds-").FullName;
        try
        {
            string good = Path.Combine(dir, "tone.wav"), junk = Path.Combine(dir, "junk.ogg"), text = Path.Combine(dir, "notes.txt");
            File.WriteAllBytes(good, SoundDecoder.EncodeWav(new PcmClip(new short[2205], 1, 22050)));
            File.WriteAllBytes(junk, [1, 2, 3, 4]);
            File.WriteAllBytes(text, [1, 2, 3, 4]);
            var backend = new FakeBackend();
            using var pool = new DesktopSoundPool(backend);
            int tone = pool.Load(good), bad = pool.Load(junk);
            // The junk file gets an id because its extension is known and its bytes have not been
            // judged yet.
            Assert.True(tone > 0 && bad > 0 && tone != bad);
            Assert.Equal(0, pool.Load(text));
            Assert.Equal(0, pool.Load(Path.Combine(dir, "missing.mp3")));

            Assert.True(pool.Play(tone) > 0);
            Assert.Equal("22050", Assert.Single(backend.Voices).Name);
            // The failed decoding surfaces at this play, after which the id is no longer loaded.
            Assert.Equal(0, pool.Play(bad));
            Assert.False(pool.IsLoaded(bad));
            Assert.Single(backend.Voices);
        }
        finally
        {
            // Runs after the pool is disposed, since the pool's scope ends with the try block.
            Directory.Delete(dir, true);
        }
    }
}
