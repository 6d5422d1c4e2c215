using System.Collections;
using System.Numerics;
using Loomfall.Board;
using Loomfall.Engine.Content;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Imaging;
using Loomfall.Engine.Input;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.Flow.States;
using Loomfall.I18n;
using Loomfall.Layout;
using Loomfall.Platform;
using Loomfall.Store;
using Loomfall.Themes;
using Loomfall.Ui;

#pragma warning disable IDE1006, CA1707, CA1708 // the game's established member names, names with underscores, members differing only in case (docs/architecture.md)

namespace Loomfall.Flow;

/// <summary>
/// The top of the play scene: owns the game state machine, counts launches, drives the current state every
/// frame, switches layouts when the window changes shape, answers the back key, and turns the player's
/// commands into state changes — card commands only while <see cref="Game.CanPlay"/>.
/// </summary>
public sealed class GameController : Component, IAppLifecycle
{
    public const string appName = "Loomfall";
    public const string msgKey = "点我进入游戏！";
    public const string tickerKey = "回来玩纸牌吧";

    /// <summary>Number of the quit question in the language template.</summary>
    public const int QuitQuestionText = 49;

    private static readonly TimeSpan SpaceOfTime1h = TimeSpan.FromHours(1);

    private bool backDown;
    private bool paused;
    private bool firstPlaySaved;
    private Action? unhookBack;
    private SaveFailureNotice? saveNotice;

    /// <summary>The scene's timing values; copied to the stage at wake.</summary>
    public GameTimings Timings { get; set; } = GameTimings.Default;

    public StateMachine<StateBase>? gameStateMachine { get; private set; }

    public GameCardPushRoundState? pushRoundState { get; private set; }

    public GameCardPushAllState? pushAllState { get; private set; }

    public GameShinrkState? shinrkState { get; private set; }

    public LanguageLinser_System? languageLinser_System { get; set; }

    public bool checkcanhint { get; set; }

    public bool checkcanHint { get => checkcanhint; set => checkcanhint = value; }

    public DateTime FirstInTime { get; set; }

    public DateTime FirstInTime_FB { get; set; }

    public bool OverSpaceOfTime_1h_FB => DateTime.Now >= FirstInTime_FB + SpaceOfTime1h;

    public Vector2 ScreenSize { get; private set; }

    /// <summary>The application's private files folder, with a trailing separator.</summary>
    public string path { get; set; } = string.Empty;

    public bool LordBgOver { get; private set; }

    public bool LordCBOver { get; private set; }

    /// <summary>The splash picture's parent, destroyed when start-up ends.</summary>
    public Node? Splash { get; set; }

    /// <summary>Components kept disabled under the splash and enabled when it closes.</summary>
    public List<Component> Behaviours { get; } = [];

    /// <summary>Extra states registered after the built-in ones (a scene may bring its own win, undo or wand state here).</summary>
    public List<Func<StateBase>> ExtraStates { get; } = [];

    /// <summary>Every state change in order (the state's id), for the scripted runs and the tests.</summary>
    public List<GameState> History { get; } = [];

    public IAdvertising? AD => Service<IPlatform>()?.Ads ?? Service<IAdvertising>();

    /// <summary>The coins in hand; a new count is stored and shown on the coin counter.</summary>
    public int CoinsCount
    {
        get => Data.CoinCount;
        set
        {
            Data.CoinCount = value;
            (Service<UIManager>()?.GetPanel<UIPanelBase>(UIPanelType.coincount) as UICoinCount)?.UpdateText(Data.CoinCount);
        }
    }

    /// <summary>The wands in hand; a new count is stored and shown on the wand counter and the wand button.</summary>
    public int MagicCount
    {
        get => Data.MagicCount;
        set
        {
            Data.MagicCount = value;
            (Service<UIManager>()?.GetPanel<UIPanelBase>(UIPanelType.magiccount) as UIMagicCount)?.UpdateText(Data.MagicCount);
            Service<UIMagicButton>()?.SetMagicCount(Data.MagicCount);
        }
    }

