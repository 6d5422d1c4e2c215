using Loomfall.Desktop.Audio;
using Loomfall.Desktop.Tests.Hosting;
using Loomfall.Testing;

namespace Loomfall.Desktop.Tests.Audio;

/// <summary>
/// The game's move sounds played by the real program through the game's sound player and OpenAL, recorded by
/// OpenAL's wave backend: what comes out is the move sound, at its length and loudness.
/// </summary>
public sealed class MoveSoundTests
{
    [Theory]
    [InlineData("move_1")]
    [InlineData("move_4")]
    public void AMoveSoundIsHeardThroughTheWaveBackend(string name)
    {
        using var dir = new TempFolder();
        string wav = dir.File("out.wav");
        string conf = dir.File("alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");
        ProgramRun.Result r = ProgramRun.Run(
            null,
            [SoundCheck.Switch, name],
            new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "wave", ["ALSOFT_CONF"] = conf });
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains($"sound: Sounds/{name}.mp3 stream=", r.Stdout);
        Assert.DoesNotContain("no sound output", r.Stdout);
        Assert.True(File.Exists(wav), "OpenAL wrote no wave file\n" + r);

        PcmClip heard;
        using (FileStream fs = File.OpenRead(wav))
        {
            heard = SoundDecoder.DecodeWav(fs);
        }

        PcmClip played = SoundDecoder.DecodeFile(Path.Combine(AppContext.BaseDirectory, "Data", "Sounds", name + ".mp3"));
        int peak = played.Samples.Max(s => Math.Abs((int)s));
        int heardPeak = heard.Samples.Max(s => Math.Abs((int)s));
        double heardSpan = Span(heard, heardPeak / 10);
        double playedSpan = Span(played, peak / 10);

        // A mono sound spread over two channels comes out about 3 dB lower on each; far quieter or louder is wrong.
        Assert.True(heardPeak > peak * 0.4 && heardPeak < peak * 1.2, $"peak {heardPeak} heard, {peak} in the file");
        Assert.True(Math.Abs(heardSpan - playedSpan) < 0.2 * playedSpan, $"sounded for {heardSpan:F3} s, the file for {playedSpan:F3} s");
    }

    [Fact]
    public void ANameThatIsNoGameSoundExits2NamingTheSounds()
    {
        ProgramRun.Result r = ProgramRun.Run(null, [SoundCheck.Switch, "../move_1"]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("\"../move_1\" is not a game sound", r.Stderr);
        Assert.Contains("move_right", r.Stderr);
    }

    /// <summary>Seconds from the first to the last sample above <paramref name="threshold"/>.</summary>
    private static double Span(PcmClip clip, int threshold)
    {
        int first = Array.FindIndex(clip.Samples, s => Math.Abs((int)s) > threshold);
        int last = Array.FindLastIndex(clip.Samples, s => Math.Abs((int)s) > threshold);
        return first < 0 ? 0 : (last - first) / (double)clip.Channels / clip.SampleRate;
    }
}
