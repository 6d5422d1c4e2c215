using System.Text.Json;
using CsCheck;
using Loomfall.Engine.Diagnostics;
using Loomfall.Store;
using Loomfall.Testing;

namespace Loomfall.Tests.Store;

/// <summary>
/// The saved game damaged in every way a disk or a hand can: reading it never throws, gives a record the game could
/// have written or nothing (with a logged reason), recovers the good previous copy whenever there is one, and keeps
/// every refused copy aside untouched.
/// </summary>
public sealed class SavedGameHostileTests : IDisposable
{
    private readonly TempFolder temp = new("hostile-save");
    private int run;

    public void Dispose() => temp.Dispose();

    /// <summary>What lies beside the damaged file: a good previous copy, a damaged one, none, or a folder in the file's place.</summary>
    public enum Beside
    {
        GoodCopy,
        DamagedCopy,
        NoCopy,
        FolderForFile,
    }

    [Fact]
    public void ADamagedSavedGameIsRecoveredRefusedOrReadNeverThrownAndNothingGoodIsLost()
    {
        StoreCard played = SavedGameSamples.PlayedCard();
        var scratch = new SavedGameFile(Folder("good"));
        Assert.True(scratch.SaveRecord(played));
        byte[] good = File.ReadAllBytes(scratch.FilePath());

        Gen.Select(HostileInput.Of(good), HostileInput.Of(good), Gen.Enum<Beside>()).Sample((damaged, damagedCopy, beside) =>
        {
            var log = new MemoryLogSink();
            Log.Sink = log;
            string folder = Folder("case" + Interlocked.Increment(ref run));
            var file = new SavedGameFile(folder);
            string path = file.FilePath();
            string bak = file.BackupPath();
            File.WriteAllBytes(bak, beside == Beside.DamagedCopy ? damagedCopy : good);
            if (beside == Beside.NoCopy)
            {
                File.Delete(bak);
            }

            if (beside == Beside.FolderForFile)
            {
                Directory.CreateDirectory(path);
            }
            else
            {
                File.WriteAllBytes(path, damaged);
            }

            StoreCard? card = file.ReadRecord();

            // Whatever is read is a record the game could have written.
            if (card != null && card.FindProblem() != null)
            {
                return false;
            }

            // Nothing read: there was no good copy, and the reason is in the log.
            if (card == null && (beside is Beside.GoodCopy or Beside.FolderForFile || !log.Errors.Any()))
            {
                return false;
            }

            // A good previous copy is never replaced, whatever the file held.
            if (beside is Beside.GoodCopy or Beside.FolderForFile && !File.ReadAllBytes(bak).AsSpan().SequenceEqual(good))
            {
                return false;
            }

            // A refused file is kept aside as it was.
            bool refused = card == null || (beside != Beside.FolderForFile && !SameGame(card, damaged));
            string[] aside = Directory.GetFiles(folder, SavedGameFile.FileName + SavedGameFile.DamagedMarker + "*");
            if (beside != Beside.FolderForFile && refused && !aside.Any(a => File.ReadAllBytes(a).AsSpan().SequenceEqual(damaged)))
            {
                return false;
            }

            // Reading again agrees with the first look.
            StoreCard? again = new SavedGameFile(folder).ReadRecord();
            return (again == null) == (card == null) && (card == null || again!.BoardCards.SequenceEqual(card.BoardCards));
        }, iter: PropertyRuns.Cases(300));
    }

    [Fact]
    public void ParsingSavedGameTextRefusesWithAReasonAndNeverThrows()
    {
        string good = JsonSerializer.Serialize(SavedGameSamples.PlayedCard(), new JsonSerializerOptions { IncludeFields = true });
        HostileInput.TextOf(good).Sample(text =>
        {
            StoreCard? card = SavedGameFile.Parse(text, out string? problem);
            return card != null ? problem == null && card.FindProblem() == null : !string.IsNullOrEmpty(problem);
        }, iter: PropertyRuns.Cases(1000));
    }

    private static bool SameGame(StoreCard card, byte[] file)
    {
        StoreCard? read = SavedGameFile.Parse(System.Text.Encoding.UTF8.GetString(file), out _);
        return read != null && read.BoardCards.SequenceEqual(card.BoardCards) && read.UndoPositions.Count == card.UndoPositions.Count;
    }

    private string Folder(string name)
    {
        string f = Path.Combine(temp.Path, name);
        Directory.CreateDirectory(f);
        return f;
    }
}
