using Loomfall.Flow;
using Loomfall.Ui;
using System.Diagnostics;
using Vector2 = System.Numerics.Vector2;
using Loomfall.Desktop.Audio;
using Loomfall.Desktop.Cli;
using Loomfall.Desktop.Diagnostics;
using Loomfall.Desktop.Input;
using Loomfall.Desktop.Platform;
using Loomfall.Desktop.Rendering;
using Loomfall.Desktop.Scripting;
#if LOOMFALL_TEST_SCENES
using Loomfall.Desktop.TestScenes;
#endif
using Loomfall.Engine.Audio;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Input;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Storage;
using Loomfall.Engine.Text;
using Loomfall.Engine.Timing;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Loomfall.Desktop.Hosting;

/// <summary>
/// The MonoGame window around a stage: hands the mouse and keys to the stage's input system as SDL reports them, steps the stage once per
/// frame, draws it only when something changed, paces frames (60 per second focused, 1 while paused)
/// and turns focus and closing into the application's pause, resume and quit hooks.
/// </summary>
public sealed class DesktopHost : Game, IScriptHost
{
    public const int FocusedFps = 60;
    public const int PausedFps = 1;

    private readonly DesktopOptions options;
    private Color4 background = Color4.Black;
    private readonly GraphicsDeviceManager graphics;
    private readonly TextWriter output;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly FrameStats stats = new();
    private SceneRenderer? renderer;
    private IFramePresenter? presenter;
    private bool swapAfterDraw = true;
    private TextService? text;
    private SdlInputReader? reader;
    private InputSystem? input;
    private ScriptRunner? script;
    private IReadOnlyList<ScriptCommand>? scriptCommands;
    private Stage? stage;
    private GameHost? game;
    private Loomfall.Flow.Autoplay? autoplay;
    private OpenAlAudioDevice? audio;

    // The sound device opens on a worker while the window and its GL context are made; the window's set-up takes it.
    private readonly Task<OpenAlAudioDevice> audioOpening;
    private readonly RedrawGate redraw = new();
    private readonly FramePacer pacer = new();
    private readonly QuietCollector collector = new();
    private Point? pendingResize;
    private string? pendingScreenshot;
    private bool paused;
    private bool quitSent;
    private int frames;
    private double frameStartMs;
    private double lastFrameStartMs;
    private bool autoScreenshotTaken;
    private bool screenshotFailed;
    private bool finishing;
    private bool startupFailed;
    private bool exitRequested;
    private int focusedFps = FocusedFps;
    private TimeSpan? frameTimeAfterWait;
    private double? slowFrame;
    private bool firstFrameDrawn;
    private string? startupState;
    private FirstFrameSplash? firstSplash;
    private bool sceneBuilt;
    private readonly List<bool> focusWhileLoading = [];
    private Point? windowedSize;

    // Without a compositor, what the window showed may be gone when it comes back to the front.
    private bool redrawAfterResume;

    public DesktopHost(DesktopOptions options, UiCulture culture, AppFolders folders, IReadOnlyList<ScriptCommand>? script, TextWriter output)
    {
        this.options = options;
        this.output = output;
        Culture = culture;
        Folders = folders;
        scriptCommands = script;
        Point window = InitialWindowSize(options);
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = window.X,
            PreferredBackBufferHeight = window.Y,
            SynchronizeWithVerticalRetrace = true,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        if (options.FullScreen)
        {
            graphics.IsFullScreen = true;
            graphics.HardwareModeSwitch = false;
        }

        Window.AllowUserResizing = true;
        Window.Title = "Loomfall";
        IsMouseVisible = true;
        // Frames are paced by the host's own precise wait where it has one (see FramePacer).
        IsFixedTimeStep = !FramePacer.Available;

        // MonoGame refuses a frame time above its catch-up limit (half a second by default), and the
        // paused rate needs a full second.
        MaxElapsedTime = TimeSpan.FromSeconds(2.0 / PausedFps);
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / FocusedFps);

