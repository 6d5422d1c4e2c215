using System.Numerics;
using Loomfall.Board;
using Loomfall.CoinsAndWand;
using Loomfall.Daily;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Input;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Flow.States;
using Loomfall.Guide;
using Loomfall.Hints;
using Loomfall.I18n;
using Loomfall.Layout;
using Loomfall.Platform;
using Loomfall.PlayScreen;
using Loomfall.Store;
using Loomfall.Ui;


namespace Loomfall.Flow;

/// <summary>
/// The top of the play scene: owns the game state machine, counts launches, drives the current state every
/// frame, switches layouts when the window changes shape, answers the back key, and turns the player's
/// commands into state changes — card commands only while <see cref="Game.CanPlay"/>.
/// </summary>
public sealed class GameController : Component, IAppLifecycle
{

    /// <summary>Number of the quit question in the language template.</summary>
    public const int QuitQuestionText = 49;

    private bool backDown;
    private bool paused;
    private bool resumedSinceLastFrame;
    private bool firstPlaySaved;
    private Action? unhookBack;
    private SaveFailureNotice? saveNotice;

    /// <summary>
    /// The game clock stands still this frame: the window is unfocused or minimised, or this is the first frame
    /// after it came back, whose time passed while the player was away.
    /// </summary>
    public bool ClockHeld { get; private set; }

    /// <summary>The scene's timing values; copied to the stage at wake.</summary>
    public GameTimings Timings { get; set; } = GameTimings.Default;

    public StateMachine<StateBase>? GameStateMachine { get; private set; }

    public GameDropState? DropState { get; private set; }

    public GameTapState? TapState { get; private set; }

    public GameCollapseState? CollapseState { get; private set; }

    public SystemLanguageWatcher? LanguageListener { get; set; }

    public bool CanOfferNewDeal { get; set; }

    public bool MayOfferNewDeal { get => CanOfferNewDeal; set => CanOfferNewDeal = value; }

    public Vector2 ScreenSize { get; private set; }

    /// <summary>The splash picture's parent, destroyed when start-up ends.</summary>
    public Node? Splash { get; set; }

    /// <summary>Components kept disabled under the splash and enabled when it closes.</summary>
    public List<Component> Behaviours { get; } = [];

    /// <summary>Extra states registered after the built-in ones (a scene may bring its own win, undo or wand state here).</summary>
    public List<Func<StateBase>> ExtraStates { get; } = [];

    /// <summary>Every state change in order (the state's id), for the scripted runs and the tests.</summary>
    public List<GameState> History { get; } = [];

    public IAdvertising? Ads => Service<IAdvertising>();

    /// <summary>The coins in hand; a new count is stored and shown on the coin counter.</summary>
    public int CoinsCount
    {
        get => Data.CoinCount;
        set
        {
            Data.CoinCount = value;
            (Service<PanelManager>()?.GetPanel<PanelBase>(PanelId.CoinCounter) as CoinCounterPanel)?.UpdateText(Data.CoinCount);
        }
    }

    /// <summary>The wands in hand; a new count is stored and shown on the wand counter and the wand button.</summary>
    public int MagicCount
    {
        get => Data.MagicCount;
        set
        {
            Data.MagicCount = value;
            (Service<PanelManager>()?.GetPanel<PanelBase>(PanelId.WandCounter) as WandCounterPanel)?.UpdateText(Data.MagicCount);
            Service<WandButton>()?.SetWandCount(Data.MagicCount);
        }
    }

    /// <summary>The current state's id, or null before start.</summary>
    public GameState? CurrentState => GameStateMachine?.GetCurrentState() is IState s ? (GameState)s.Id : null;

    private DataManager Data => Service<DataManager>()!;

    private Game CurrentGame => Service<Game>() ?? throw new InvalidOperationException("the controller needs the board");

    public override void Awake()
    {
        Stage s = Node.Stage!;
        s.GetOrAddService(() => this);
        s.SetService(Timings);
        if (s.GetService<IScreen>() is IScreen screen)
        {
            screen.TargetFrameRate = Timings.TargetFrameRate;
            screen.SleepTimeoutSeconds = int.MaxValue;
        }

        CanOfferNewDeal = true;
        InputSystem input = s.GetService<InputSystem>()!;
        Action onBack = () => backDown = true;
        input.BackPressed += onBack;
        unhookBack = () => input.BackPressed -= onBack;
    }

