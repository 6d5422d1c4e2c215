using System.Numerics;
using Loomfall.Engine.Audio;
using Loomfall.Engine.Text;

namespace Loomfall.Engine.Platform;

/// <summary>
/// The platform the game's tests run on: every outside service answers as configured and records what
/// it was asked. Its folders are fresh temporary ones (deleted by <see cref="Dispose"/>) unless given.
/// </summary>
public sealed class HeadlessPlatform
    : IPlatform, ILocale, IAppIdentity, IAppHost, IDataFolders, IOpener, IClipboard, IToastSink, IScreen, IVibration, IAnalytics, IConsent, IDisposable
{
    private readonly List<string> openedUrls = [];
    private readonly List<EmailRequest> emails = [];
    private readonly List<string> toasts = [];
    private readonly List<AnalyticsEvent> analyticsEvents = [];
    private readonly List<string> launchedApps = [];
    private readonly List<string> lateFailures = [];
    private readonly List<string> consentCalls = [];
    /// <summary>
    /// Stays null when the caller gave both folders, which is how Dispose knows there is nothing of
    /// its own to delete.
    /// </summary>
    private readonly string? ownedRoot;
    private TextService? text;

    /// <param name="packagedDataPath">The packaged data folder to read; a new empty temporary one when null.</param>
    /// <param name="persistentDataPath">The persistent data folder; a new empty temporary one when null.</param>
    public HeadlessPlatform(string? packagedDataPath = null, string? persistentDataPath = null)
    {
        // One missing path is enough to need the root. With only a packaged path given, the root
        // holds just "persistent" and the packaged folder stays where the caller put it.
        if (packagedDataPath == null || persistentDataPath == null)
        {
            // The random part keeps platforms that exist at the same time, as in parallel tests,
            // out of each other's files.
            ownedRoot = Path.Combine(Path.GetTempPath(), "loomfall-headless-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(ownedRoot);
        }

        // A relative path is resolved now, so a later change of the working directory does not
        // move the folder. The root is non-null whenever the right side of ?? is reached.
        PackagedDataPath = Path.GetFullPath(packagedDataPath ?? Path.Combine(ownedRoot!, "packaged"));
        PersistentDataPath = Path.GetFullPath(persistentDataPath ?? Path.Combine(ownedRoot!, "persistent"));
        Directory.CreateDirectory(PackagedDataPath);
        Directory.CreateDirectory(PersistentDataPath);
        Notifications = new HeadlessNotifications();
        GameServices = new HeadlessGameServices();
        Ads = new HeadlessAdvertising();
        // The picker receives this object as its IDataFolders and reads the persistent path when a
        // picture is delivered.
        Gallery = new HeadlessGalleryPicker(this);
        Audio = new RecordingAudioDevice();
    }

    public string LanguageCode { get; set; } = "en";

    public string CountryCode { get; set; } = "US";

    public string ApplicationId { get; set; } = "org.loomfall.game";

    public string PersistentDataPath { get; }

    public string PackagedDataPath { get; }

    public Vector2 Size { get; set; } = new(1080, 1920);

    public bool OrientationLocked { get; set; }

    public bool AutoRotateOn { get; set; } = true;

    public bool IsTablet { get; set; }

    public int SleepTimeoutSeconds { get; set; } = 60;

    public int TargetFrameRate { get; set; } = 60;

    /// <summary>
    /// Moves only when a test sets it, so elapsed time is repeatable.
    /// </summary>
    public long ElapsedRealtimeMilliseconds { get; set; }

    public int Vibrations { get; private set; }

    /// <summary>Calls made to the consent module, one line each ("create", "debug True", ...).</summary>
    public IReadOnlyList<string> ConsentCalls => consentCalls;

    public int HomeQuits { get; private set; }

    /// <summary>Ids <see cref="IsInstalled"/> answers true for (compared exactly).</summary>
    public HashSet<string> InstalledApps { get; } = new(StringComparer.Ordinal);

    public IReadOnlyList<string> LaunchedApps => launchedApps;

    public IReadOnlyList<string> OpenedUrls => openedUrls;

    public IReadOnlyList<EmailRequest> Emails => emails;

    /// <summary>How the opener answers: opened, refused at once (no opener at all), or started and failed a moment later.</summary>
    public OpenerAnswer OpenerAnswers { get; set; } = OpenerAnswer.Opens;

    /// <summary>What was last put on the clipboard; null when nothing was.</summary>
    public string? ClipboardText { get; private set; }

    /// <summary>Whether the clipboard takes text.</summary>
    public bool HasClipboard { get; set; } = true;

    public IReadOnlyList<string> Toasts => toasts;

    public IReadOnlyList<AnalyticsEvent> AnalyticsEvents => analyticsEvents;

    public HeadlessNotifications Notifications { get; }

    public HeadlessGameServices GameServices { get; }

    public HeadlessAdvertising Ads { get; }

    public HeadlessGalleryPicker Gallery { get; }

    public RecordingAudioDevice Audio { get; }

    /// <summary>The text service; made on first use with the system's fonts as fallback.</summary>
    public TextService Text
    {
        // Built on the first read and then kept; a service assigned before that read is used
        // instead and no default one is made.
        get => text ??= new TextService();
        set => text = value;
    }

    ILocale IPlatform.Locale => this;

    IAppIdentity IPlatform.App => this;

    IAppHost IPlatform.Host => this;

    IDataFolders IPlatform.Folders => this;

    IOpener IPlatform.Opener => this;

    IClipboard IPlatform.Clipboard => this;

    IToastSink IPlatform.Toasts => this;

    IScreen IPlatform.Screen => this;

    IVibration IPlatform.Vibration => this;

    /// <summary>
    /// The public property of the same name has the concrete type, so a test can reach members the
    /// interface lacks.
    /// </summary>
    INotificationScheduler IPlatform.Notifications => Notifications;

    IGameServices IPlatform.GameServices => GameServices;

    IAnalytics IPlatform.Analytics => this;

    IConsent IPlatform.Consent => this;

    IAdvertising IPlatform.Ads => Ads;

    IGalleryPicker IPlatform.Gallery => Gallery;

    IAudioDevice IPlatform.Audio => Audio;

    public bool OpenUrl(string url)
    {
        openedUrls.Add(url);
        return Answer(url);
    }

    public bool EmailTo(string address, string subject, string body)
    {
        emails.Add(new EmailRequest(address, subject, body));
        return Answer("mailto:" + address);
    }

    public IReadOnlyList<string> TakeLateFailures()
    {
        string[] taken = [.. lateFailures];
        lateFailures.Clear();
        return taken;
    }

    public bool SetText(string text)
    {
        if (!HasClipboard)
        {
            return false;
        }

        ClipboardText = text;
        return true;
    }

    private bool Answer(string address)
    {
        if (OpenerAnswers == OpenerAnswer.FailsLater)
        {
            lateFailures.Add(address);
        }

        return OpenerAnswers != OpenerAnswer.Refuses;
    }

    public void ShowToast(string message) => toasts.Add(message);

    public void Vibrate() => Vibrations++;

    public void HomeQuit() => HomeQuits++;

    public bool IsInstalled(string applicationId) => InstalledApps.Contains(applicationId);

    public void LaunchApp(string applicationId) => launchedApps.Add(applicationId);

    /// <summary>
    /// The parameters are copied into a new array, so a caller that reuses or clears its list does
    /// not alter an event already recorded.
    /// </summary>
    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters) =>
        analyticsEvents.Add(new AnalyticsEvent(name, parameters.ToArray()));

    public void OnCreate() => consentCalls.Add("create");

    public void SetDebug(bool debug) => consentCalls.Add($"debug {debug}");

    public void AddTestDeviceId(string id) => consentCalls.Add($"test device {id}");

    public void SetDebugGeography(int geography) => consentCalls.Add($"geography {geography}");

    public void Reset() => consentCalls.Add("reset");

    public void Dispose()
    {
        // The existence check lets a second call, or one after the test removed the folder itself,
        // pass without an exception.
        if (ownedRoot != null && Directory.Exists(ownedRoot))
        {
            try
            {
                Directory.Delete(ownedRoot, recursive: true);
            }
            catch (IOException)
            {
                // A file still open by the test; the temporary folder is left to the system.
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
