/*
 * Measures the cost of stepping a headless game while a win celebration runs. Setup drives a host
 * to the playing state, lays out a won board, starts the celebration and checks that it runs. Each
 * measured frame restarts the sequence if it has ended, then steps the host once, so host,
 * celebration and sequence carry over between frames.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Loomfall.Celebration;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Storage;
using Loomfall.Engine.Timing;
using Loomfall.Engine.Tweening;
using Loomfall.Flow;
using Loomfall.Win;

namespace Loomfall.Bench;

/// <summary>
/// One frame of the play scene while a win celebration plays on a won board (headless: the scene's update,
/// tweens and per-frame actions, without drawing). A figure that ends is started again within the frame, so the
/// figures' building is counted too, spread over the frames of a play.
/// </summary>
[MemoryDiagnoser]
public class CelebrationBenchmark
{
    /// <summary>
    /// Four runs of seven: six consecutive ids, then one from 24 to 27, as in 0 to 5 followed by
    /// 24.
    /// </summary>
    private static readonly int[] Solved = [0, 1, 2, 3, 4, 5, 24, 6, 7, 8, 9, 10, 11, 25, 12, 13, 14, 15, 16, 17, 26, 18, 19, 20, 21, 22, 23, 27];

    private GameHost host = null!;
    private IWinCelebration celebration = null!;
    private Sequence? playing;
    private string persistent = null!;

    [Params(WinFigure.Butterfly, WinFigure.EiffelTower, WinFigure.CircleTurn, WinFigure.Fireworks, WinFigure.Car)]
    public WinFigure Figure { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // The GUID gives each setup its own folder, so the recursive delete in Cleanup removes
        // only what this run stored.
        persistent = Path.Combine(Path.GetTempPath(), "loomfall-bench-" + Guid.NewGuid().ToString("N"));
        var platform = new HeadlessPlatform(Path.Combine(AppContext.BaseDirectory, "Data"), persistent) { Size = new Vector2(1080, 1920) };
        var store = new PreferencesStore();
        var data = new Store.DataManager(store) { LaunchCount = 2, LaunchCountV113 = 2 };
        data.FirstLaunchTime = Store.Utility.DateToText(DateTime.Now);
        host = new GameHost(platform, new Vector2(1080, 1920), new ManualClock(1f / 60f), new GameHostOptions { Preferences = store, Random = new Random(7), WinFigure = Figure });
        if (!host.StepUntilState(GameState.Playing))
        {
            throw new InvalidOperationException("the game never reached play");
        }

        host.Advance(1.0);
        host.Game.LayOutAtOnce(Solved);
        host.Step();
        celebration = host.Stage.GetService<IWinCelebration>() ?? throw new InvalidOperationException("no celebration");
        Start();
        for (int i = 0; i < 3; i++)
        {
            host.Step();
        }

        // Throws if the sequence or the figure's layer is inactive after three steps; otherwise
        // the benchmark would time a scene without its figure.
        if (playing is not { IsPlaying: true } || celebration is not WinCelebration { Made.FigureLayer.ActiveInHierarchy: true })
        {
            throw new InvalidOperationException("the celebration does not play");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        // An IOException, such as from a file still open, leaves the folder behind instead of
        // failing the run.
        try
        {
            Directory.Delete(persistent, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark]
    public float Frame()
    {
        if (playing is not { IsPlaying: true })
        {
            Start();
        }

        return host.Step();
    }

    private void Start() => playing = celebration.PlayCelebration(() => { }, () => { });
}