    /// <summary>The current state's id, or null before start.</summary>
    public GameState? CurrentState => gameStateMachine?.GetCurrentState() is IState s ? (GameState)s.ID : null;

    private DataManager Data => Service<DataManager>()!;

    private Game Board => Service<Game>() ?? throw new InvalidOperationException("the controller needs the board");

    public override void Awake()
    {
        Stage s = Node.Stage!;
        s.GetOrAddService(() => this);
        s.SetService(Timings);
        if (s.GetService<IPlatform>()?.Screen is IScreen screen)
        {
            screen.TargetFrameRate = Timings.TargetFrameRate;
            screen.SleepTimeoutSeconds = int.MaxValue;
        }

        checkcanhint = true;
        path = s.GetService<IPlatform>()?.Folders.PersistentDataPath is string p && p.Length > 0 ? p + Path.DirectorySeparatorChar : string.Empty;
        InputSystem input = s.GetService<InputSystem>()!;
        Action onBack = () => backDown = true;
        input.BackPressed += onBack;
        unhookBack = () => input.BackPressed -= onBack;
    }

    public override void Start()
    {
        Stage s = Stage!;
        var machine = new StateMachine<StateBase>();
        gameStateMachine = machine;
        machine.RegisterState(new GameInitState(Board));
        machine.RegisterState(new GameInitSendCardState(Board, Timings.SendCardTime));
        machine.RegisterState(new GameDataSendCardState(Board));
        machine.RegisterState(new GameFirstSendCardState(Board));
        machine.RegisterState(new GamePlayerState(Board));
        pushRoundState = new GameCardPushRoundState(Board);
        machine.RegisterState(pushRoundState);
        machine.RegisterState(new GameCompeleAniState(Board));
        pushAllState = new GameCardPushAllState(Board);
        machine.RegisterState(pushAllState);
        shinrkState = new GameShinrkState(Board);
        machine.RegisterState(shinrkState);
        foreach (Func<StateBase> extra in ExtraStates)
        {
            machine.RegisterState(extra());
        }

        // The win, undo and wand states, unless a scene brought its own.
        if (!machine.StateDictionary.ContainsKey((uint)GameState.GameWin))
        {
            machine.RegisterState(new GameWinState(Board));
        }

        if (!machine.StateDictionary.ContainsKey((uint)GameState.Undo))
        {
            machine.RegisterState(new GameUndoState(Board));
        }

        if (!machine.StateDictionary.ContainsKey((uint)GameState.Magic))
        {
            machine.RegisterState(new GameCardMagicState(Board, this));
        }

        Service<ConsentUtil>()?.onCreate();
        if (machine.StateDictionary.TryGetValue((uint)GameState.GameWin, out IState? win) && win is GameWinState winState)
        {
            // What a win reports: the attribution milestones and the game's figures, to the local logs.
            winState.OnAttributionMilestone ??= count => Service<AttributionTracker>()?.Milestone(count);
            winState.OnWinEvent ??= _ =>
            {
                if (Service<DailyData>() is DailyData daily && Data.Mode == DataManager.GameMode.Daily)
                {
                    daily.GameWin();
                    daily.Save();
                }

                Service<MyAnalytics>()?.OnWinEvent();
            };
        }

        DataManager data = Data;
        data.LaunchCount = CountOnce(data.LaunchCount);
        if (data.LaunchCount == 1)
        {
            FirstInTime = DateTime.Now;
            data.FirstInTime = Utility.DateTime2Str(FirstInTime);
        }
        else
        {
            FirstInTime = Utility.Str2DateTime(data.FirstInTime);
        }

        data.LaunchCount_FB = CountOnce(data.LaunchCount_FB);
        if (data.LaunchCount_FB == 1)
        {
            FirstInTime_FB = DateTime.Now;
            data.FirstInTime_FB = Utility.DateTime2Str(FirstInTime_FB);
        }
        else
        {
            FirstInTime_FB = Utility.Str2DateTime(data.FirstInTime_FB);
        }

        SetSplashSize();
        machine.InitState((uint)GameState.Init);
        Log.Info("gamecontroller start");
        AD?.ShowBanner();
    }

