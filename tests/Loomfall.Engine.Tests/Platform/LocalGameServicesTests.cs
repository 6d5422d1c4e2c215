/*
 * Tests that LocalGameServices keeps scores and achievements on disk and copes with damaged files.
 * The usual path is to report through one instance and then build a second on the same path, so
 * the values asserted must have come from the file. Each test works in its own temporary folder,
 * which Dispose removes.
 */
using Loomfall.Engine.Platform;
using Loomfall.Engine.Storage;

namespace Loomfall.Engine.Tests.Platform;

/// <summary>The machine's own achievements and leaderboards: kept across restarts, and a damaged record never crashes or loses the good copy.</summary>
public sealed class LocalGameServicesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives every case a folder of its
    /// own.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "loomfall-services-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Hides System.IO.File inside this class, which is why the tests spell out the full name when
    /// they write to disk.
    /// </summary>
    private string File => Path.Combine(dir, LocalGameServices.FileName);

    [Fact]
    public void BestScoresProgressAndStepsSurviveARestartAndOnlyABetterScoreReplacesTheBest()
    {
        var first = new LocalGameServices(File);
        bool? answered = null;
        first.ReportScore("daily_easy", 4200);
        first.ReportScore("daily_easy", 3900);
        first.ReportScore("total_crowns", 3);
        first.IncrementAchievement("crowns_silver", 1);
        first.IncrementAchievement("crowns_silver", 2);
        first.ReportProgress("crowns_bronze", 100, ok => answered = ok);

        var restarted = new LocalGameServices(File);

        Assert.True(answered);
        Assert.Equal(4200, restarted.BestScores["daily_easy"]);
        Assert.Equal(3, restarted.BestScores["total_crowns"]);
        Assert.Equal(3, restarted.AchievementSteps["crowns_silver"]);
        Assert.Equal(100, restarted.AchievementProgress["crowns_bronze"]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"achievements\": {}, \"leaderboards\": {\"daily_easy\": \"lots\"}}")]
    [InlineData("[]")]
    [InlineData("{\"achievements\": {\"x\": {\"progress\": 1e999, \"steps\": 1}}, \"leaderboards\": {}}")]
    public void ADamagedRecordIsReadFromItsPreviousCopy(string damage)
    {
        var services = new LocalGameServices(File);
        // Two reports are made so that a previous copy exists when the main file is damaged. They
        // also create the folder that WriteAllText needs.
        services.ReportScore("daily_hard", 100);
        services.ReportScore("daily_hard", 250);
        System.IO.File.WriteAllText(File, damage);

        var restarted = new LocalGameServices(File);

        // Accepts 100 as well as 250, since the previous copy may date from before the last
        // report.
        Assert.True(restarted.BestScores["daily_hard"] >= 100);
        restarted.ReportScore("daily_hard", 300);
        Assert.Equal(300, new LocalGameServices(File).BestScores["daily_hard"]);
    }

    [Fact]
    public void WithBothCopiesDamagedTheRecordStartsEmptyAndAFolderInPlaceOfTheFileIsNoCrash()
    {
        Directory.CreateDirectory(dir);
        System.IO.File.WriteAllText(File, "{");
        System.IO.File.WriteAllText(AtomicFileWriter.BackupPath(File), "}");
        Assert.Empty(new LocalGameServices(File).BestScores);

        string folder = Path.Combine(dir, "as-folder");
        Directory.CreateDirectory(folder);
        var odd = new LocalGameServices(folder);
        // Nothing can be written to a path that is a folder, yet the score must still count in
        // memory.
        odd.ReportScore("daily_easy", 5);
        Assert.Equal(5, odd.BestScores["daily_easy"]);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
