/*
 * Checks that the sound files beside the game match the list in GameSounds and are encoded as
 * their extensions say, then examines the synthesis itself for repeatability, length, loudness and
 * pitch. The file test reads only the first bytes, while the others call GameSounds.Make and work
 * on the samples in memory. Dominant estimates a chime's pitch for the comparison between rows.
 */
using Loomfall.Forge.Sound;

namespace Loomfall.Forge.Tests.Sound;

/// <summary>The committed sound files under the names the sound pool loads, and the synthesis behind them.</summary>
public sealed class GameSoundFilesTests
{
    private static readonly string[] PoolFiles =
    [
        "error.ogg", "flip_card.mp3", "finish_1.mp3", "finish_2.mp3", "finish_3.mp3", "finish_4.mp3",
        "move_1.mp3", "move_2.mp3", "move_3.mp3", "move_4.mp3", "move_right.mp3", "dead_game.mp3",
        "deal.mp3", "hint.mp3", "shuffle.mp3", "win.mp3",
    ];

    [Fact]
    public void EveryPoolSoundAndTheDealClipIsCopiedBesideTheGame()
    {
        // Compares order as well as content: the pool files come first, in this sequence, and the
        // deal clip last.
        Assert.Equal([.. PoolFiles, "clip_deal.ogg"], GameSounds.All.Select(s => s.File));
        string folder = Path.Combine(AppContext.BaseDirectory, "Data", "Sounds");
        Assert.All(GameSounds.All, s =>
        {
            var file = new FileInfo(Path.Combine(folder, s.File));
            Assert.True(file.Exists, s.File + " missing");
            byte[] head = File.ReadAllBytes(file.FullName)[..4];
            bool ogg = head.AsSpan().SequenceEqual("OggS"u8);
            // An MP3 starts either with an ID3 tag or directly with a frame, whose sync is eleven
            // set bits: a byte 0xFF, then the top three bits of the next one.
            bool mp3 = head.AsSpan(0, 3).SequenceEqual("ID3"u8) || (head[0] == 0xFF && (head[1] & 0xE0) == 0xE0);
            Assert.True(s.File.EndsWith(".ogg", StringComparison.Ordinal) ? ogg : mp3, s.File + " is not encoded as its name says");
        });
    }

    [Theory]
    [InlineData("move_1.mp3")]
    [InlineData("finish_4.mp3")]
    [InlineData("win.mp3")]
    [InlineData("error.ogg")]
    public void SynthesisIsRepeatableShortAndAtTheCommonLevel(string file)
    {
        float[] first = GameSounds.Make(file);
        Assert.Equal(first, GameSounds.Make(file));
        Assert.InRange(first.Length / (double)Synth.Rate, 0.05, 2.5);
        // The window is lopsided: a sound may lie up to 1.5 below the common level but hardly
        // above it.
        Assert.InRange(Synth.ShortTermLevel(first), GameSounds.Level - 1.5, GameSounds.Level + 0.1);
        Assert.True(Synth.Peak(first) < 0.9);
    }

    [Fact]
    public void RowChimesRiseFromTheFirstRowToTheFourth()
    {
        // The strongest frequency of each chime, by a coarse scan: each row's chime must sit above the one before.
        double[] pitch = [.. Enumerable.Range(1, 4).Select(row => Dominant(GameSounds.Make($"finish_{row}.mp3")))];
        for (int i = 1; i < 4; i++)
        {
            Assert.True(pitch[i] > pitch[i - 1], $"finish_{i + 1} ({pitch[i]} Hz) is not above finish_{i} ({pitch[i - 1]} Hz)");
        }
    }

    /// <summary>
    /// Correlates the samples with a cosine and a sine at each trial frequency from 400 to 898 Hz
    /// in steps of 2, and returns the one with the greatest power. A chime pitched outside that
    /// range would be misjudged, and silence gives 0.
    /// </summary>
    private static double Dominant(float[] samples)
    {
        // At most the first quarter of a second is used, which limits the work of the nested
        // loops; a shorter sound is used whole.
        int n = Math.Min(samples.Length, Synth.Rate / 4);
        double best = 0, bestF = 0;
        for (double f = 400; f < 900; f += 2)
        {
            double re = 0, im = 0;
            for (int i = 0; i < n; i++)
            {
                double a = 2 * Math.PI * f * i / Synth.Rate;
                re += samples[i] * Math.Cos(a);
                im += samples[i] * Math.Sin(a);
            }

            // Summing both squares makes the result independent of the phase at which the tone
            // starts.
            double power = (re * re) + (im * im);
            if (power > best)
            {
                best = power;
                bestF = f;
            }
        }

        return bestF;
    }
}