    public override void Update()
    {
        StateMachine<StateBase>? machine = gameStateMachine;
        if (machine == null)
        {
            return;
        }

        machine.OnFixedUpdate();
        bool back = backDown;
        backDown = false;
        if (machine.IsState((uint)GameState.Init))
        {
            return;
        }

        CheakLayout();
        machine.OnUpdate();
        if (!firstPlaySaved && machine.IsState((uint)GameState.Player))
        {
            // The new or restored game is kept at once, and a folder that cannot take it is found before the
            // player has put time into it.
            firstPlaySaved = true;
            SaveProgress();
        }

        if (back)
        {
            EscapeClick();
        }
    }

    public override void LateUpdate() => gameStateMachine?.OnLateUpdate();

    public override void OnDestroy()
    {
        // The game object going away (the scene closing) keeps the board, its undo and reshuffle history.
        if (gameStateMachine != null && !gameStateMachine.IsState((uint)GameState.Init) && Service<Game>() is { IsDestroyed: false })
        {
            WriteSavedGame();
        }

        unhookBack?.Invoke();
        unhookBack = null;
        Stage? s = Node?.Stage;
        s?.RemoveService(this);
    }

    /// <summary>Changes state and notes it (every change of the game goes through here or the states' own machine calls).</summary>
    public void ChangeState(GameState id) => gameStateMachine?.ChangeState((uint)id);

    public void NewWinGame()
    {
        NewDealPreamble();
        Data.Mode = DataManager.GameMode.Win;
        Board.NewWinGame();
        UIRandom?.stopRandom();
        Service<DelayManager>()!.DelayCallBack(Board.Timings.CardMoveTime, () => ChangeState(GameState.InitSendCardState));
    }

    public void NewLiveGame()
    {
        NewDealPreamble();
        Data.Mode = DataManager.GameMode.Win;
        Board.NewLiveGame();
        UIRandom?.stopRandom();
        ChangeState(GameState.InitSendCardState);
    }

    /// <summary>
    /// A random deal. With "only winnable random deals" on, the deal is drawn off the frame thread until the solver
    /// certifies one; the board takes no moves meanwhile, and "thinking" shows if that takes longer than a blink.
    /// </summary>
    public void NewRandomGame()
    {
        if (Data.SettingWinnableDeals && Service<BackgroundSolver>() is BackgroundSolver solver)
        {
            if (DrawingDeal)
            {
                return;
            }

            DrawingDeal = true;
            Board.CanPlay = false;
            int seed = Board.Random.Next();
            bool direct = Data.SettingDifficulty == 1;
            solver.Run(
                () => Game.DrawWinnableDeal(seed, direct),
                deal =>
                {
                    DrawingDeal = false;
                    if (deal == null)
                    {
                        Log.Info("no winnable random deal among " + Game.WinnableDealTries + " drawn; dealing a plain one");
                    }

                    DealRandom(deal);
                },
                () => Service<UIManager>()?.ShowMessage(Service<LanguageManager>()?.GetString(Game.ThinkingKey) ?? Game.ThinkingKey),
                () =>
                {
                    DrawingDeal = false;
                    DealRandom(null);
                });
            return;
        }

        DealRandom(null);
    }

    /// <summary>A certified random deal is being drawn.</summary>
    public bool DrawingDeal { get; private set; }

    private void DealRandom(int[]? deal)
    {
        NewDealPreamble();
        Data.Mode = DataManager.GameMode.Win;
        Board.NewRandom(deal);
        UIRandom?.stopRandom();
        ChangeState(GameState.InitSendCardState);
    }

    public void Replay()
    {
        NewDealPreamble();
        Data.Mode = DataManager.GameMode.Win;
        Board.Replay();
        UIRandom?.stopRandom();
        ChangeState(GameState.InitSendCardState);
    }

    public void NewDailyGame(int index)
    {
        NewDealPreamble();
        Data.Mode = DataManager.GameMode.Daily;
        Board.NewWinGame(index);
        UIRandom?.stopRandom();
        ChangeState(GameState.InitSendCardState);
    }

