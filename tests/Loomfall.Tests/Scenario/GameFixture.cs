using System.Numerics;
using Loomfall.Board;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Storage;
using Loomfall.Flow;
using Loomfall.Store;
using Loomfall.Testing;

namespace Loomfall.Tests.Scenario;

/// <summary>
/// The play scene on the headless platform with the packaged data, a manual clock and a memory store; its steps
/// skip frames as the sleeping desktop loop does unless <c>sleeping: false</c> asks for every frame.
/// </summary>
internal sealed class GameFixture : IDisposable
{
    public const float Frame = TestHosts.Frame;

    private readonly TempFolder? ownFolder;

    /// <param name="launches">Launches before this one (0: a fresh installation).</param>
    /// <param name="screen"></param>
    /// <param name="setup"></param>
    /// <param name="seed"></param>
    /// <param name="store"></param>
    /// <param name="configure"></param>
    /// <param name="persistentPath"></param>
    /// <param name="sleeping"></param>
    public GameFixture(int launches = 1, Vector2? screen = null, Action<DataManager>? setup = null, int seed = 7, PreferencesStore? store = null, Func<GameHostOptions, GameHostOptions>? configure = null, string? persistentPath = null, bool sleeping = true)
    {
        Log.Sink = LogSink;
        ownFolder = persistentPath == null ? new TempFolder("game") : null;
        PersistentPath = persistentPath ?? ownFolder!.Path;
        Vector2 size = screen ?? new Vector2(1080, 1920);
        Platform = TestHosts.Platform(PersistentPath, size);
        Store = store ?? new PreferencesStore();
        var data = new DataManager(Store);
        data.LaunchCount = launches;
        data.LaunchCountV113 = launches;
        if (launches > 0)
        {
            data.FirstLaunchTime = Utility.DateToText(DateTime.Now);
            data.FirstLaunchTimeV113 = data.FirstLaunchTime;
        }

        setup?.Invoke(data);
        var options = new GameHostOptions { Preferences = Store, Random = new Random(seed) };
        Host = TestHosts.Start(Platform, size, configure?.Invoke(options) ?? options, sleeping);
    }

    public MemoryLogSink LogSink { get; } = new();

    /// <summary>The persistent data folder (the saved game lives here).</summary>
    public string PersistentPath { get; }

    /// <summary>The board's sounds, when a test listens to them.</summary>
    public RecordingSounds? Sounds { get; set; }

    public HeadlessPlatform Platform { get; }

    public PreferencesStore Store { get; }

    public GameHost Host { get; }

    public Game Game => Host.Game;

    public GameController Controller => Host.Controller;

    public DataManager Data => Host.Data;

    public GameState? State => Controller.CurrentState;

    /// <summary>Steps until play is open and the lists of the deal are rebuilt.</summary>
    public GameFixture ToPlay()
    {
        Assert.True(Host.StepUntilState(GameState.Playing), "never reached Player; errors: " + string.Join(" | ", LogSink.Errors));
        Host.Advance(GameTimings.Default.CardMoveTime + 0.1);
        AssertNothingUnannounced();
        return this;
    }

    /// <summary>
    /// Nothing changed the screen in a frame that carried a sleep nobody had asked to end: a tween, timer or countdown
    /// that does not say when it is due shows on the desktop up to a second late. The fixture's steps check it.
    /// </summary>
    public void AssertNothingUnannounced()
    {
        IReadOnlyList<string> late = Host.Loop?.UnannouncedChanges ?? [];
        Assert.True(late.Count == 0, "the screen changed in a sleep nobody asked for (a countdown that does not say when it is due): " + string.Join(" | ", late.Take(3)));
    }

    /// <summary>Lays a position out and waits in play for the next command.</summary>
    public void LayOut(int[] slots)
    {
        Game.LayOutAtOnce(slots);
        Host.Step();
    }

    public Card CardOf(int id) => Game.AllCards[id];

    public int[] Slots() => Game.SlotIds();

    /// <summary>A tap on the card, then frames until the move (if any) is over and play is open again.</summary>
    public void Tap(int id)
    {
        Host.Input.Tap(CardOf(id).Node);
        Host.Step();
        Settle();
    }

    /// <summary>A drag of the card to a canvas point, then frames until play is open again.</summary>
    public void DragTo(int id, Vector3 canvasPoint)
    {
        Vector2 from = Host.Input.WindowPositionOf(CardOf(id).Node);
        Vector2 to = Host.Input.CanvasToWindow(new Vector2(canvasPoint.X, canvasPoint.Y));
        Host.Input.Drag(from, to, 12);
        Host.Step();
        Settle();
    }

    /// <summary>Frames until no card moves and play is open.</summary>
    public void Settle()
    {
        Host.StepUntil(() => State == GameState.Playing, 600);
        Host.Advance(GameTimings.Default.CardMoveTime * 2);
        AssertNothingUnannounced();
    }

    private readonly string origin = Environment.StackTrace;

    public void Dispose()
    {
        if (Host.Loop is { UnannouncedChanges.Count: > 0 } l)
        {
            lock (typeof(GameFixture))
            {
                File.AppendAllText("/tmp/i28/unannounced.txt", string.Join("\n", origin.Split('\n').Where(x => x.Contains("Loomfall.Tests.") && !x.Contains("GameFixture")).Take(2)) + "\n   " + string.Join("\n   ", l.UnannouncedChanges.Take(5)) + "\n");
            }
        }

        Host.Dispose();
        ownFolder?.Dispose();
    }
}
