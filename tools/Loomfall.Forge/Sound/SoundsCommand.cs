using Loomfall.Forge.Art;

namespace Loomfall.Forge.Sound;

/// <summary>
/// Synthesises the game sounds and encodes them with the Debian encoders (lame for .mp3, oggenc for .ogg) into the
/// committed assets/sounds. The encoders are needed only here; the encoded files are committed.
/// </summary>
public static class SoundsCommand
{
    [ForgeCommand("sounds", "synthesise and encode the game sounds: sounds [OUTDIR] [--wav] (needs lame and oggenc)")]
    public static int Run(string[] args)
    {
        bool wavOnly = args.Contains("--wav");
        string[] rest = [.. args.Where(a => a != "--wav")];
        string outDir = rest.Length > 0 ? rest[0] : RepoPaths.Assets("sounds");
        Directory.CreateDirectory(outDir);
        string work = Directory.CreateTempSubdirectory("loomfall-sounds").FullName;
        try
        {
            foreach (var (file, _) in GameSounds.All)
            {
                float[] samples = GameSounds.Make(file);
                string wav = Path.Combine(work, Path.ChangeExtension(file, ".wav"));
                File.WriteAllBytes(wav, Synth.Wav(samples));
                string target = Path.Combine(outDir, wavOnly ? Path.GetFileName(wav) : file);
                if (wavOnly)
                {
                    File.Copy(wav, target, overwrite: true);
                }
                else if (file.EndsWith(".mp3", StringComparison.Ordinal))
                {
                    ExternalTool.Run("lame", ["--quiet", "--noreplaygain", "-m", "m", "-b", "96", "-q", "2", wav, target]);
                }
                else
                {
                    // A fixed stream serial number keeps the Ogg file the same on every run.
                    ExternalTool.Run("oggenc", ["-Q", "-q", "4", "-s", "20201", "-o", target, wav]);
                }

                Console.WriteLine($"{file,-16} {samples.Length / (double)Synth.Rate:0.00} s  level {Synth.ShortTermLevel(samples):0.0} dBFS  peak {20 * Math.Log10(Synth.Peak(samples)):0.0} dBFS  {new FileInfo(target).Length / 1024.0:0.0} KiB");
            }
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }

        return 0;
    }

}