    public override void Start()
    {
        Stage s = Stage!;
        var machine = new StateMachine<StateBase>();
        GameStateMachine = machine;
        machine.Entering += id => History.Add((GameState)id);
        machine.RegisterState(new GameInitState(CurrentGame));
        machine.RegisterState(new GameDealState(CurrentGame, Timings.DealTime));
        machine.RegisterState(new GameRestoreState(CurrentGame));
        machine.RegisterState(new GameFirstDealState(CurrentGame));
        machine.RegisterState(new GamePlayingState(CurrentGame));
        DropState = new GameDropState(CurrentGame);
        machine.RegisterState(DropState);
        machine.RegisterState(new GameScoringState(CurrentGame));
        TapState = new GameTapState(CurrentGame);
        machine.RegisterState(TapState);
        CollapseState = new GameCollapseState(CurrentGame);
        machine.RegisterState(CollapseState);
        foreach (Func<StateBase> extra in ExtraStates)
        {
            machine.RegisterState(extra());
        }

        // The win, undo and wand states, unless a scene brought its own.
        if (!machine.StateDictionary.ContainsKey((uint)GameState.Win))
        {
            machine.RegisterState(new GameWinState(CurrentGame));
        }

        if (!machine.StateDictionary.ContainsKey((uint)GameState.Undo))
        {
            machine.RegisterState(new GameUndoState(CurrentGame));
        }

        if (!machine.StateDictionary.ContainsKey((uint)GameState.Redo))
        {
            machine.RegisterState(new GameRedoState(CurrentGame));
        }

        if (!machine.StateDictionary.ContainsKey((uint)GameState.Magic))
        {
            machine.RegisterState(new GameMagicState(CurrentGame, this));
        }

        Service<ConsentUtil>()?.OnCreate();
        if (machine.StateDictionary.TryGetValue((uint)GameState.Win, out IState? win) && win is GameWinState winState)
        {
            // What a win reports: the attribution milestones and the game's figures, to the local logs.
            winState.OnAttributionMilestone ??= count => Service<AttributionTracker>()?.Milestone(count);
            winState.OnWinEvent ??= _ =>
            {
                if (Service<DailyData>() is DailyData daily && Data.Mode == DataManager.GameMode.Daily)
                {
                    daily.RecordWin();
                    daily.Save();
                }

                Service<GameEndAnalytics>()?.ReportWin();
            };
        }

        LaunchCounter.CountLaunch(Data, DateTime.Now);
        Loomfall.Start.Splash.FitPicture(Splash, Stage!.ScreenSize);
        machine.InitState((uint)GameState.Init);
        Log.Info("gamecontroller start");
        Ads?.ShowBanner();
    }

    public override void Update()
    {
        StateMachine<StateBase>? machine = GameStateMachine;
        if (machine == null)
        {
            return;
        }

        ClockHeld = paused || resumedSinceLastFrame;
        resumedSinceLastFrame = false;
        machine.OnFixedUpdate();
        bool back = backDown;
        backDown = false;
        if (machine.IsState((uint)GameState.Init))
        {
            return;
        }

        CheckLayout();
        machine.OnUpdate();
        if (!firstPlaySaved && machine.IsState((uint)GameState.Playing))
        {
            // The new or restored game is kept at once, and a folder that cannot take it is found before the
            // player has put time into it.
            firstPlaySaved = true;
            SaveProgress();
        }

        if (back)
        {
            OnBackKey();
        }
    }

    public override void LateUpdate() => GameStateMachine?.OnLateUpdate();