    /// <summary>A drag ended on <paramref name="c"/>.</summary>
    public void PushRound(Card c)
    {
        if (!Board.CanPlay || pushRoundState == null)
        {
            return;
        }

        pushRoundState.card = c;
        gameStateMachine!.ChangeState(pushRoundState);
    }

    /// <summary>A tap on <paramref name="c"/> (only with tap moving on).</summary>
    public void PushAll(Card c)
    {
        if (Data.SettingTapMove)
        {
            Act(c);
        }
    }

    /// <summary>
    /// What a tap does, asked for from the keyboard (Enter on the selected card or gap): a key press is never an
    /// accidental touch, so it acts whether or not tap moving is on.
    /// </summary>
    public void Act(Card c)
    {
        if (!Board.CanPlay || pushAllState == null)
        {
            return;
        }

        pushAllState.card = c;
        gameStateMachine!.ChangeState(pushAllState);
    }

    /// <summary>Collapses the row of <paramref name="c"/> whose locked cards were shown expanded.</summary>
    public void Shinrk(Card? c)
    {
        if (!Board.CanPlay || shinrkState == null)
        {
            return;
        }

        shinrkState.card = c;
        gameStateMachine!.ChangeState(shinrkState);
    }

    public void UseMagic()
    {
        if (Board.CanPlay)
        {
            ChangeState(GameState.Magic);
        }
    }

    /// <summary>The undo button: only during play, with something to take back, and not during a row's flourish or a reshuffle.</summary>
    public void Undo()
    {
        Game g = Board;
        if (!g.Playing || !g.CanPlay || g.undoStack.Count == 0 || !g.canundo || (UIRandom?.isRandom ?? false))
        {
            return;
        }

        g.undoCount += 1;
        ChangeState(GameState.Undo);
    }

    /// <summary>Off: every scheduled reminder is cancelled. On: one "come back" reminder five days ahead.</summary>
    public void NotificationRefresh(bool b)
    {
        INotificationScheduler? n = Service<IPlatform>()?.Notifications;
        if (n == null)
        {
            return;
        }

        if (!b)
        {
            n.CancelAll();
            return;
        }

        LanguageManager? lm = Service<LanguageManager>();
        string message = lm?.GetString(msgKey) ?? string.Empty;
        n.Schedule(new LocalNotification(
            notifyManager.Channel.Id,
            appName,
            message,
            DateTime.Now.AddDays(5),
            SmallIcon: "message",
            Color: "#0099FF",
            AutoCancel: true));
    }

    /// <summary>Picks the layout for the window's shape and the left-hand setting.</summary>
    public void ChangeLayout()
    {
        Stage s = Stage!;
        ScreenSize = s.ScreenSize;
        AdaptiveController? ac = Service<AdaptiveController>();
        if (ac == null)
        {
            return;
        }

        bool left = Data.SettingLeftHandMode;
        float w = ScreenSize.X;
        float h = ScreenSize.Y;
        if (Data.SettingLockOrientation && (w > h) != IsLandscape(Data.SettingOrientation))
        {
            // Locked against the window's shape: the locked orientation's layout, fitted whole inside the
            // window (the table letterboxes around it) until the lock is lifted.
            bool landscape = !(w > h);
            int locked = landscape
                ? (left ? LayoutIds.LandscapeLeftHand : LayoutIds.Landscape)
                : (left ? LayoutIds.PortraitLeftHand : LayoutIds.Portrait);
            LayoutInfo info = ac.LayoutInfos[locked];
            ac.SetCurrentLayout(locked, info.WeightScale(ScreenSize) <= info.HightScale(ScreenSize) ? 0f : 1f);
            return;
        }

        if (w > h)
        {
            int id = left ? LayoutIds.LandscapeLeftHand : LayoutIds.Landscape;
            if (w / h > 1.5f)
            {
                ac.CurrentLayout = id;
            }
            else
            {
                ac.SetCurrentLayout(id, 0f);
            }
        }
        else
        {
            int id = left ? LayoutIds.PortraitLeftHand : LayoutIds.Portrait;
            LayoutInfo info = ac.LayoutInfos[id];

            // Taller than the layout was drawn for, the blended scale would widen the bars past the window's
            // sides: such a window scales by its width.
            if (info.HightScale(ScreenSize) > info.WeightScale(ScreenSize))
            {
                ac.SetCurrentLayout(id, 0f);
            }
            else
            {
                ac.CurrentLayout = id;
            }
        }
    }

