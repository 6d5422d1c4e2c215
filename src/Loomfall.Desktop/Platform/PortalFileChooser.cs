using System.Globalization;
using System.Security.Cryptography;
using Tmds.DBus.Protocol;

namespace Loomfall.Desktop.Platform;

/// <summary>
/// The desktop portal's file chooser (<c>org.freedesktop.portal.FileChooser.OpenFile</c> on the session bus), which
/// sandboxed and Wayland desktops require and every current Linux desktop serves. The call returns a request object at
/// once; the choice comes later as that request's <c>Response</c> signal, so the answer is watched for before the call
/// is made. No bus, no portal, or a portal that does not take the call within <see cref="CallTimeout"/> is
/// <see cref="ChooserOutcome.Unavailable"/> (the next chooser is asked); giving up closes the request.
/// </summary>
public sealed class PortalFileChooser : IFileChooser
{
    public const string Service = "org.freedesktop.portal.Desktop";
    public const string ObjectPathName = "/org/freedesktop/portal/desktop";
    public const string Interface = "org.freedesktop.portal.FileChooser";
    public const string RequestInterface = "org.freedesktop.portal.Request";

    /// <summary>The portal's own answer codes: 0 chosen, 1 cancelled by the player, 2 ended otherwise.</summary>
    public const uint ResponseChosen = 0;

    private readonly Func<string?> address;