    public override void OnDestroy()
    {
        // The game object going away (the scene closing) keeps the board, its undo and reshuffle history, and the
        // counters that go with them.
        if (GameStateMachine != null && !GameStateMachine.IsState((uint)GameState.Init) && Service<Game>() is { IsDestroyed: false }
            && Service<ProgressSaver>() is ProgressSaver saver && saver.SaveNow())
        {
            saver.Flush(ProgressSaver.QuitWait);
        }

        unhookBack?.Invoke();
        unhookBack = null;
        Stage? s = Node?.Stage;
        s?.RemoveService(this);
    }

    /// <summary>Changes state and notes it (every change of the game goes through here or the states' own machine calls).</summary>
    public void ChangeState(GameState id) => GameStateMachine?.ChangeState((uint)id);

    public void NewWinGame()
    {
        NewDealPreamble();
        Data.Mode = DataManager.GameMode.Win;
        CurrentGame.NewWinGame();
        Reshuffle?.DisableButton();
        Service<DelayManager>()!.DelayCallback(CurrentGame.Timings.CardMoveTime, () => ChangeState(GameState.Deal));
    }

    public void NewLevelGame()
    {
        NewDealPreamble();
        Data.Mode = DataManager.GameMode.Win;
        CurrentGame.NewLevelGame();
        Reshuffle?.DisableButton();
        ChangeState(GameState.Deal);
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
            CurrentGame.CanPlay = false;
            int seed = CurrentGame.Random.Next();
            bool direct = Data.SettingDifficulty == 1;
            solver.Run(
                winnableDeal,
                () => Game.DrawWinnableDeal(seed, direct),
                number =>
                {
                    DrawingDeal = false;
                    if (number == null)
                    {
                        Log.Info("no winnable random deal among " + Game.WinnableDealTries + " drawn; dealing a plain one");
                    }

                    DealRandom(number);
                },
                thinking => Service<PanelManager>()?.ShowMessage(thinking),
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

    /// <summary>The drawing of a certified deal as the solver's caller (one at a time: <see cref="DrawingDeal"/> keeps out a second).</summary>
    private readonly SolverTicket winnableDeal = new();

    /// <summary>
    /// Deal number <paramref name="number"/> (typed by the player), at the chosen difficulty or at
    /// <paramref name="difficulty"/> (a game of the history played again).
    /// </summary>
    public void PlayDealNumber(int number, int? difficulty = null)
    {
        if (DealNumbers.IsValid(number))
        {
            DealRandom(number, difficulty);
            Data.CurrentDealReplayed = true;
        }
    }

    /// <summary>Line <paramref name="line"/> of the easy or hard level list again (a game of the history).</summary>
    public void PlayLevelLine(bool easy, int line)
    {
        if (line < 1 || line > Game.LevelLines)
        {
            return;
        }

        NewDealPreamble();
        Data.Mode = DataManager.GameMode.Win;
        CurrentGame.NewLevelGame(easy, line);
        Reshuffle?.DisableButton();
        ChangeState(GameState.Deal);
        Data.CurrentDealReplayed = true;
    }

    private void DealRandom(int? number, int? difficulty = null)
    {
        NewDealPreamble();
        Data.Mode = DataManager.GameMode.Win;
        CurrentGame.NewRandomGame(number, difficulty);
        Reshuffle?.DisableButton();
        ChangeState(GameState.Deal);
    }

    public void Replay()
    {
        NewDealPreamble();
        Data.Mode = DataManager.GameMode.Win;
        CurrentGame.Replay();
        Data.CurrentDealReplayed = true;
        Reshuffle?.DisableButton();
        ChangeState(GameState.Deal);
    }

    public void NewDailyGame(int index, DateTime? day = null)
    {
        NewDealPreamble();
        Data.Mode = DataManager.GameMode.Daily;
        CurrentGame.NewWinGame(index);
        if (day is DateTime d)
        {
            Data.CurrentDealName = DealNames.Daily(d);
        }

        Reshuffle?.DisableButton();
        ChangeState(GameState.Deal);
    }

    /// <summary>A drag ended on <paramref name="card"/>.</summary>
    public void Drop(Card card)
    {
        if (!CurrentGame.CanPlay || DropState == null)
        {
            return;
        }

        DropState.Card = card;
        GameStateMachine!.ChangeState(DropState);
    }

    /// <summary>A tap on <paramref name="card"/> (only with tap moving on).</summary>
    public void Tap(Card card)
    {
        if (Data.SettingTapMove)
        {
            Act(card);
        }
    }

    /// <summary>
    /// What a tap does, asked for from the keyboard (Enter on the selected card or gap): a key press is never an
    /// accidental touch, so it acts whether or not tap moving is on.
    /// </summary>
    public void Act(Card card)
    {
        if (!CurrentGame.CanPlay || TapState == null)
        {
            return;
        }

        TapState.Card = card;
        GameStateMachine!.ChangeState(TapState);
    }

    /// <summary>Collapses the row of <paramref name="card"/> whose locked cards were shown expanded.</summary>
    public void CollapseRow(Card? card)
    {
        if (!CurrentGame.CanPlay || CollapseState == null)
        {
            return;
        }

        CollapseState.Card = card;
        GameStateMachine!.ChangeState(CollapseState);
    }

    public void UseMagic()
    {
        if (CurrentGame.CanPlay)
        {
            ChangeState(GameState.Magic);
        }
    }

    /// <summary>The undo button: only during play, with something to take back, and not during a row's flourish or a reshuffle.</summary>
    public void Undo()
    {
        Game game = CurrentGame;
        if (!game.Playing || !game.CanPlay || game.UndoEntries.Count == 0 || !game.CanUndo || (Reshuffle?.IsReshuffling ?? false))
        {
            return;
        }

        game.UndoCount += 1;
        ChangeState(GameState.Undo);
    }

    /// <summary>
    /// The redo button: makes the most recently undone step again, on the same terms as an undo. A reshuffle is laid
    /// out again by the reshuffle button, as the board it dealt then.
    /// </summary>
    public void Redo()
    {
        Game game = CurrentGame;
        if (!game.Playing || !game.CanPlay || !game.RedoEntries.TryPeek(out RedoEntry next) || !game.CanUndo || (Reshuffle?.IsReshuffling ?? false))
        {
            return;
        }

        if (!next.IsReshuffle)
        {
            ChangeState(GameState.Redo);
            return;
        }

        game.RedoEntries.TryPop(out _);
        if (Service<ReshuffleButton>() is not ReshuffleButton button || !button.Redo(next))
        {
            Log.Error("redo: the reshuffle does not match the board; the redo list is dropped");
            game.RedoEntries.Clear();
            return;
        }

        game.Moves += 1;
    }

    /// <summary>Picks the layout for the window's shape and the left-hand setting.</summary>
    public void ChangeLayout()
    {
        Stage s = Stage!;
        ScreenSize = s.ScreenSize;
        AdaptiveController? layout = Service<AdaptiveController>();
        if (layout == null)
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
            LayoutInfo info = layout.LayoutInfos[locked];
            layout.SetCurrentLayout(locked, info.WidthScale(ScreenSize) <= info.HeightScale(ScreenSize) ? 0f : 1f);
            return;
        }

        layout.ChangeLayout(left);
    }

    /// <summary>Orientation codes 3 and 4 are the two landscapes; the others (1, 2 and free rotation 5) stand upright.</summary>
    public static bool IsLandscape(int orientation) => orientation is 3 or 4;

    public void CheckLayout()
    {
        if (Stage!.ScreenSize != ScreenSize)
        {
            ChangeLayout();
        }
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
    public void OnBackKey()
    {
        // An overlay above everything (the bonus break) answers the back key before any panel.
        if (Service<IBackKeyPanel>() is IBackKeyPanel overlay)
        {
            overlay.OnBackKey();
            return;
        }

        // A win celebration playing is skipped, as a tap skips it: asking to quit over it would leave the
        // question's buttons dead until the figure ends.
        if (GameStateMachine?.GetState<GameWinState>((uint)GameState.Win) is { CelebrationSequence.IsPlaying: true } win
            && GameStateMachine.IsState((uint)GameState.Win))
        {
            win.CelebrationSequence!.Complete();
            return;
        }

        PanelManager? ui = Service<PanelManager>();
        if (ui == null || !ui.IsWindowShown)
        {
            AskQuit();
            return;
        }

        if (ui.IsDailyCreated && ui.Daily is { IsShown: true } daily)
        {
            daily.Close();
            return;
        }

        if (GameStateMachine!.IsState((uint)GameState.FirstDeal)
            && ui.GetTop() == PanelId.Tutorial
            && ui.Stack.Count > 0 && ui.Stack[^1] is INoviceGuidePages { IsOnLastPage: false })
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

    /// <summary>
    /// What a pause keeps at once, wherever the game stands: the counters of the game, the store, the saved-game file.
    /// They are written off the frame thread; a failure reaches <see cref="SaveNotice"/> when the writer reports it.
    /// </summary>
    public void SaveProgress()
    {
        if (GameStateMachine == null || GameStateMachine.IsState((uint)GameState.Init))
        {
            return;
        }

        // Coins still flying into the counter were collected: they are kept with the rest.
        Service<CoinCounterPanel>()?.LandAll();
        Service<ProgressSaver>()?.SaveNow();
    }

    /// <summary>The window is in the background (a failed save is told when the player is back).</summary>
    public bool Paused => paused;

    /// <summary>Tells the player once when progress is not being kept.</summary>
    public SaveFailureNotice SaveNotice => saveNotice ??= new SaveFailureNotice(key =>
    {
        LanguageManager? lm = Service<LanguageManager>();
        string text = lm is { IsLoaded: true } ? lm.GetString(key) : string.Empty;
        Service<PanelManager>()?.ShowMessage(text.Length > 0 ? text : key, SaveFailureNotice.Seconds);
    });

    public void OnApplicationPause(bool pause)
    {
        IScreen? screen = Service<IScreen>();
        resumedSinceLastFrame |= paused && !pause;
        paused = pause;
        if (pause)
        {
            if (screen != null)
            {
                screen.TargetFrameRate = 1;
            }

            foreach (Card c in CurrentGame.AllCards)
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

        if (GameStateMachine != null && !GameStateMachine.IsState((uint)GameState.Init))
        {
            LanguageListener?.CheckLanguageChange();
        }

        SaveNotice.ShowDue();
    }

    public void OnPause() => OnApplicationPause(true);

    public void OnResume() => OnApplicationPause(false);

    public void OnQuit() => OnApplicationQuit();

    /// <summary>
    /// At quit the counters, the store and the saved-game file are kept, and the quit waits until they are on disk.
    /// A quit during start-up, before the saved game was read and restored, keeps nothing: what is on disk is still
    /// the game in progress, and saving the half-started one would throw it away.
    /// </summary>
    public void OnApplicationQuit()
    {
        ProgressSaver? saver = Service<ProgressSaver>();
        if (saver == null)
        {
            return;
        }

        if (saver.Armed)
        {
            Service<CoinCounterPanel>()?.LandAll();
            saver.SaveNow();
        }
        else
        {
            Log.Info("quit during start-up: the saved game is left as it was");
        }

        // Whatever else is queued (reminders, game records) reaches the disk before the program ends.
        saver.Flush(ProgressSaver.QuitWait);
    }


    private IReshuffleButton? Reshuffle => Service<IReshuffleButton>();

    private void NewDealPreamble()
    {
        // An interstitial already shown at the win is enough for this deal.
        if (Ads is { InterstitialShownAtWin: true } ad)
        {
            ad.InterstitialShownAtWin = false;
        }
        else
        {
            Ads?.ShowInterstitial();
        }

        Data.DealsSinceMagicButtonShown += 1;

        // A win screen left without collecting (a new deal from the bar during the celebration) forfeits its reward.
        Data.WinRewardOwed = 0;
    }

    private void AskQuit()
    {
        Stage? stage = Stage;
        string Question() => stage?.GetService<LanguageManager>()?.GetString(QuitQuestionText) ?? string.Empty;
        IConfirmPrompt? prompt = stage?.GetService<IConfirmPrompt>();
        if (prompt == null && stage?.GetService<PanelManager>() is PanelManager ui)
        {
            prompt = new ConfirmPrompt(ui);
        }

        prompt?.Ask(Question, HomeQuit);
    }

}
