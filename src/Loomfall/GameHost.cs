using System.Globalization;
using System.Numerics;
using System.Text;
using Loomfall.Audio;
using Loomfall.Board;
using Loomfall.Celebration;
using Loomfall.Daily;
using Loomfall.Engine.Content;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Input;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Scene.Templates;
using Loomfall.Engine.Storage;
using Loomfall.Engine.Timing;
using Loomfall.Engine.Ui;
using Loomfall.Feedback;
using Loomfall.Flow;
using Loomfall.Hints;
using Loomfall.History;
using Loomfall.I18n;
using Loomfall.Layout;
using Loomfall.Platform;
using Loomfall.PlayScreen;
using Loomfall.Settings;
using Loomfall.Start;
using Loomfall.Store;
using Loomfall.Themes;
using Loomfall.Ui;
using Loomfall.Win;

namespace Loomfall;

/// <summary>
/// Builds the play scene on a platform and steps it frame by frame. The desktop program runs it under a
/// real clock; the tests run it headless under a manual clock. Everything the scene's singletons resolve
/// to is registered on its own <see cref="Stage"/>, so two hosts never share anything.
/// </summary>
/// <remarks>
/// The scene, bottom to top: the table (<see cref="PlayBackground"/> with its slot frames), the board
/// (<see cref="Game"/> with its rows and the card container), the panel canvas (<see cref="PanelManager"/>
/// and the play-screen bars when their template is packaged), and the controller, which starts the game.
/// </remarks>
public sealed class GameHost : IDisposable
{
    public GameHost(IPlatform platform, Vector2 screenSize, IFrameClock? clock = null, GameHostOptions? options = null)
        : this(platform, new Stage(clock ?? new ManualClock(), screenSize), options)
    {
    }

