using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Storage;

namespace Loomfall.Engine.Platform;

/// <summary>
/// Achievements and leaderboards kept on this machine: progress and steps per achievement and the best score per
/// leaderboard, in one JSON file in the data folder written through the atomic writer. The game shows them on its
/// own screens; a damaged file falls back to its previous copy, or to an empty record, never a crash.
/// </summary>
public sealed class LocalGameServices : IGameServices
{
    public const string FileName = "gameservices.json";

    private readonly Dictionary<string, double> progress = [];
    private readonly Dictionary<string, int> steps = [];
    private readonly Dictionary<string, long> best = [];

    private readonly SaveWriter? writer;

    /// <param name="file">The path of the file that keeps the achievements' progress and the leaderboards' bests.</param>
    /// <param name="writer">Writes the file in the background; without one each report is written at once, here.</param>
    public LocalGameServices(string file, SaveWriter? writer = null)
    {
        File = file;
        this.writer = writer;
        Load();
    }

    /// <summary>How long a report waits for others to join it (a win reports several) before the file is written.</summary>
    public static readonly TimeSpan GroupDelay = TimeSpan.FromSeconds(0.3);

    /// <summary>
    /// The name hides System.IO.File inside this class, so calls to that type are written out in
    /// full.
    /// </summary>
    public string File { get; }

    /// <summary>The largest record read: thousands of times what the game's achievements and leaderboards take.</summary>
    public const long MaxFileBytes = 4L << 20;

    /// <summary>True when a record was kept but neither it nor its previous copy could be read: the progress in it is gone.</summary>
    public bool RecordLost { get; private set; }

    /// <summary>Where the unusable copies were moved when the record was lost.</summary>
    public IReadOnlyList<string> SetAside { get; private set; } = [];

    public bool IsAvailable => true;

    public bool IsSignedIn { get; private set; }

    public IReadOnlyDictionary<string, double> AchievementProgress => progress;

    public IReadOnlyDictionary<string, long> BestScores => best;

    public IReadOnlyDictionary<string, int> AchievementSteps => steps;

    /// <summary>There is no account on this machine: signing in always succeeds, at once.</summary>
    public void SignIn(Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        // Not part of the saved record, so a new instance starts signed out.
        IsSignedIn = true;
        done(true);
    }

    public void ReportProgress(string achievementId, double percent, Action<bool>? done = null)
    {
        // NaN needs its own test because Math.Clamp would pass it through. NaN and infinities
        // become 0, and 130 becomes 100.
        double p = double.IsFinite(percent) ? Math.Clamp(percent, 0, 100) : 0;
        // Progress does not go down: a report of 40 after 70 leaves 70.
        progress[achievementId] = Math.Max(progress.GetValueOrDefault(achievementId), p);
        // The callback gets whether the file was written; the value in memory stays updated even
        // when that fails.
        done?.Invoke(Save());
    }

    public void IncrementAchievement(string achievementId, int steps)
    {
        // The sum is made in long so it can't wrap: int.MaxValue plus 5 is capped at int.MaxValue.
        // Negative steps count as 0.
        this.steps[achievementId] = (int)Math.Min(int.MaxValue, (long)this.steps.GetValueOrDefault(achievementId) + Math.Max(0, steps));
        Save();
    }

    /// <summary>A leaderboard keeps the best score reported to it.</summary>
    public void ReportScore(string leaderboardId, long score)
    {
        // The first score is stored whatever its value, even a negative one. With 250 stored, 200
        // or another 250 changes nothing and skips the write.
        if (!best.TryGetValue(leaderboardId, out long old) || score > old)
        {
            best[leaderboardId] = score;
            Save();
        }
    }

    public void ShowAchievements()
    {
    }

    public void ShowLeaderboards()
    {
    }

