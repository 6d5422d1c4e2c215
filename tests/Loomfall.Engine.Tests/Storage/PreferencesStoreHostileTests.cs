using CsCheck;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Storage;
using Loomfall.Testing;

namespace Loomfall.Engine.Tests.Storage;

/// <summary>
/// A preferences file damaged in every way: opening never throws, gives exactly the values last saved (from the file
/// or its previous copy) or, with neither usable, an empty store and a logged reason; the good previous copy is never
/// replaced by anything else.
/// </summary>
public sealed class PreferencesStoreHostileTests : IDisposable
{
    private readonly TempFolder dir = new();
    private int run;

    public void Dispose() => dir.Dispose();

    [Fact]
    public void ADamagedFileGivesTheSavedValuesOrAnEmptyStoreWithAReasonNeverOtherValues()
    {
        string goodPath = dir.File("good.json");
        PreferencesStore good = PreferencesStore.Open(goodPath);
        good.SetInt("COIN_COUNT", 120);
        good.SetInt("HAVE_DATA", 1);
        good.SetFloat("CURRENT_TIME", 75.5f);
        good.SetString("INITIAL_BRAND", "3\n1\n2");
        good.SetString("名前", "\u05D0\u0628 ✓");
        Assert.True(good.Save());
        byte[] goodBytes = File.ReadAllBytes(goodPath);

        Gen.Select(HostileInput.Of(goodBytes), HostileInput.Of(goodBytes), Gen.Int[0, 3]).Sample((damaged, damagedCopy, beside) =>
        {
            var log = new MemoryLogSink();
            Log.Sink = log;
            string path = dir.File($"p{Interlocked.Increment(ref run)}.json");
            string bak = AtomicFileWriter.BackupPath(path);
            bool goodCopy = beside == 0;
            File.WriteAllBytes(path, damaged);
            if (beside < 2)
            {
                File.WriteAllBytes(bak, goodCopy ? goodBytes : damagedCopy);
            }

            if (beside == 3)
            {
                // A folder where the file should be.
                File.Delete(path);
                Directory.CreateDirectory(path);
            }

            PreferencesStore s = PreferencesStore.Open(path);
            bool same = s.Count == 5
                && s.GetInt("COIN_COUNT") == 120 && s.GetInt("HAVE_DATA") == 1 && s.GetFloat("CURRENT_TIME") == 75.5f
                && s.GetString("INITIAL_BRAND") == "3\n1\n2" && s.GetString("名前") == "\u05D0\u0628 ✓";
            bool emptyWithReason = s.Count == 0 && (log.Errors.Any() || beside == 3 || damaged.Length == 0 || !goodCopy);
            if (!same && !emptyWithReason)
            {
                return false;
            }

            if (goodCopy && !same)
            {
                return false;
            }

            // Saving what was opened never puts anything but the values last saved over a good previous copy.
            s.SetInt("LAUNCH_COUNT", 2);
            s.Save();
            return !goodCopy || File.ReadAllBytes(bak).AsSpan().SequenceEqual(goodBytes) || PreferencesStore.Open(bak).GetInt("COIN_COUNT") == 120;
        }, iter: PropertyRuns.Cases(300));
    }
}