    /// <summary>Builds the play scene on a stage the host made (the desktop one has its text service and fonts).</summary>
    public GameHost(IPlatform platform, Stage stage, GameHostOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(platform);
        ArgumentNullException.ThrowIfNull(stage);
        options ??= new GameHostOptions();
        Platform = platform;
        Stage = stage;
        Stage s = Stage;
        if (s.Clock is ManualClock manual)
        {
            Loop = new HeadlessLoop(s, manual) { Sleeping = options.SleepWhileIdle };
        }

        PlatformServices.Register(s, platform);
        s.SetService(options.Timings);
        string packaged = platform.Folders.PackagedDataPath;
        string persistent = platform.Folders.PersistentDataPath;
        Fetcher = Fetcher.Install(s, packaged);
        Preferences = options.Preferences ?? (persistent.Length > 0
            ? PreferencesStore.Open(Path.Combine(persistent, AppFolders.PreferencesFileName))
            : new PreferencesStore());
        s.SetService(Preferences);
        Data = s.GetService<DataManager>()!;
        if (persistent.Length > 0)
        {
            // The game in progress is kept beside the preferences; the board finds it as its saved-game source.
            SavedGameFile.Install(s, persistent);
        }

        TakeBackAfterDamage(s, platform);
        InstallHistory(s, persistent, options.History);
        Data.CurrentScreenOrientation = () => s.ScreenSize.X > s.ScreenSize.Y ? 3 : 1;

        Node root = s.Root;
        Node system = root.CreateChild("System");
        Layout = system.AddComponent(new AdaptiveController());
        Files = new FolderFileSource(packaged);
        s.SetService(AppSettings.Read(Files));
        Language = system.AddComponent(new LanguageManager { Files = Files, Settings = LanguageSettings.Read(Files) });
        Language.Unreadable = (file, why) => FailStart(Path.Combine(packaged, file), why);
        var direction = new TextDirection();
        s.SetService(direction);
        Language.AddOnLanguageChange(() =>
        {
            direction.RightToLeft = LanguageNames.IsRightToLeft(Language.CurrentLanguage);
            s.MarkChanged();
        });
        system.AddComponent(new LiveDealAdvancer());
        TellHistoryDamage(s, system);
        system.AddComponent(new GameSoundPool());
        system.AddComponent(new AudioManager());

        // The data version record is kept from the very first run, before anything reads stored data.
        system.AddComponent(new DataVersion1 { Store = Preferences });
        Analytics = new GameEndAnalytics(platform.Analytics, Data, () => Game, () => s.ScreenSize);
        s.SetService(Analytics);
        s.SetService(new AttributionTracker(platform.Analytics, Preferences));
        s.SetService(new ConsentUtil(platform.Consent));
        Bridge = new SystemBridge(platform, () => UI);
        s.SetService(Bridge);
        Reminders = system.AddComponent(new DailyReminders());

        // What the player does is kept as it happens, off the frame thread (the board and the counters as one pair).
        if (options.Writer == null)
        {
            disposables.Add(ownWriter = new SaveWriter());
        }

        Saver = system.AddComponent(new ProgressSaver(options.Writer ?? ownWriter!));

        // The daily record is read once at start; its wins reach the crown achievements and leaderboards.
        Daily = new DailyData(Data) { Score = () => Game?.Score ?? 0 };
        s.SetService(Daily);
        Daily.Load();
        Daily.Services = system.AddComponent(new DailyGameServices());
        s.SetService<IBoardSounds>(new GameSounds(s));

        // Every picture and template comes from the resource manager, so it is there before the table and the
        // board ask for theirs; templates a host or test hands in take precedence over the packaged ones.
        if (options.Templates != null)
        {
            s.SetService(options.Templates);
        }

        Resources = system.AddComponent(new ResourceManager());

        Node table = root.CreateChild("Background");
        Table = table.AddComponent(new PlayBackground());

        Node board = root.CreateChild("Game");
        Game = board.AddComponent(new Game());
        Game.ReadTextResource = ReadTextResource;
        var recorder = new GameHistoryRecorder(s.GetService<IGameHistory>()!, Data, () => Game);
        s.SetService(recorder);
        Game.OnDealAbandoned = () =>
        {
            Analytics.ReportLoss();
            recorder.DealLeft();
        };
        if (options.Random != null)
        {
            Game.Random = options.Random;
        }

        Reshuffle = ReshuffleButton.Create(board);
        board.AddComponent(new BoardSelection());
        board.AddComponent(new BackgroundSolver());
        board.AddComponent(new SolutionShow());

        // The panel layers and the dark mask stretch over their canvas, so the canvas must cover the screen.
        Node canvas = root.CreateChild("UICanvas");
        canvas.SetAnchors(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        if (options.Factory != null)
        {
            s.SetService(options.Factory);
        }

        UI = canvas.AddComponent(new PanelManager());
        canvas.AddComponent(new PanelFocus());
        canvas.AddComponent(new PointerHover());
        canvas.AddComponent(new Themes.TableDropOffer());
        canvas.AddComponent(new AddressHandOff());
        UI.Background = Table.BackgroundImage;
        UI.Cards = () => Game.AllCards;
        DataManager data = Data;
        AppSettings? app = s.GetService<AppSettings>();
        UI.CanShowFeedback = () => RatingPanel.CanShowRating(data) && RatingPanel.LeadsSomewhere(s.GetService<AppSettings>());
        UI.CanShowFloatingWindow = () => PromotionWindow.CanShow(data, platform.Host, app);

        // The win overlay's sound, through whatever sound service the stage has when the win comes.
        UI.PlayWinSound = () => s.GetService<IBoardSounds>()?.Play(BoardSound.Win);
        s.SetService<IWinCelebration>(new WinCelebration(s, options.WinFigure ?? WinCelebration.ParseFigure(Environment.GetEnvironmentVariable(WinCelebration.FigureSwitch))));
        BuildPlayScreen(canvas);

        Node control = root.CreateChild("GameController");
        Controller = control.AddComponent(new GameController { Timings = options.Timings });
        control.AddComponent(new KeyboardShortcuts());
        s.SetService<IAppLifecycle>(Controller);
        s.GetOrAddService<IConfirmPrompt>(() => new ConfirmPrompt(UI));
        UI.IsGameServicesInstalled = () => Daily.Services is { IsServiceInstalled: true };
        Daily.Services.ShowScreen = achievements => UI.Daily?.Records?.Show(achievements);
        UI.IsFirstGameGuide = () => Controller.CurrentState == GameState.FirstDeal;

        // The start: the splash covers the screen while the loading scene reads the language, the board file
        // and the player's pictures; the controller's start-up waits in Init until it lets the play scene in.
        Node splash = Splash.Create(root, packaged);
        Controller.Splash = splash;
        Activation = system.AddComponent(new PlaySceneActivation());
        Loading = system.AddComponent(new LoadingScene { SplashPicture = splash.Children[0] });

        // Every setting's effect has one owner, which applies the stored settings now, before the first frame.
        Settings = s.GetService<SettingsBinder>()!;
        Settings.ApplyAtStart();
    }

    public IPlatform Platform { get; }

    /// <summary>
    /// Set when a packaged file the game cannot do without is unreadable: the message the window shows instead of the
    /// game (the file named, and why). The program ends with a failure once the player has read it.
    /// </summary>
    public string? StartupFailure { get; private set; }

    public Stage Stage { get; }

    /// <summary>The frame loop of a host on a manual clock (null under a real clock, where the window's loop runs).</summary>
    public HeadlessLoop? Loop { get; }

    public Fetcher Fetcher { get; }

    public PreferencesStore Preferences { get; }

    public DataManager Data { get; }

    public FolderFileSource Files { get; }

    public AdaptiveController Layout { get; }

    public LanguageManager Language { get; }

    /// <summary>Applies each setting at start-up and whenever it changes.</summary>
    public SettingsBinder Settings { get; }

    /// <summary>Card faces, backs, backgrounds, templates and the player's pictures.</summary>
    public ResourceManager Resources { get; }

    public PlayBackground Table { get; }

    public Game Game { get; }

    /// <summary>The reshuffle button, drawn above the cards.</summary>
    public ReshuffleButton Reshuffle { get; }

    public PanelManager UI { get; }

    public GameController Controller { get; }

    /// <summary>The start scene's behaviour, run once before the controller starts.</summary>
    public LoadingScene Loading { get; }

    public PlaySceneActivation Activation { get; }

    public GameEndAnalytics Analytics { get; }

    /// <summary>The daily challenges' record of completed days.</summary>
    public DailyData Daily { get; }

    public SystemBridge Bridge { get; }

    public DailyReminders Reminders { get; }

    /// <summary>Keeps the game as it is played (see <see cref="ProgressSaver"/>).</summary>
    public ProgressSaver Saver { get; }

    public InputSystem Input => Stage.GetService<InputSystem>()!;

    /// <summary>The name of the game state machine's current state; "Init" until the machine has started in the first frame.</summary>
    public string CurrentStateName => Controller.CurrentState?.ToString() ?? nameof(GameState.Init);

    private readonly List<IDisposable> disposables = [];
    private readonly SaveWriter? ownWriter;

    /// <summary>One frame; on a sleeping loop, the sleep the last frame allowed and then one frame.</summary>
    public float Step()
    {
        return Loop?.Step() ?? Stage.Step();
    }

    /// <summary>Frames until <paramref name="seconds"/> of clock time have passed.</summary>
    public int Advance(double seconds)
    {
        return Loop?.Advance(seconds) ?? Stage.Advance(seconds);
    }

    /// <summary>Frames until <paramref name="condition"/> holds; false when it still fails after <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    public bool StepUntilState(GameState state, int maxFrames = 6000) => StepUntil(() => Controller.CurrentState == state, maxFrames);

    /// <summary>The window changed size; the controller switches the layout in the next frame.</summary>
    public void Resize(Vector2 size)
    {
        Stage.ScreenSize = size;
        if (Platform is HeadlessPlatform h)
        {
            h.Size = size;
        }
    }

    /// <summary>"card:ID" is that card's node; "slot:ROW,COL" the card standing in that slot.</summary>
    public Node? ResolveTarget(string target)
    {
        if (target.StartsWith("card:", StringComparison.Ordinal)
            && int.TryParse(target.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out int id)
            && id is >= 0 and < Game.CardCount)
        {
            return Game.AllCards[id].Node;
        }

        if (target.StartsWith("slot:", StringComparison.Ordinal))
        {
            string[] parts = target[5..].Split(',');
            if (parts.Length == 2
                && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int row)
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int col)
                && row is >= 0 and < Game.RowCount && col >= 0 && col < Game.Rows[row].Cards.Count)
            {
                return Game.Rows[row].Cards[col].Node;
            }
        }