    private void Load()
    {
        (string? text, StoredFile file) = AtomicFileWriter.ReadText(File, t => TryParse(t, [], [], []), MaxFileBytes);
        if (text != null && TryParse(text, progress, steps, best))
        {
            if (file.Source == StoredFileSource.Backup)
            {
                // The damaged file is kept aside, not written over by the next report.
                IReadOnlyList<string> kept = AtomicFileWriter.SetAsideDamaged(File, file, DateTime.UtcNow);
                Log.Error("game services: \"" + File + "\" was " + (file.TargetWasDamaged ? "damaged (" + file.TargetProblem + ")" : "missing")
                    + "; its previous copy was read" + (kept.Count > 0 ? ", the damaged one is kept as " + kept[0] : string.Empty));
            }

            return;
        }

        if (!file.Lost)
        {
            return;
        }

        // Neither copy can be used: both are moved aside, so the empty record written at the next report replaces nothing.
        RecordLost = true;
        SetAside = AtomicFileWriter.SetAsideDamaged(File, file, DateTime.UtcNow);
        Log.Error("game services: \"" + File + "\" and its previous copy are unusable (" + (file.TargetProblem ?? "missing") + "; " + (file.BackupProblem ?? "missing")
            + "); starting an empty record, the damaged copies kept as " + (SetAside.Count > 0 ? string.Join(", ", SetAside) : "they were"));
    }

    private bool Save()
    {
        if (writer != null)
        {
            // Taken: the writer keeps it until the disk does, and says so in the log when it cannot.
            byte[] bytes = new UTF8Encoding(false).GetBytes(Serialize());
            writer.Submit(File, [new FileContent(File, bytes, b => TryParse(Encoding.UTF8.GetString(b), null, null, null))], GroupDelay);
            return true;
        }

        try
        {
            AtomicFileWriter.WriteAllText(File, Serialize(), t => TryParse(t, [], [], []));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error("game services: \"" + File + "\" could not be written: " + e.Message);
            return false;
        }
    }

    private string Serialize()
    {
        using var stream = new MemoryStream();
        // The inner using ends before the stream is read, because disposing the writer flushes its
        // buffered output.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteStartObject("achievements");
            // An id known to only one dictionary still gets both numbers, with 0 for the missing
            // one. Ordinal order keeps the output the same for the same data.
            foreach (string id in progress.Keys.Union(steps.Keys).Order(StringComparer.Ordinal))
            {
                w.WriteStartObject(id);
                w.WriteNumber("progress", progress.GetValueOrDefault(id));
                w.WriteNumber("steps", steps.GetValueOrDefault(id));
                w.WriteEndObject();
            }

            w.WriteEndObject();
            w.WriteStartObject("leaderboards");
            foreach ((string id, long score) in best.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteNumber(id, score);
            }

            w.WriteEndObject();
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Whether <paramref name="text"/> is a record this class writes; fills the collections given.</summary>
    private static bool TryParse(string text, Dictionary<string, double>? progress, Dictionary<string, int>? steps, Dictionary<string, long>? best)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("achievements", out JsonElement a) || a.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("leaderboards", out JsonElement l) || l.ValueKind != JsonValueKind.Object)
            {
                return false;
            }

            foreach (JsonProperty p in a.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Object
                    || !p.Value.TryGetProperty("progress", out JsonElement pr) || !pr.TryGetDouble(out double pv) || !double.IsFinite(pv)
                    || !p.Value.TryGetProperty("steps", out JsonElement st) || !st.TryGetInt32(out int sv))
                {
                    return false;
                }

                if (progress != null)
                {
                    progress[p.Name] = Math.Clamp(pv, 0, 100);
                }

                if (steps != null)
                {
                    steps[p.Name] = Math.Max(0, sv);
                }
            }

            foreach (JsonProperty p in l.EnumerateObject())
            {
                if (!p.Value.TryGetInt64(out long v))
                {
                    return false;
                }

                if (best != null)
                {
                    best[p.Name] = v;
                }
            }

            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // An escape that makes no text ("\ud800" alone) parses, but its name cannot be read: not a record this class wrote.
            return false;
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{progress.Count} achievements, {best.Count} leaderboards in {File}");
}
