using System.Text;
using System.Text.Json;
using Loomfall.Engine.Diagnostics;
using Loomfall.I18n;

namespace Loomfall.Platform;

/// <summary>
/// The deployment settings the game hands to the system: the store page, the privacy page, the support
/// address and the applications the floating window may promote. Read from "app.json" in the packaged data.
/// </summary>
public sealed record AppSettings
{
    public const string FileName = "app.json";

    public string StorePage { get; init; } = string.Empty;

    public string PrivacyPage { get; init; } = string.Empty;

    public string SupportAddress { get; init; } = string.Empty;

    public IReadOnlyList<string> PromotedApps { get; init; } = [];

    /// <summary>The store page is a real web page: the control that leads there is shown only then.</summary>
    public bool HasStorePage => IsRealWebPage(StorePage);

    /// <summary>The support address is a real mailbox: the control that writes to it is shown only then.</summary>
    public bool HasSupportAddress => IsRealMailAddress(SupportAddress);

    /// <summary>
    /// An http(s) address of a host that can exist: not empty, not a placeholder (example.com, example.org and
    /// example.net and what is under them, the reserved names .example, .invalid, .test, .localhost, a host without a
    /// dot) and without "placeholder" in it.
    /// </summary>
    public static bool IsRealWebPage(string? address) =>
        !string.IsNullOrWhiteSpace(address)
        && !address.Any(char.IsControl)
        && Uri.TryCreate(address.Trim(), UriKind.Absolute, out Uri? uri)
        && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
        && IsRealHost(uri.IdnHost)
        && !address.Contains("placeholder", StringComparison.OrdinalIgnoreCase);

    /// <summary>A plain mail address (nothing that could add headers to a draft) at a host that can exist (<see cref="IsRealWebPage"/>).</summary>
    public static bool IsRealMailAddress(string? address) =>
        address != null
        && Store.Utility.MailtoAddress(address, string.Empty, string.Empty) != null
        && IsRealHost(address[(address.IndexOf('@', StringComparison.Ordinal) + 1)..])
        && !address.Contains("placeholder", StringComparison.OrdinalIgnoreCase);

    private static readonly string[] PlaceholderDomains = ["example.com", "example.org", "example.net"];

    private static readonly string[] ReservedEndings = [".example", ".invalid", ".test", ".localhost", ".local"];

    private static bool IsRealHost(string host)
    {
        host = host.TrimEnd('.').ToLowerInvariant();
        if (host.Length == 0 || !host.Contains('.', StringComparison.Ordinal) || host == "localhost")
        {
            return false;
        }

        return !PlaceholderDomains.Any(d => host == d || host.EndsWith("." + d, StringComparison.Ordinal))
            && !ReservedEndings.Any(e => host.EndsWith(e, StringComparison.Ordinal) || host == e[1..]);
    }

    /// <summary>The settings in the packaged data; empty ones (and a logged error) when the file is missing or malformed.</summary>
    public static AppSettings Read(IPackagedFileSource files)
    {
        ArgumentNullException.ThrowIfNull(files);
        FileFetch f = files.Fetch(FileName);
        if (f.Bytes == null)
        {
            Log.Error("AppSettings: cannot read " + FileName + ": " + (f.Error ?? "not ready"));
            return new AppSettings();
        }

        AppSettings? s = Parse(Encoding.UTF8.GetString(f.Bytes));
        if (s == null)
        {
            Log.Error("AppSettings: " + FileName + " is not a settings object");
        }

        return s ?? new AppSettings();
    }

    public static AppSettings? Parse(string json)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json.TrimStart('\uFEFF'), new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            JsonElement r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object)
            {
                return null;
            }

            return new AppSettings
            {
                StorePage = ReadString(r, "storePage"),
                PrivacyPage = ReadString(r, "privacyPage"),
                SupportAddress = ReadString(r, "supportAddress"),
                PromotedApps = r.TryGetProperty("promotedApps", out JsonElement a) && a.ValueKind == JsonValueKind.Array
                    ? [.. a.EnumerateArray().Where(e => e.ValueKind == JsonValueKind.String).Select(e => e.GetString()!)]
                    : [],
            };
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // An escape that makes no text ("\ud800" alone) is well-formed but cannot be read as a string.
            return null;
        }
    }

    private static string ReadString(JsonElement r, string name) =>
        r.TryGetProperty(name, out JsonElement e) && e.ValueKind == JsonValueKind.String ? e.GetString()! : string.Empty;
}