        return null;
    }

    /// <summary>Keeps the game in progress (the window is closing).</summary>
    public void Quit() => Controller.OnApplicationQuit();

    public void Dispose()
    {
        foreach (IDisposable d in disposables)
        {
            d.Dispose();
        }

        disposables.Clear();

        // Closes the packages still open.
        if (!Resources.IsDestroyed)
        {
            Resources.Destroy();
        }
    }

    /// <summary>
    /// Files that were damaged beyond their previous copies cost only what they held: the player is told at the first
    /// game, and when the preferences are lost, what may be taken back is (see <see cref="PreferencesRecovery"/>).
    /// </summary>
    private void TakeBackAfterDamage(Stage s, IPlatform platform)
    {
        DamagedDataNotice notice = s.GetOrAddService(() => new DamagedDataNotice());
        if (Preferences.Loss is PreferencesLoss loss)
        {
            SavedGameFile? saved = s.GetService<SavedGameFile>();
            bool inProgress = saved != null && (saved.ReadRecord() != null || saved.SavedGameLost);
            notice.PreferencesLost = true;
            notice.SettingsKept = PreferencesRecovery.Apply(Data, loss, inProgress, DateTime.Now);
            notice.CopiesKeptAside |= loss.SetAside.Count > 0 || saved?.LastDamagedCopy != null;
        }

        if (platform.GameServices is LocalGameServices { RecordLost: true } services)
        {
            notice.GameServicesLost = true;
            notice.CopiesKeptAside |= services.SetAside.Count > 0;
        }
    }

    /// <summary>
    /// The game history: the data folder's database (opened on its own thread; a damaged file is told with the other
    /// damaged files), or one in memory when there is no folder. Disposed with the host, after its queue is written.
    /// </summary>
    private void InstallHistory(Stage s, string persistent, IGameHistory? given)
    {
        IGameHistory history = given ?? (persistent.Length > 0 ? new SqliteGameHistory(persistent) : new MemoryGameHistory());
        s.SetService(history);
        if (given == null && history is SqliteGameHistory sqlite)
        {
            disposables.Add(sqlite);
            s.SetService(sqlite);
        }
    }

    /// <summary>
    /// The history's damage is told: found while the start loads, with the other damaged files; found later, in a toast
    /// of its own.
    /// </summary>
    private static void TellHistoryDamage(Stage s, Node system)
    {
        if (s.GetService<SqliteGameHistory>() is not SqliteGameHistory sqlite)
        {
            return;
        }

        HistoryDamageToast later = system.AddComponent(new HistoryDamageToast(() => sqlite.DamageCount));
        DamagedDataNotice notice = s.GetOrAddService(() => new DamagedDataNotice());
        notice.BeforeTelling = () =>
        {
            // The file is checked while the start loads; the notice waits for that check, briefly.
            if (sqlite.Opened.Wait(HistoryCheckWait) && sqlite.DamageCount > 0)
            {
                notice.HistoryLost = true;
                notice.CopiesKeptAside |= sqlite.SetAside.Count > 0;
            }

            later.NoticeTold(notice.HistoryLost ? sqlite.DamageCount : 0);
        };
    }

    /// <summary>How long the damaged-files notice waits for the history's file to be checked.</summary>
    private static readonly TimeSpan HistoryCheckWait = TimeSpan.FromSeconds(2);

    private void FailStart(string file, string why)
    {
        // The reason names the file again ("\"…\" is a folder, not a file"); the message names it once.
        string quoted = "\"" + file + "\" ";
        string reason = why.StartsWith(quoted, StringComparison.Ordinal) ? "It " + why[quoted.Length..] : why;
        StartupFailure = StartupFailureScreen.Message(file, reason.Length > 0 ? char.ToUpperInvariant(reason[0]) + reason[1..] + "." : reason);
        Log.Error("start-up failed: " + file + ": " + why);
        StartupFailureScreen.Show(Stage, StartupFailure);
    }

    private string? ReadTextResource(string name)
    {
        FileFetch f = Files.Fetch("Resources/" + name + ".txt");
        return f.Error == null && f.Bytes != null ? Encoding.UTF8.GetString(f.Bytes) : null;
    }

    /// <summary>The bars of the play screen, when their template is packaged; the game plays without them.</summary>
    private void BuildPlayScreen(Node canvas)
    {
        IPanelTemplateSource? source = Stage.GetService<IPanelTemplateSource>();
        TemplateDescription? screen = source?.PlayScreenTemplate();
        if (screen == null)
        {
            return;
        }

        ComponentFactory factory = Stage.GetService<ComponentFactory>()
            ?? (source is ResourceManager m ? m.CreateFactory() : UiComponents.Register(new ComponentFactory()));

        try
        {
            Node n = PanelTemplates.Instantiate(screen, canvas, factory);
            n.SetAsFirstSibling();
            AdaptiveController.Adopt(n);
            foreach (ButtonBar bar in n.GetComponentsInChildren<ButtonBar>(includeInactive: true))
            {
                switch (bar.Node.Name)
                {
                    case ButtonBarSelector.LeftName:
                        UI.LeftBar = bar;
                        break;
                    case ButtonBarSelector.RightName:
                        UI.RightBar = bar;
                        break;
                    default:
                        UI.BottomBar ??= bar;
                        break;
                }
            }

            UI.TopBar = n.GetComponentInChildren<StatusBar>(includeInactive: true);
        }
        catch (TemplateException e)
        {
            Log.Error("play screen: " + e.Message);
        }
    }
}