    /// <summary>Orientation codes 3 and 4 are the two landscapes; the others (1, 2 and free rotation 5) stand upright.</summary>
    public static bool IsLandscape(int orientation) => orientation is 3 or 4;

    public void CheakLayout()
    {
        if (Stage!.ScreenSize != ScreenSize)
        {
            ChangeLayout();
        }
    }

    public void SetSplashSize()
    {
        if (Splash == null)
        {
            return;
        }

        Node? picture = Splash.Children.Count > 0 ? Splash.Children[0] : null;
        if (picture == null)
        {
            return;
        }

        Vector2 screen = Stage!.ScreenSize;
        Vector2 parent = Splash.Size;
        float r = screen.Y > 0 ? screen.X / screen.Y : 1f;
        picture.Size = r >= 0.5625f ? new Vector2(parent.X, parent.X * 1.7777778f) : new Vector2(parent.Y * 0.5625f, parent.Y);
    }

    public void CloseSplash()
    {
        Splash?.Destroy();
        Splash = null;
        foreach (Component c in Behaviours)
        {
            c.Enabled = true;
        }
    }

    /// <summary>The back key: the first rule that applies acts.</summary>
    public void EscapeClick()
    {
        // An overlay above everything (the bonus break) answers the back key before any panel.
        if (Service<IBackKeyPanel>() is IBackKeyPanel overlay)
        {
            overlay.OnBackKey();
            return;
        }

        // A win celebration playing is skipped, as a tap skips it: asking to quit over it would leave the
        // question's buttons dead until the figure ends.
        if (gameStateMachine?.GetState<GameWinState>((uint)GameState.GameWin) is { ani.IsPlaying: true } win
            && gameStateMachine.IsState((uint)GameState.GameWin))
        {
            win.ani!.Complete();
            return;
        }

        UIManager? ui = Service<UIManager>();
        if (ui == null || !ui.WhetherWindowDisplay)
        {
            AskQuit();
            return;
        }

        if (ui.IsCreatUiDaily && ui.UiDaily is { IsShow: true } daily)
        {
            daily.Close();
            return;
        }

        if (gameStateMachine!.IsState((uint)GameState.FirstSendCardState)
            && ui.GetTop() == UIPanelType.noviceguide
            && ui.Stack.Count > 0 && ui.Stack[^1] is INoviceGuidePages { IsLastIndex: false })
        {
            return;
        }

        if (ui.Stack.Count > 0 && ui.Stack[^1] is IBackKeyPanel own)
        {
            own.OnBackKey();
            return;
        }

        ui.Close();
    }

    /// <summary>Leaving to the home screen: the game in progress is kept, then the platform leaves (the desktop closes its window).</summary>
    public void HomeQuit()
    {
        SaveProgress();
        Service<IPlatform>()?.Host.HomeQuit();
    }

    /// <summary>What pause and quit keep: the counters of the game, the store on disk, the saved-game file.</summary>
    public void SaveProgress()
    {
        if (gameStateMachine == null || gameStateMachine.IsState((uint)GameState.Init))
        {
            return;
        }

        // Coins still flying into the counter were collected: they are kept with the rest.
        Service<UICoinCount>()?.LandAll();
        DataManager data = Data;
        data.SaveGame();
        bool kept = data.Save();
        kept &= WriteSavedGame();
        SaveNotice.Saved(kept, paused);
    }

    /// <summary>Tells the player once when progress is not being kept.</summary>
    public SaveFailureNotice SaveNotice => saveNotice ??= new SaveFailureNotice(key =>
    {
        LanguageManager? lm = Service<LanguageManager>();
        string text = lm is { HaveData: true } ? lm.GetString(key) : string.Empty;
        Service<UIManager>()?.ShowMessage(text.Length > 0 ? text : key, SaveFailureNotice.Seconds);
    });

