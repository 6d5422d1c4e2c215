using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Storage;

namespace Loomfall.Desktop.Platform;

/// <summary>
/// Analytics events appended, one JSON object per line, to a log in the data folder; nothing leaves the
/// machine. Past <see cref="MaxBytes"/> the log rolls over to one previous file, so it never grows without end.
/// </summary>
public sealed class LocalAnalytics(string file, long maxBytes = LocalAnalytics.DefaultMaxBytes) : IAnalytics
{
    public const string FileName = "analytics.log";
    public const string PreviousFileName = "analytics.1.log";
    public const long DefaultMaxBytes = 512 * 1024;

    private bool failed;

    public string File { get; } = file;

    public long MaxBytes { get; } = maxBytes;

    public string PreviousFile => Path.Combine(Path.GetDirectoryName(File) ?? ".", PreviousFileName);

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        byte[] line = Line(name, parameters);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(File)!);

            // Appending to a pipe would wait for a reader, and with it the frame; to a device, write into it.
            FileKind kind = RegularFile.KindOf(File);
            if (kind is not (FileKind.Missing or FileKind.Regular))
            {
                throw new IOException($"it is {RegularFile.Describe(kind)}, not a file");
            }

            var info = new FileInfo(File);
            if (info.Exists && info.Length + line.Length > MaxBytes)
            {
                System.IO.File.Move(File, PreviousFile, overwrite: true);
            }

            using var stream = new FileStream(File, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(line);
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

    private static byte[] Line(string name, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTimeOffset.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("event", name);
            w.WriteStartArray("params");
            foreach (KeyValuePair<string, string> p in parameters)
            {
                w.WriteStartArray();
                w.WriteStringValue(p.Key);
                w.WriteStringValue(p.Value);
                w.WriteEndArray();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }
}
