using System.Collections.Concurrent;
using Loomfall.Desktop.Platform;
using Tmds.DBus.Protocol;

namespace Loomfall.Desktop.Tests.Platform;

/// <summary>
/// A stand-in for the desktop portal's file chooser on a private bus: it takes the name the portal has, answers
/// <c>OpenFile</c> with a request object as the real one does and then, as told, sends that request's
/// <c>Response</c> with a chosen file, a cancel, or nothing at all; or it never answers the call. Everything it is asked
/// is kept in <see cref="Log"/>.
/// </summary>
public sealed class StandInPortal : IDisposable
{
    private readonly DBusConnection connection;
    private readonly List<MethodContext> held = [];

    private StandInPortal(DBusConnection connection)
    {
        this.connection = connection;
    }

    public enum Behaviour
    {
        /// <summary>Answers the call, then responds with <see cref="ChosenUri"/>.</summary>
        Choose,

        /// <summary>Answers the call, then responds that the player cancelled.</summary>
        Cancel,

        /// <summary>Answers the call and never responds (a dialog nobody closes).</summary>
        NeverRespond,

        /// <summary>Never answers the call at all (a portal that hangs).</summary>
        NeverAnswer,
    }

    public Behaviour Acts { get; set; } = Behaviour.Choose;

    /// <summary>The address it answers with, as the portal sends it (file://, percent-escaped).</summary>
    public string ChosenUri { get; set; } = "file:///nowhere.png";

    /// <summary>One line per thing it was asked: "OpenFile …" with the title and options, "Close PATH".</summary>
    public ConcurrentQueue<string> Log { get; } = new();

    /// <summary>The options of the last OpenFile call.</summary>
    public Dictionary<string, VariantValue>? LastOptions { get; private set; }

    /// <summary>The filters of the last OpenFile call: each one's name and its (kind, pattern) pairs.</summary>
    public List<(string Name, List<(uint Kind, string Pattern)> Patterns)>? LastFilters { get; private set; }

    public static async Task<StandInPortal> StartAsync(string address)
    {
        var c = new DBusConnection(address);
        await c.ConnectAsync();
        var portal = new StandInPortal(c);
        c.AddMethodHandler(new DesktopObject(portal));
        c.AddMethodHandler(new RequestObjects(portal));
        await c.RequestNameAsync(PortalFileChooser.Service, RequestNameOptions.None);
        return portal;
    }

    /// <summary>Waits until a line of the log starts with <paramref name="start"/>.</summary>
    public bool WaitFor(string start, TimeSpan timeout)
    {
        DateTime until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (Log.Any(l => l.StartsWith(start, StringComparison.Ordinal)))
            {
                return true;
            }

            Thread.Sleep(10);
        }

        return false;
    }

    public void Dispose()
    {
        lock (held)
        {
            foreach (MethodContext m in held)
            {
                m.Dispose();
            }

            held.Clear();
        }

        connection.Dispose();
    }

    private void OpenFile(MethodContext context)
    {
        Message m = context.Request;
        Reader r = m.GetBodyReader();
        string parent = r.ReadString();
        string title = r.ReadString();
        Dictionary<string, VariantValue> options = ReadOptions(ref r, out List<(string Name, List<(uint Kind, string Pattern)> Patterns)> filters);
        LastOptions = options;
        LastFilters = filters;
        string token = options.TryGetValue("handle_token", out VariantValue t) ? t.GetString() : "t" + Environment.TickCount64;
        string sender = m.SenderAsString ?? string.Empty;
        string handle = PortalFileChooser.RequestPath(sender, token);
        Log.Enqueue($"OpenFile parent=\"{parent}\" title=\"{title}\" options={string.Join(',', options.Keys.Order(StringComparer.Ordinal))} handle={handle}");
        if (Acts == Behaviour.NeverAnswer)
        {
            // The call is kept unanswered for as long as the stand-in lives.
            context.DisposesAsynchronously = true;
            lock (held)
            {
                held.Add(context);
            }

            return;
        }

        using (MessageWriter w = context.CreateReplyWriter("o"))
        {
            w.WriteObjectPath(handle);
            context.Reply(w.CreateMessage());
        }

        if (Acts is Behaviour.Choose or Behaviour.Cancel)
        {
            Behaviour acts = Acts;
            string uri = ChosenUri;
            _ = Task.Run(async () =>
            {
                await Task.Delay(50);
                Respond(sender, handle, acts == Behaviour.Choose ? 0u : 1u, acts == Behaviour.Choose ? uri : null);
            });
        }
    }

    // a{sv}, read entry by entry so the filters (a(sa(us))) are read as what they are.
    private static Dictionary<string, VariantValue> ReadOptions(ref Reader r, out List<(string Name, List<(uint Kind, string Pattern)> Patterns)> filters)
    {
        filters = [];
        var options = new Dictionary<string, VariantValue>(StringComparer.Ordinal);
        ArrayEnd entries = r.ReadDictionaryStart();
        while (r.HasNext(entries))
        {
            r.AlignStruct();
            string key = r.ReadString();
            if (key != "filters")
            {
                options[key] = r.ReadVariantValue();
                continue;
            }

            Assert.Equal("a(sa(us))", r.ReadSignatureAsString());
            ArrayEnd list = r.ReadArrayStart(DBusType.Struct);
            while (r.HasNext(list))
            {
                r.AlignStruct();
                string name = r.ReadString();
                var patterns = new List<(uint Kind, string Pattern)>();
                ArrayEnd pairs = r.ReadArrayStart(DBusType.Struct);
                while (r.HasNext(pairs))
                {
                    r.AlignStruct();
                    uint kind = r.ReadUInt32();
                    patterns.Add((kind, r.ReadString()));
                }

                filters.Add((name, patterns));
            }

            options[key] = VariantValue.String("read into LastFilters");
        }

        return options;
    }

    private void Respond(string destination, string handle, uint code, string? uri)
    {
        using MessageWriter w = connection.GetMessageWriter();
        w.WriteSignalHeader(destination: destination, path: handle, @interface: PortalFileChooser.RequestInterface, member: "Response", signature: "ua{sv}");
        w.WriteUInt32(code);
        ArrayStart results = w.WriteDictionaryStart();
        if (uri != null)
        {
            w.WriteDictionaryEntryStart();
            w.WriteString("uris");
            w.WriteSignature("as");
            w.WriteArray(new[] { uri });
        }

        w.WriteDictionaryEnd(results);
        connection.TrySendMessage(w.CreateMessage());
        Log.Enqueue($"Response {code} {uri}");
    }

    private sealed class DesktopObject(StandInPortal portal) : IPathMethodHandler
    {
        public string Path => PortalFileChooser.ObjectPathName;

        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            if (context.Request.InterfaceAsString == PortalFileChooser.Interface && context.Request.MemberAsString == "OpenFile")
            {
                portal.OpenFile(context);
            }
            else
            {
                context.ReplyUnknownMethodError();
            }

            return default;
        }
    }

    private sealed class RequestObjects(StandInPortal portal) : IPathMethodHandler
    {
        public string Path => PortalFileChooser.ObjectPathName + "/request";

        public bool HandlesChildPaths => true;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            if (context.Request.InterfaceAsString == PortalFileChooser.RequestInterface && context.Request.MemberAsString == "Close")
            {
                portal.Log.Enqueue("Close " + context.Request.PathAsString);
                if (!context.NoReplyExpected)
                {
                    using MessageWriter w = context.CreateReplyWriter(null);
                    context.Reply(w.CreateMessage());
                }
            }
            else
            {
                context.ReplyUnknownMethodError();
            }

            return default;
        }
    }
}