    /// <param name="address">The session bus's address (null or empty: no bus); by default DBUS_SESSION_BUS_ADDRESS.</param>
    /// <param name="callTimeout">How long the portal may take to accept the request (<see cref="CallTimeout"/>); by default 5 s.</param>
    public PortalFileChooser(Func<string?>? address = null, TimeSpan? callTimeout = null)
    {
        this.address = address ?? (() => Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"));
        CallTimeout = callTimeout ?? TimeSpan.FromSeconds(5);
    }

    public string Name => "portal";

    /// <summary>How long the portal may take to accept the request before the next chooser is asked instead.</summary>
    public TimeSpan CallTimeout { get; }

    /// <summary>The request object the portal makes for <paramref name="token"/> from the connection named <paramref name="uniqueName"/>.</summary>
    public static string RequestPath(string uniqueName, string token)
    {
        ArgumentNullException.ThrowIfNull(uniqueName);
        string sender = uniqueName.TrimStart(':').Replace('.', '_');
        return ObjectPathName + "/request/" + sender + "/" + token;
    }

    /// <summary>The local path of a chosen file's address; null for anything but an absolute file:// address.</summary>
    public static string? LocalPath(string uri)
    {
        if (!Uri.TryCreate(uri, UriKind.Absolute, out Uri? u) || !u.IsFile || !string.IsNullOrEmpty(u.Host))
        {
            return null;
        }

        string path = u.LocalPath;
        return Path.IsPathRooted(path) ? path : null;
    }

    public async Task<ChooserAnswer> ChooseAsync(string title, IReadOnlyList<string> patterns, CancellationToken giveUp)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentNullException.ThrowIfNull(patterns);
        string? bus = address();
        if (string.IsNullOrEmpty(bus))
        {
            return ChooserAnswer.Unavailable("no session bus");
        }

        using var connection = new DBusConnection(bus);
        try
        {
            await connection.ConnectAsync().AsTask().WaitAsync(CallTimeout, giveUp).ConfigureAwait(false);
        }
        catch (Exception e) when (e is DBusExceptionBase or IOException or TimeoutException or System.Net.Sockets.SocketException or ArgumentException or NotSupportedException)
        {
            return ChooserAnswer.Unavailable("no session bus (" + e.Message + ")");
        }
        catch (OperationCanceledException)
        {
            return ChooserAnswer.Cancelled();
        }

        string token = "loomfall" + RandomNumberGenerator.GetInt32(int.MaxValue).ToString(CultureInfo.InvariantCulture);
        string expected = RequestPath(connection.UniqueName ?? string.Empty, token);
        var response = new TaskCompletionSource<(uint Code, string? Uri)>(TaskCreationOptions.RunContinuationsAsynchronously);
        using IDisposable watch = await WatchResponse(connection, expected, response).ConfigureAwait(false);

        string handle;
        try
        {
            Task<ObjectPath> call = connection.CallMethodAsync(OpenFile(connection, title, patterns, token), static (m, _) => m.GetBodyReader().ReadObjectPath(), null);
            handle = (await call.WaitAsync(CallTimeout, giveUp).ConfigureAwait(false)).ToString();
        }
        catch (TimeoutException)
        {
            // A portal that never takes the call: its dialog, should it still come, is closed, and the next chooser asked.
            Close(connection, expected);
            return ChooserAnswer.Unavailable("the desktop portal did not answer within " + CallTimeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s");
        }
        catch (OperationCanceledException)
        {
            Close(connection, expected);
            return ChooserAnswer.Cancelled();
        }
        catch (DBusExceptionBase e)
        {
            return ChooserAnswer.Unavailable("no desktop portal's file chooser (" + e.Message + ")");
        }

        // A portal older than the handle token makes its own path: watch that one too.
        using IDisposable? other = handle == expected ? null : await WatchResponse(connection, handle, response).ConfigureAwait(false);
        try
        {
            (uint code, string? uri) = await response.Task.WaitAsync(giveUp).ConfigureAwait(false);
            if (code != ResponseChosen || uri == null)
            {
                return ChooserAnswer.Cancelled();
            }

            string? path = LocalPath(uri);
            if (path == null)
            {
                return ChooserAnswer.Cancelled("the portal answered \"" + uri + "\", no local file");
            }

            return ChooserAnswer.Chosen(path);
        }
        catch (OperationCanceledException)
        {
            Close(connection, handle);
            return ChooserAnswer.Cancelled();
        }
    }

    private static MessageBuffer OpenFile(DBusConnection connection, string title, IReadOnlyList<string> patterns, string token)
    {
        using MessageWriter w = connection.GetMessageWriter();
        w.WriteMethodCallHeader(destination: Service, path: ObjectPathName, @interface: Interface, member: "OpenFile", signature: "ssa{sv}", flags: MessageFlags.None);
        w.WriteString(string.Empty);
        w.WriteString(title);
        ArrayStart options = w.WriteDictionaryStart();
        w.WriteDictionaryEntryStart();
        w.WriteString("handle_token");
        w.WriteVariantString(token);
        w.WriteDictionaryEntryStart();
        w.WriteString("modal");
        w.WriteVariantBool(true);
        w.WriteDictionaryEntryStart();
        w.WriteString("multiple");
        w.WriteVariantBool(false);

        // One filter, "Pictures", of glob patterns (kind 0): the only one, so the one in use.
        w.WriteDictionaryEntryStart();
        w.WriteString("filters");
        w.WriteSignature("a(sa(us))");
        ArrayStart filters = w.WriteArrayStart(DBusType.Struct);
        w.WriteStructureStart();
        w.WriteString("Pictures");
        ArrayStart list = w.WriteArrayStart(DBusType.Struct);
        foreach (string p in patterns)
        {
            w.WriteStructureStart();
            w.WriteUInt32(0);
            w.WriteString(p);
        }

        w.WriteArrayEnd(list);
        w.WriteArrayEnd(filters);
        w.WriteDictionaryEnd(options);
        return w.CreateMessage();
    }

    private static async Task<IDisposable> WatchResponse(DBusConnection connection, string path, TaskCompletionSource<(uint Code, string? Uri)> response)
    {
        var rule = new MatchRule { Type = MessageType.Signal, Interface = RequestInterface, Member = "Response", Path = path };
        return await connection.AddMatchAsync(
            rule,
            static (m, _) =>
            {
                Reader r = m.GetBodyReader();
                uint code = r.ReadUInt32();
                Dictionary<string, VariantValue> results = r.ReadDictionaryOfStringToVariantValue();
                string? first = results.TryGetValue("uris", out VariantValue uris) && uris.Count > 0 ? uris.GetArray<string>()[0] : null;
                return (code, first);
            },
            n =>
            {
                if (n.HasValue)
                {
                    response.TrySetResult(n.Value);
                }
            },
            false,
            ObserverFlags.None,
            null).ConfigureAwait(false);
    }

    // The portal closes the dialog of a request it is told to close; a portal already gone is no matter.
    private static void Close(DBusConnection connection, string handle)
    {
        try
        {
            using MessageWriter w = connection.GetMessageWriter();
            w.WriteMethodCallHeader(destination: Service, path: handle, @interface: RequestInterface, member: "Close", signature: null, flags: MessageFlags.NoReplyExpected);
            connection.TrySendMessage(w.CreateMessage());
        }
        catch (Exception e) when (e is DBusExceptionBase or IOException or ObjectDisposedException)
        {
            // The portal, or the bus, is gone: so is its dialog.
            _ = e;
        }
    }
}
