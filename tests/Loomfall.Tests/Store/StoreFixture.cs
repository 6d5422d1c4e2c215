using System.Numerics;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Storage;
using Loomfall.Engine.Timing;
using Loomfall.Store;
using Loomfall.Testing;

namespace Loomfall.Tests.Store;

/// <summary>A fresh stage, log and temp folder per test, so no test sees another's store or files.</summary>
public abstract class StoreFixture : IDisposable
{
    private readonly TempFolder temp = new("store");

    protected StoreFixture()
    {
        Log.Sink = LogSink;
        Stage = new Stage(new ManualClock(), new Vector2(1080, 1920));
    }

    protected MemoryLogSink LogSink { get; } = new();

    protected string Folder => temp.Path;

    protected Stage Stage { get; }

    protected string PrefsPath => Path.Combine(Folder, "prefs.json");

    /// <summary>A manager over a fresh store that keeps the counters of the fixture stage's game.</summary>
    protected DataManager Fresh(out PreferencesStore store)
    {
        store = new PreferencesStore();
        return new DataManager(store) { CurrentGame = () => Stage.GetService<IGameProgress>() };
    }

    public void Dispose()
    {
        temp.Dispose();
        GC.SuppressFinalize(this);
    }

    protected sealed class FakeGame : IGameProgress
    {
        public bool Playing { get; set; }

        public int Steps { get; set; }

        public int Moves { get; set; }

        public float SecondsPlayed { get; set; }

        public int Score { get; set; }

        public int UndoCount { get; set; }

        public int HintCount { get; set; }
    }
}
