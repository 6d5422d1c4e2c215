using System.Text;
using System.Text.Json;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Platform;

namespace Loomfall.Desktop.Platform;

/// <summary>Analytics events appended, one JSON object per line, to a log in the data folder; nothing leaves the machine.</summary>
public sealed class LocalAnalytics(string file) : IAnalytics
{
    public const string FileName = "analytics.log";

    private bool failed;

    public string File { get; } = file;

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        var sb = new StringBuilder();
        var obj = new Dictionary<string, object?>
        {
            ["time"] = DateTimeOffset.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
            ["event"] = name,
            ["params"] = parameters.Select(p => new[] { p.Key, p.Value }).ToArray(),
        };
        sb.Append(JsonSerializer.Serialize(obj)).Append('\n');
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(File)!);
            System.IO.File.AppendAllText(File, sb.ToString(), new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!failed)
            {
                failed = true;
                Log.Error("analytics log \"" + File + "\" could not be written: " + e.Message);
            }
        }
    }
}