    public void OnApplicationPause(bool pause)
    {
        IScreen? screen = Service<IPlatform>()?.Screen;
        paused = pause;
        if (pause)
        {
            if (screen != null)
            {
                screen.TargetFrameRate = 1;
            }

            foreach (Card c in Board.AllCards)
            {
                c.ReleaseOnPause();
            }

            SaveProgress();
            return;
        }

        if (screen != null)
        {
            screen.TargetFrameRate = Timings.TargetFrameRate;
        }

        if (gameStateMachine != null && !gameStateMachine.IsState((uint)GameState.Init))
        {
            languageLinser_System?.CheakLanguangeChange();
        }

        SaveNotice.ShowDue();
    }

    public void OnPause() => OnApplicationPause(true);

    public void OnResume() => OnApplicationPause(false);

    public void OnQuit() => OnApplicationQuit();

    /// <summary>At quit the counters, the store on disk and the saved-game file are kept (the store too, or the last settings would be lost).</summary>
    public void OnApplicationQuit()
    {
        Service<UICoinCount>()?.LandAll();
        Data.SaveGame();
        Data.Save();
        WriteSavedGame();
    }

    public void LoadUserBg() => StartCoroutine(LoadUserPicture(UserPictures.USER_BG, background: true));

    public void LoadUserCB() => StartCoroutine(LoadUserPicture(UserPictures.USER_CB, background: false));

    /// <summary>A landscape picture is squeezed (nearest pixel) into upright proportions, not turned.</summary>
    public static Picture Upright(Picture p) => p.Width > p.Height ? p.ResizeNearest(p.Height, p.Width) : p;

    /// <summary>A counter one higher, held at its largest value: wrapped round to a negative it would make the next launch look like none had come before.</summary>
    public static int CountOnce(int count) => count == int.MaxValue ? count : count + 1;

    /// <summary>Called by every state as it is entered.</summary>
    public void NoteState(uint id) => History.Add((GameState)id);

    private IUIRandom? UIRandom => Service<IUIRandom>();

    /// <summary>The saved-game file is written only for a dealt board; before the first deal there is nothing to keep.</summary>
    private bool WriteSavedGame()
    {
        Game game = Board;
        if (game.GHS.All(h => h.HeapAllCard.Count == GameHeap.Slots))
        {
            return game.SavedGame?.Write(game) ?? true;
        }

        return true;
    }

    private void NewDealPreamble()
    {
        // An interstitial already shown at the win is enough for this deal.
        if (AD is { isWinShow: true } ad)
        {
            ad.isWinShow = false;
        }
        else
        {
            AD?.ShowInterstitial();
        }

        Data.DMMSC += 1;
    }

    private void AskQuit()
    {
        Stage? s = Stage;
        string question() => s?.GetService<LanguageManager>()?.GetString(QuitQuestionText) ?? string.Empty;
        IConfirmPrompt? prompt = s?.GetService<IConfirmPrompt>();
        if (prompt == null && s?.GetService<UIManager>() is UIManager ui)
        {
            prompt = new ConfirmPrompt(ui);
        }

        prompt?.Ask(question, HomeQuit);
    }

    private IEnumerator LoadUserPicture(string file, bool background)
    {
        if (background)
        {
            LordBgOver = false;
        }
        else
        {
            LordCBOver = false;
        }

        yield return UserPictures.Read(Service<Fetcher>(), path, file, picture =>
        {
            var sprite = new Sprite(file, Upright(picture));
            IUserPictureSink? sink = Service<IUserPictureSink>();
            if (background)
            {
                sink?.AddUserBackground(sprite, int.MaxValue);
            }
            else
            {
                sink?.AddUserCardBack(sprite, int.MaxValue);
            }
        });

        if (background)
        {
            LordBgOver = true;
        }
        else
        {
            LordCBOver = true;
        }
    }
}