        // Pacing while unfocused is done by the paused frame rate, not MonoGame's extra sleep.
        InactiveSleepTime = TimeSpan.Zero;
        Window.ClientSizeChanged += (_, _) =>
        {
            Rectangle b = Window.ClientBounds;
            if (b.Width > 0 && b.Height > 0)
            {
                pendingResize = new Point(b.Width, b.Height);
            }
        };
        Window.FileDrop += (_, e) => DropFiles(e.Files);
        Activated += (_, _) => SetPaused(false);
        Deactivated += (_, _) => reader?.Cancel();
        Deactivated += (_, _) => SetPaused(true);
        Exiting += (_, _) => SendQuit();

        // Started once MonoGame's own constructor is done (its first dispatcher update looks at the audio system's
        // lists); nothing else touches audio until Initialize has the device.
        audioOpening = Task.Run(OpenAlAudioDevice.Open);
        Startup.Mark("host made");
    }

    /// <summary>Longest idle wait when nothing is scheduled at all.</summary>
    public const double IdleCeilingSeconds = IdleLoop.CeilingSeconds;

    public UiCulture Culture { get; }

    /// <summary>The steps of start-up, from the process's start.</summary>
    public StartupTimes Startup { get; } = new();

    /// <summary>Idle waits so far, and the seconds spent in them.</summary>
    public long IdleWaits { get; private set; }

    public double IdleSeconds { get; private set; }

    public AppFolders Folders { get; }

    public int ExitCode { get; private set; }

    public Stage Stage => stage ?? throw new InvalidOperationException("the stage is built in Initialize");

    /// <summary>Where the window's mouse and keys and a script's taps all go.</summary>
    public InputSystem Input => input ?? throw new InvalidOperationException("the input system is made in Initialize");

    public Vector2 WindowPositionOf(Node node) => Input.WindowPositionOf(node);

    public string? CurrentState => game?.CurrentStateName;

    public bool ScreenshotPending => pendingScreenshot != null;

    public string? TopPanel => game?.UI.GetTop().PackageName();

    public DesktopSoundPool? Sounds { get; private set; }

    public DesktopPlatform? Platform { get; private set; }

    public bool IsPaused => paused;

    /// <summary>The autoplay run's closing line (moves, score, seconds, won), or null without --autoplay.</summary>
    public string? AutoplayLine => autoplay?.Summary();

    public Node? ResolveTarget(string target) => game?.ResolveTarget(target);

    /// <summary>A script's autoplay run: it stops at the win and leaves the rest to the script; a later one plays the next deal.</summary>
    public bool StartAutoplay()
    {
        if (game == null)
        {
            return false;
        }

        if (autoplay is { IsDone: false })
        {
            return true;
        }

        autoplay?.Node.Destroy();
        autoplay = Loomfall.Flow.Autoplay.Attach(Stage);
        return true;
    }

    public void Resize(int width, int height)
    {
        if (graphics.IsFullScreen)
        {
            graphics.IsFullScreen = false;
        }

        pendingResize = new Point(width, height);
    }

    public void RequestScreenshot(string file) => pendingScreenshot = file;

    /// <summary>Files dropped on the window (or a script's "drop"): whatever the scene has open may take them.</summary>
    public bool DropFiles(IReadOnlyList<string> files)
    {
        // The panel open for pictures takes them; with none open, the table offers them as a background or card back.
        IFileDropTarget? target = stage?.GetService<IFileDropTarget>() ?? stage?.GetService<Loomfall.Themes.TableDropOffer>();
        bool taken = target?.OnFilesDropped(files) ?? false;
        if (!taken)
        {
            Log.Info($"dropped {files.Count} file(s): nothing open takes them");
        }

        stage?.MarkChanged();
        return taken;
    }

    /// <summary>Whether the window covers the display (borderless, the display's size).</summary>
    public bool IsFullScreen => graphics.IsFullScreen;

    /// <summary>Full screen on or off (F11, Alt+Enter); leaving it gives the window back the size it had.</summary>
    public void ToggleFullScreen()
    {
        if (graphics.IsFullScreen)
        {
            graphics.IsFullScreen = false;
            Point back = windowedSize ?? InitialWindowSize(options with { FullScreen = false });
            graphics.PreferredBackBufferWidth = back.X;
            graphics.PreferredBackBufferHeight = back.Y;
        }
        else
        {
            windowedSize = CurrentSize;
            graphics.HardwareModeSwitch = false;
            graphics.IsFullScreen = true;
            if (GraphicsAdapter.DefaultAdapter?.CurrentDisplayMode is DisplayMode mode)
            {
                graphics.PreferredBackBufferWidth = mode.Width;
                graphics.PreferredBackBufferHeight = mode.Height;
            }
        }

        graphics.ApplyChanges();
        pendingResize = CurrentSize;
        Log.Info(graphics.IsFullScreen ? "window: full screen" : "window: windowed");
    }

    public void Quit(int exitCode)
    {
        // The first reason to stop wins: a failed assertion is not turned into success by a later close, a start that
        // failed by the close that ends it, nor a screenshot that could not be written.
        if (!exitRequested)
        {
            exitRequested = true;
            ExitCode = exitCode == 0 && (startupFailed || screenshotFailed) ? 1 : exitCode;
        }

        Exit();
    }

    protected override void Initialize()
    {
        Startup.Mark("window");
        base.Initialize();
        var size = new Vector2(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        stage = new Stage(new RealClock(), size);
        text = TextService.Install(stage);
        renderer = new SceneRenderer(GraphicsDevice, new TextServiceLabels(text));
        presenter = FramePresenters.Create(GraphicsDevice, renderer.Textures,
            options.ShowDamage || Environment.GetEnvironmentVariable("LOOMFALL_SHOW_DAMAGE") == "1",
            Environment.GetEnvironmentVariable(FramePresenters.Variable));
        input = stage.GetService<InputSystem>()!;
        reader = new SdlInputReader(input, () => new Vector2(CurrentSize.X, CurrentSize.Y));
        reader.Start();
        reader.Gamepads = SdlGamepads.Start(stage, KeyRepeatRate.OfSystem());
        input.KeyPressed += OnWindowKey;
        audio = audioOpening.GetAwaiter().GetResult();
        Sounds = (DesktopSoundPool)audio.CreateSoundPool(16);
        Platform = new DesktopPlatform(stage, Culture, Folders, audio, text, () => Quit(0));
        Platform.DesktopScreen.Size = size;
        Platform.DesktopScreen.FrameRateChanged += fps => SetFrameTime(TimeSpan.FromSeconds(1.0 / fps));
        Loomfall.Platform.PlatformServices.Register(stage, Platform);
        stage.SetService<ISoundPool>(Sounds);
#if LOOMFALL_TEST_SCENES
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(TestSceneSwitch.EnvironmentVariable)))
#endif
        {
            firstSplash = FirstFrameSplash.Show(stage, Folders.PackagedDataPath);
        }

        Startup.Mark("window set up");
    }

    /// <summary>
    /// Builds the scene once the first frame is on the screen: the window appears as soon as it exists, and the
    /// fonts, packages and game load behind that frame.
    /// </summary>
    private void BuildScene()
    {
        sceneBuilt = true;
        Stage stage = Stage;
        BundledFonts.AddFrom(text!, System.IO.Path.Combine(Folders.PackagedDataPath, "Bundle"));
        Startup.Mark("fonts");
#if LOOMFALL_TEST_SCENES
        if (TestSceneSwitch.TryBuild(stage, Folders.PackagedDataPath, Sounds, Culture.LanguageCountry, out Color4 sceneBackground))
        {
            background = sceneBackground;
        }
        else
#endif
        {
            game = new GameHost(Platform!, stage, new GameHostOptions { Writer = Platform!.Writes });
#if LOOMFALL_TEST_SCENES
            HistorySeed.FromEnvironment(stage);
#endif
            if (options.Autoplay)
            {
                autoplay = Loomfall.Flow.Autoplay.Attach(stage, options.AutoplayMaxMoves, options.AutoplayExitOnWin);
                autoplay.Finished += _ => Quit(0);
            }
        }

        if (scriptCommands != null)
        {
            script = new ScriptRunner(this, scriptCommands, output);
        }

        foreach (bool pause in focusWhileLoading)
        {
            TellLifecycle(pause);
        }

        focusWhileLoading.Clear();

        // Loading's garbage (package items, font files, parsed text) goes before the first frames upload the
        // pictures, so the two never add up to the session's peak.
        collector.Collect();
        Startup.Mark("game built");
        stats.Begin();
        Log.Info($"started: window {CurrentSize.X}x{CurrentSize.Y}, language {Culture.Display}, data folder {Folders.PersistentDataPath}, frames drawn {presenter?.Name}");
    }

    protected override void Update(GameTime gameTime)
    {
        if (finishing)
        {
            // A catch-up update after the last counted frame: the run is over once it is drawn.
            return;
        }

        if (frameTimeAfterWait is TimeSpan normal)
        {
            frameTimeAfterWait = null;
            TargetElapsedTime = normal;
        }

        if (!sceneBuilt && firstFrameDrawn)
        {
            firstSplash?.Reveal();
            BuildScene();
        }

        WaitOutSlowFrame(Stage);
        lastFrameStartMs = frameStartMs;
        frameStartMs = clock.Elapsed.TotalMilliseconds;
        Stage s = Stage;
        bool resized = ApplyResize();
        script?.Step(s.Clock.Time);
        s.Step();
        if (!Startup.Done && game?.CurrentStateName is string state && state != startupState)
        {
            // The start-up line names each state the game passed through on its way to play, and when.
            startupState = state;
            Startup.Mark(state);
        }

        audio!.Update();
        frames++;
        NoteStartupFailure();

        if (options.ScreenshotFile != null && !autoScreenshotTaken && s.Clock.Time >= options.ScreenshotAfter)
        {
            autoScreenshotTaken = true;
            pendingScreenshot = options.ScreenshotFile;
        }

        bool forced = resized || options.Report || pendingScreenshot != null || redrawAfterResume;
        bool whole = resized || redrawAfterResume;
        redrawAfterResume = false;
        bool draw = redraw.NeedsDraw(s.ChangeVersion, Input.DeliveredCount, (CurrentSize.X, CurrentSize.Y), forced);
        if (draw)
        {
            // Only what changed is drawn; a change nobody can see (under something opaque, or undone in the same
            // frame) draws nothing at all.
            whole |= !presenter!.KeepsFrame(CurrentSize.X, CurrentSize.Y);
            if (renderer!.Prepare(s, ToXna(background), whole).IsEmpty && !forced)
            {
                redraw.MarkUnseen(s.ChangeVersion, Input.DeliveredCount, (CurrentSize.X, CurrentSize.Y));
                draw = false;
            }
        }

        if (!draw)
        {
            SuppressDraw();
            if (Startup.Done)
            {
                collector.OnQuietFrame();
            }

            EndOfFrame();
            if (!SleepWhileIdle(s))
            {
                PaceFrame();
            }
        }

        if (options.Frames > 0 && frames >= options.Frames)
        {
            finishing = true;
        }

        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        Stage s = Stage;
        presenter!.Begin(CurrentSize.X, CurrentSize.Y);
        renderer!.DrawPrepared();
        swapAfterDraw = presenter.End(renderer.Damage);
        if (!Startup.Done)
        {
            if (firstFrameDrawn)
            {
                if (game == null || game.CurrentStateName == nameof(GameState.Playing))
                {
                    Log.Info(Startup.Finish("first playable frame"));

                    // Loading left its buffers (package items, font files, parsed text) behind: one full,
                    // compacting collection now hands that memory back instead of carrying it for the session.
                    collector.Collect();
                }
            }
            else
            {
                firstFrameDrawn = true;
                Startup.Mark("first frame");
            }
        }

        redraw.MarkDrawn(s.ChangeVersion, Input.DeliveredCount, (CurrentSize.X, CurrentSize.Y));
        if (pendingScreenshot != null)
        {
            string file = pendingScreenshot;
            try
            {
                var pixels = new Color[CurrentSize.X * CurrentSize.Y];
                presenter.Read(pixels);
                Screenshot.Save(pixels, CurrentSize.X, CurrentSize.Y, file);
                output.WriteLine("screenshot: " + file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A full or read-only disk costs the picture, not the game: the run goes on and ends with code 1.
                Log.Error("screenshot \"" + file + "\" could not be written: " + e.Message);
                screenshotFailed = true;
            }

            pendingScreenshot = null;
            if (options.ScreenshotFile != null && file == options.ScreenshotFile && script == null)
            {
                Quit(screenshotFailed ? 1 : 0);
            }
        }

        base.Draw(gameTime);
        EndOfFrame();
    }

    /// <summary>A presenter that showed the frame itself (part of the back buffer copied) leaves out the swap.</summary>
    protected override void EndDraw()
    {
        if (swapAfterDraw)
        {
            base.EndDraw();
            renderer?.Textures.NoteDeviceFreed();
        }

        PaceFrame();
    }

    /// <summary>
    /// Waits out the rest of the frame's time, where the host paces frames itself. Not while the game starts (its
    /// scene not built yet, or its start state loading): those steps wait a frame each behind the splash, which has
    /// nothing to animate, so they run back to back and the board is playable sooner. The deal, the guide and
    /// everything after are paced.
    /// </summary>
    private void PaceFrame()
    {
        bool starting = !Startup.Done && (!sceneBuilt || game?.CurrentStateName == nameof(GameState.Init));
        if (!IsFixedTimeStep && !finishing && !starting)
        {
            pacer.EndFrame(TargetElapsedTime);
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // An open file chooser goes with the game, never left behind on the desktop.
            (Platform?.Gallery as IDisposable)?.Dispose();
            reader?.Dispose();
            reader?.Gamepads?.Dispose();
            game?.Dispose();
            presenter?.Dispose();

            // Whatever is still queued reaches the disk before the program ends.
            Platform?.Writes.Dispose();
            renderer?.Dispose();
            text?.Dispose();
            (audio ?? audioOpening.GetAwaiter().GetResult()).Dispose();
        }

        base.Dispose(disposing);
    }

    /// <summary>The asked-for size, or the default portrait window shrunk to fit the display.</summary>
    private static Point InitialWindowSize(DesktopOptions options)
    {
        if (options.WindowSizeGiven)
        {
            return new Point(options.WindowWidth, options.WindowHeight);
        }

        int w = options.WindowWidth, h = options.WindowHeight;
        DisplayMode? mode = GraphicsAdapter.DefaultAdapter?.CurrentDisplayMode;
        if (mode != null && mode.Height > 0)
        {
            // Leave room for panels and the title bar.
            float fit = Math.Min(1f, Math.Min(mode.Height * 0.9f / h, mode.Width * 0.9f / w));
            w = Math.Max(64, (int)(w * fit));
            h = Math.Max(64, (int)(h * fit));
        }

        return new Point(w, h);
    }

    private Point CurrentSize => new(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);

    private static Color ToXna(Color4 c) => new(c.R, c.G, c.B, c.A);

    private void EndOfFrame()
    {
        double now = clock.Elapsed.TotalMilliseconds;
        if (options.Frames > 0)
        {
            stats.Add(now - frameStartMs, lastFrameStartMs == 0 ? 0 : frameStartMs - lastFrameStartMs);
            if (finishing)
            {
                finishing = false;
                if (options.Report)
                {
                    output.WriteLine(stats.Report(frames, renderer?.Textures.Uploads ?? 0, renderer?.LabelRenders ?? 0));
                    output.WriteLine(string.Create(
                        System.Globalization.CultureInfo.InvariantCulture,
                        $"redraw gate: changed={redraw.ChangedFrames} unchanged={redraw.UnchangedFrames} skipped={redraw.SkippedFrames}  idle waits={IdleWaits} ({IdleSeconds:0.0} s)  clears left out under the table={renderer?.ClearsSkipped ?? 0}"));
                    output.WriteLine(DamageLine());
                    output.WriteLine(MemoryLine());
                    if (game != null)
                    {
                        output.WriteLine(SavingLine(game.Saver));
                    }
                }

                Quit(0);
            }
        }
    }

    /// <summary>
    /// After a frame that changed nothing, waits for the next window-system event or until the scene (or the
    /// script, which says when its next command is due) says something falls due, instead of ticking frames in
    /// which nothing would happen: the loop of <see cref="IdleLoop"/>, which the headless tests run too. The time
    /// slept then runs as a frame of its own with any input that came held for the next one. Runs that count
    /// frames or play by themselves keep ticking, since their time is the frames themselves.
    /// </summary>
    private bool SleepWhileIdle(Stage s)
    {
        double frame = TargetElapsedTime.TotalSeconds;
        if (options.Frames > 0 || autoplay != null || options.ScreenshotFile != null || exitRequested || !SdlEventWait.Available)
        {
            return false;
        }

        double wait = IdleLoop.SleepAfterFrame(s, frame);
        if (wait <= 0)
        {
            return false;
        }

        long start = Stopwatch.GetTimestamp();
        SdlEventWait.Wait((int)Math.Ceiling(wait * 1000));
        IdleWaits++;
        IdleSeconds += Stopwatch.GetElapsedTime(start).TotalSeconds;
        (s.Clock as RealClock)?.Slept();
        IdleLoop.StepSleptTime(s);

        // The wait was the frame's pause: the next update comes at once, not after another frame time of
        // MonoGame's own waiting, and without a burst of catch-up updates for the time slept.
        frameTimeAfterWait = TargetElapsedTime;
        TargetElapsedTime = TimeSpan.FromMilliseconds(1);
        ResetElapsedTime();
        pacer.Restart();
        return true;
    }

    /// <summary>
    /// The frame time to keep, also when it is set while an idle wait's short frame is in force. A frame time longer
    /// than <see cref="SlowFrameSeconds"/> (the paused rate) is not left to MonoGame, whose frame wait reads no window
    /// events: the click or the focus that brings the window back would wait up to a second. The host waits on the
    /// window's events instead (<see cref="WaitOutSlowFrame"/>) and keeps MonoGame at the focused rate.
    /// </summary>
    private void SetFrameTime(TimeSpan time)
    {
        slowFrame = time.TotalSeconds > SlowFrameSeconds ? time.TotalSeconds : null;
        if (slowFrame != null)
        {
            time = TimeSpan.FromSeconds(1.0 / FocusedFps);
        }

        if (frameTimeAfterWait != null)
        {
            frameTimeAfterWait = time;
        }
        else
        {
            TargetElapsedTime = time;
        }
    }

    /// <summary>What keeping the game cost, for --report: the frame thread's share (taking a save) and the writer's (writing it).</summary>
    private static string SavingLine(Loomfall.Store.ProgressSaver saver) => string.Create(
        System.Globalization.CultureInfo.InvariantCulture,
        $"saving: saves={saver.Saves} (board changed in {saver.BoardSaves})  longest on the frame thread={saver.LongestSaveSeconds * 1000:0.00} ms  "
        + $"changes written={saver.Writer.Written} files replaced={saver.Writer.FilesReplaced}  longest write={saver.Writer.LongestWriteSeconds * 1000:0} ms (writer thread)  "
        + $"longest from a change to the disk={saver.LongestChangeToDiskSeconds * 1000:0} ms");

    /// <summary>Frame times above this are waited out on the window's events (see <see cref="SetFrameTime"/>).</summary>
    public const double SlowFrameSeconds = 0.1;

    /// <summary>
    /// At a slow frame rate (the paused one), waits until the frame is due or an event comes, then runs the time
    /// waited as a frame of its own with the input held, as the idle wait does, so a click that ends the wait is
    /// delivered in a short frame of its own.
    /// </summary>
    private void WaitOutSlowFrame(Stage s)
    {
        if (slowFrame is not double slow || !sceneBuilt || exitRequested || !SdlEventWait.Available)
        {
            return;
        }

        double wait = slow - ((clock.Elapsed.TotalMilliseconds - frameStartMs) / 1000.0);
        if (wait <= 0.001)
        {
            return;
        }

        long start = Stopwatch.GetTimestamp();
        SdlEventWait.Wait((int)Math.Ceiling(wait * 1000));
        IdleWaits++;
        IdleSeconds += Stopwatch.GetElapsedTime(start).TotalSeconds;
        (s.Clock as RealClock)?.Slept();
        IdleLoop.StepSleptTime(s);
    }

    /// <summary>How frames were drawn, for --report: whole or in part, and what share of the window's pixels.</summary>
    private string DamageLine()
    {
        SceneRenderer? r = renderer;
        double share = r == null || r.WindowPixels == 0 ? 0 : 100.0 * r.DrawnPixels / r.WindowPixels;
        return string.Create(
            System.Globalization.CultureInfo.InvariantCulture,
            $"damage: presenter={presenter?.Name}  whole frames={r?.WholeFrames ?? 0}  part frames={r?.PartFrames ?? 0}  drawn={share:0.0} % of the window's pixels");
    }

    /// <summary>Where the memory is, for --report: the process, the managed heap, the textures and pictures.</summary>
    private string MemoryLine()
    {
        const double bytesPerMiB = 1024 * 1024;
        using var self = Process.GetCurrentProcess();
        GCMemoryInfo gc = GC.GetGCMemoryInfo();
        (int pictures, long pictureBytes) = renderer?.Textures.DecodedPictures ?? (0, 0);
        return string.Create(
            System.Globalization.CultureInfo.InvariantCulture,
            $"memory: resident={self.WorkingSet64 / bytesPerMiB:0.0} MiB (peak {self.PeakWorkingSet64 / bytesPerMiB:0.0})  managed heap={gc.HeapSizeBytes / bytesPerMiB:0.0} MiB (committed {gc.TotalCommittedBytes / bytesPerMiB:0.0})  "
            + $"textures={renderer?.Textures.Count ?? 0} ({(renderer?.Textures.TextureBytes ?? 0) / bytesPerMiB:0.0} MiB, {renderer?.Textures.ReducedUploads ?? 0} uploads reduced, {renderer?.Textures.LevelChanges ?? 0} uploaded again finer or coarser)  "
            + $"pictures still decoded={pictures} ({pictureBytes / bytesPerMiB:0.0} MiB)  full collections={collector.Collections}");
    }

    /// <summary>
    /// A packaged file the game cannot do without is unreadable: the window shows why (the game put the message up),
    /// the terminal hears it too, and any key or a click closes the program, which then ends with a failure.
    /// </summary>
    private void NoteStartupFailure()
    {
        if (startupFailed || game?.StartupFailure is not string failure)
        {
            return;
        }

        startupFailed = true;
        Console.Error.WriteLine("Loomfall: " + failure.Replace("\n\n", "\n", StringComparison.Ordinal));
        Input.KeyPressed += _ => Quit(1);
    }

    private void OnWindowKey(string key)
    {
        if (key is "F11" or "Alt+Enter")
        {
            ToggleFullScreen();
        }
    }

    private bool ApplyResize()
    {
        if (pendingResize is not Point p)
        {
            return false;
        }

        pendingResize = null;
        if (p.X != graphics.PreferredBackBufferWidth || p.Y != graphics.PreferredBackBufferHeight
            || p != CurrentSize)
        {
            graphics.PreferredBackBufferWidth = p.X;
            graphics.PreferredBackBufferHeight = p.Y;
            graphics.ApplyChanges();
        }

        Stage.ScreenSize = new Vector2(CurrentSize.X, CurrentSize.Y);
        if (Platform != null)
        {
            Platform.DesktopScreen.Size = Stage.ScreenSize;
        }
        return true;
    }

    private void SetPaused(bool value)
    {
        if (paused == value || quitSent)
        {
            return;
        }

        paused = value;
        if (value)
        {
            focusedFps = Platform?.DesktopScreen.TargetFrameRate ?? FocusedFps;
        }

        SetFrameRate(value ? PausedFps : focusedFps);
        redrawAfterResume = !value;
        audio?.SetPaused(value);
        Log.Info(value ? "window lost the focus: paused" : "window has the focus: resumed");
        if (!sceneBuilt)
        {
            // The window is up before the game: it hears of the focus once it exists.
            focusWhileLoading.Add(value);
            return;
        }

        TellLifecycle(value);
    }

    private void TellLifecycle(bool pause)
    {
        IAppLifecycle? life = stage?.GetService<IAppLifecycle>();
        if (pause)
        {
            life?.OnPause();
        }
        else
        {
            life?.OnResume();
        }
    }

    private void SetFrameRate(int fps)
    {
        if (Platform != null)
        {
            Platform.DesktopScreen.TargetFrameRate = fps;
        }
        else
        {
            SetFrameTime(TimeSpan.FromSeconds(1.0 / fps));
        }
    }

    private void SendQuit()
    {
        if (quitSent)
        {
            return;
        }

        quitSent = true;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"idle: {IdleWaits} waits, {IdleSeconds:0.0} s slept"));

        // What the session's frames cost, for whoever measures it from outside (bench/measure.sh reads it).
        Log.Info(DamageLine() + string.Create(System.Globalization.CultureInfo.InvariantCulture, $"  frames not drawn={redraw.SkippedFrames}  idle waits={IdleWaits}"));
        stage?.GetService<IAppLifecycle>()?.OnQuit();
    }
}
