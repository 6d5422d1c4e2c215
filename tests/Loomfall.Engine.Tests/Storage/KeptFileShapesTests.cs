using CsCheck;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Storage;
using Loomfall.Testing;

namespace Loomfall.Engine.Tests.Storage;

/// <summary>
/// A kept file and its previous copy, each replaced by anything: the good bytes, damaged ones, lone surrogates, nothing,
/// a folder, a pipe, a link to /dev/zero, a file too large. Opening never throws or waits; a good copy wins; with none
/// the loss is reported, and whatever stood under either name is still there (in place or moved aside), never written
/// over. What a cut-short file still gives back is exactly what it held.
/// </summary>
public sealed class KeptFileShapesTests : IDisposable
{
    private readonly TempFolder dir = new("kept-shapes");
    private int run;

    public KeptFileShapesTests() => Log.Sink = new MemoryLogSink();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void PreferencesOpenFromAGoodCopyOrReportTheLossAndKeepEveryDamagedCopy()
    {
        byte[] good = GoodPreferences();
        Gen.Select(HostileInput.InPlaceOf(good), HostileInput.InPlaceOf(good)).Sample((file, copy) =>
        {
            string path = Case("preferences.json");
            HostileInput.Put(path, file);
            HostileInput.Put(AtomicFileWriter.BackupPath(path), copy);
            byte[][] damaged = [.. new[] { file, copy }.Where(w => w.Bytes != null && !w.Bytes.AsSpan().SequenceEqual(good)).Select(w => w.Bytes!)];

            PreferencesStore s = FileShapes.Bounded(() => PreferencesStore.Open(path));

            bool goodThere = file.Bytes == good || copy.Bytes == good;
            if (goodThere)
            {
                return s.Loss == null && s.GetInt("COIN_COUNT") == 120 && s.GetString("INITIAL_BRAND") == "3\n1\n2";
            }

            // Without a good copy: the good values (a damaged copy that still checks out), or none and the loss reported.
            bool stood = new[] { file, copy }.Any(w => w.Bytes != null || w.Shape != FileShape.Missing);
            bool goodValues = s.GetInt("COIN_COUNT") == 120 && s.GetString("INITIAL_BRAND") == "3\n1\n2" && s.Count == 5;
            if (!(goodValues || (s.Count == 0 && (s.Loss != null || !stood))))
            {
                return false;
            }

            // Every damaged file that stood there is still there, byte for byte.
            string[] left = Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!);
            return damaged.All(d => left.Any(f => File.Exists(f) && RegularFile.Read(f, 1 << 20).Data is byte[] b && b.AsSpan().SequenceEqual(d)));
        }, iter: PropertyRuns.Cases(200), threads: 4);
    }

    [Fact]
    public void AGameServicesRecordOpensFromAGoodCopyOrReportsTheLossAndKeepsEveryDamagedCopy()
    {
        byte[] good = "{\"achievements\": {\"crown\": {\"progress\": 40, \"steps\": 3}}, \"leaderboards\": {\"daily\": 1200}}"u8.ToArray();
        Gen.Select(HostileInput.InPlaceOf(good), HostileInput.InPlaceOf(good)).Sample((file, copy) =>
        {
            string path = Case(LocalGameServices.FileName);
            HostileInput.Put(path, file);
            HostileInput.Put(AtomicFileWriter.BackupPath(path), copy);
            byte[][] damaged = [.. new[] { file, copy }.Where(w => w.Bytes != null && !w.Bytes.AsSpan().SequenceEqual(good)).Select(w => w.Bytes!)];

            LocalGameServices s = FileShapes.Bounded(() => new LocalGameServices(path));

            if (file.Bytes == good)
            {
                return !s.RecordLost && s.AchievementProgress.GetValueOrDefault("crown") == 40 && s.BestScores.GetValueOrDefault("daily") == 1200;
            }

            // The record has no digest: a damaged file that still reads as a record (a digit changed) is read as it
            // stands; anything else falls back to the good copy.
            if (copy.Bytes == good)
            {
                return !s.RecordLost && s.AchievementProgress.Count + s.BestScores.Count > 0;
            }

            string[] left = Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!);
            bool kept = damaged.All(d => left.Any(f => File.Exists(f) && RegularFile.Read(f, 1 << 20).Data is byte[] b && b.AsSpan().SequenceEqual(d)));
            bool told = s.RecordLost || s.AchievementProgress.Count + s.BestScores.Count > 0 || (file.Shape == FileShape.Missing && copy.Shape == FileShape.Missing);
            return kept && told;
        }, iter: PropertyRuns.Cases(200), threads: 4);
    }

    [Fact]
    public void WhatACutShortPreferencesFileGivesBackIsExactlyWhatItHeld()
    {
        byte[] good = GoodPreferences();
        PreferencesStore whole = PreferencesStore.Salvage(good);
        Assert.Equal(5, whole.Count);
        Gen.Int[0, good.Length].Sample(cut =>
        {
            PreferencesStore part = PreferencesStore.Salvage(good[..cut]);
            return part.Keys.All(k => whole.HasKey(k)
                && part.GetInt(k, -7) == whole.GetInt(k, -7)
                && part.GetFloat(k, -7f).Equals(whole.GetFloat(k, -7f))
                && part.GetString(k, "?") == whole.GetString(k, "?"));
        }, iter: PropertyRuns.Cases(300));
    }

    [Fact]
    public void SalvagingAnyBytesNeverThrows()
    {
        byte[] good = GoodPreferences();
        Gen.OneOf(HostileInput.Of(good), HostileInput.LoneSurrogates(good)).Sample(bytes =>
        {
            _ = PreferencesStore.Salvage(bytes);
        }, iter: PropertyRuns.Cases(500));
    }

    private byte[] GoodPreferences()
    {
        string path = Case("good.json");
        PreferencesStore good = PreferencesStore.Open(path);
        good.SetInt("COIN_COUNT", 120);
        good.SetInt("HAVE_DATA", 1);
        good.SetFloat("CURRENT_TIME", 75.5f);
        good.SetString("INITIAL_BRAND", "3\n1\n2");
        good.SetString("名前", "\u05D0\u0628 ✓");
        Assert.True(good.Save());
        return File.ReadAllBytes(path);
    }

    private string Case(string name)
    {
        string folder = Path.Combine(dir.Path, "c" + Interlocked.Increment(ref run));
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, name);
    }
}
