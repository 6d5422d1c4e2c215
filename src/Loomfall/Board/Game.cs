using System.Numerics;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;
using Loomfall.Flow;
using Loomfall.Layout;
using Loomfall.PlayScreen;
using Loomfall.Store;
using Loomfall.Ui;


namespace Loomfall.Board;

/// <summary>
/// The board: the 28 cards and 4 rows, the deals, the counters of the game in progress, the card size and
/// slot positions for the current screen, and the gap numbers. The first board of a stage is its
/// <c>Service&lt;Game&gt;()</c>; it also serves the stage as the game progress and the play screen's game.
/// </summary>
public sealed partial class Game : Component, IGameProgress, IPlayScreenGame
{
    public const int CardCount = 28;
    public const int RowCount = 4;

    private readonly Card[] allCards = new Card[CardCount];
    private readonly BoardRow[] rows = new BoardRow[RowCount];
    private IDisposable? layoutListener;
    private float elapsed;
    private int moves;
    private int score = 500;

    public int[] InitialDeal { get; set; } = new int[CardCount];
    public WinBoardLibrary? WinBoards { get; set; }
    public DataManager Data { get; set; } = null!;
    public bool IsLevelGame { get; set; }
    public bool FlipFinished { get; set; }
    public bool FinishWithSpin { get; set; }
    public bool WasTouched { get; set; }
    public bool PointingAtReshuffle { get; set; } = true;
    public bool CanUndo { get; set; } = true;
    public Card? MovingCard { get; set; }
    public int Steps { get; set; }
    public int UndoCount { get; set; }
    public int HintCount { get; set; }
    public Stack<Dictionary<Vector2, Vector2>> UndoEntries { get; set; } = new();
    public Dictionary<int, List<Card>> ReshuffleSnapshots { get; set; } = [];

    /// <summary>The steps undone since the last move, which redo makes again.</summary>
    public RedoList RedoEntries { get; } = new();

    /// <summary>Something undone can be made again.</summary>
    public bool CanRedo => !RedoEntries.IsEmpty;
    public List<List<int>> ReshuffleBoardsAfter { get; set; } = [];
    public List<List<int>> ReshuffleBoardsBefore { get; set; } = [];
    public List<int> MoveScores { get; set; } = [];
    public List<Card> PaidOnAccount { get; set; } = [];

    /// <summary>
    /// How each scored move changed <see cref="PaidOnAccount"/>: the index of its score entry, the card, and whether
    /// it entered (a payment on account) or left (the payment settled). Undoing a move pops its score entry, and
    /// with it these changes, so a refunded payment is not taken back again when the card later locks.
    /// </summary>
    public List<(int Entry, Card Card, bool Added)> AccountLog { get; } = [];
    public List<int> FormerGapIds { get; set; } = [];
    public List<int> CompletedSuits { get; set; } = [];

    /// <summary>The layout numbers of the slot positions (column step, left offset, row step, top offset).</summary>
    public float[] SlotLayout { get; set; } = [132f, 408f, 180f, 265f];

    /// <summary>The stage's times (the defaults when none is registered).</summary>
    public GameTimings Timings => Service<GameTimings>() ?? GameTimings.Default;

    public float HintCardMoveTime => Timings.HintCardMoveTime;

    public Card[] AllCards => allCards;

    public IReadOnlyList<BoardRow> Rows => rows;

    /// <summary>The container of the cards; slot positions are local to it.</summary>
    public Node CardLayer { get; private set; } = null!;

    public bool Playing { get; set; }

    public bool CanPlay { get; set; }

    public int Score
    {
        get => score;
        set
        {
            score = value;
            Service<PanelManager>()?.TopBar?.SetScoreText(value);
        }
    }

    public float ElapsedTime
    {
        get => elapsed;
        set
        {
            elapsed = value;
            Service<PanelManager>()?.TopBar?.SetTimeText((int)value, false);
        }
    }

    /// <summary>Play time in whole seconds.</summary>
    public int ElapsedSeconds => (int)elapsed;

    public int Moves
    {
        get => moves;
        set
        {
            moves = value;
            Service<PanelManager>()?.TopBar?.SetMoveText(value);
        }
    }

    public Vector2 CardSize => GetCardSize();

    public List<int> Scorelist => MoveScores;

    public Stack<Dictionary<Vector2, Vector2>> UndoStack => UndoEntries;

    public Dictionary<int, List<Card>> UndoRandom => ReshuffleSnapshots;

    public List<Card> GivenCards => PaidOnAccount;

    /// <summary>The deal's random numbers; the platform's generator unless a test fixes one.</summary>
    public Random Random { get; set; } = Random.Shared;

    /// <summary>Card and table pictures: the stage's <see cref="ICardArt"/> (the resource manager); none on a bare stage.</summary>
    public ICardArt? Art => Service<ICardArt>();

    /// <summary>Reads a packaged text resource by name ("easy", "hard"); null when it is missing.</summary>
    public Func<string, string?> ReadTextResource { get; set; } = _ => null;

    /// <summary>Told when a deal in progress is abandoned for a new one (the analytics loss event).</summary>
    public Action? OnDealAbandoned { get; set; }

    public IBoardSounds? Sounds => Service<IBoardSounds>();

    public ISavedGameSource? SavedGame => Service<ISavedGameSource>();

    public IReshuffleButton? Reshuffle => Service<IReshuffleButton>();

    int IGameProgress.Steps => Steps;

    int IGameProgress.UndoCount => UndoCount;

    int IGameProgress.HintCount => HintCount;

    float IGameProgress.SecondsPlayed => elapsed;

    float IPlayScreenGame.Times => elapsed;

    /// <summary>The board is laid out for the portrait layout in use (a square window is portrait); the window's shape decides before any layout.</summary>
    internal bool IsPortrait => Service<AdaptiveController>() is { HasSwitched: true } ac ? LayoutIds.IsPortrait(ac.LayoutId) : Screen.X < Screen.Y;

    private Vector2 Screen => Stage?.ScreenSize ?? Vector2.Zero;

    public override void Awake()
    {
        Stage s = Node.Stage!;
        s.GetOrAddService(() => this);
        s.SetService<IGameProgress>(this);
        s.SetService<IPlayScreenGame>(this);
        Steps = 0;
        elapsed = 0f;
        moves = 0;
        score = 500;
        InitialDeal = new int[CardCount];
        CardLayer = Node.FindChild("GameFront") ?? Node.CreateChild("GameFront");
        for (int r = 0; r < RowCount; r++)
        {
            Node rowNode = Node.FindChild("GameHeap" + r) ?? Node.CreateChild("GameHeap" + r);
            rows[r] = rowNode.GetComponent<BoardRow>() ?? rowNode.AddComponent(new BoardRow());
        }

        for (int i = 0; i < CardCount; i++)
        {
            Node cardNode = CardLayer.FindChild("Card" + i) ?? CardLayer.CreateChild("Card" + i);
            allCards[i] = cardNode.GetComponent<Card>() ?? cardNode.AddComponent(new Card());
        }
    }

    public override void OnDestroy()
    {
        layoutListener?.Dispose();
        Stage? s = Node?.Stage;
        s?.RemoveService(this);
        s?.RemoveService<IGameProgress>(this);
        s?.RemoveService<IPlayScreenGame>(this);
    }

    /// <summary>Once, at start-up: the win boards start loading, the cards get their identities, a saved deal is read.</summary>
    public void Init()
    {
        WinBoards = new WinBoardLibrary(this);
        layoutListener?.Dispose();
        layoutListener = Service<AdaptiveController>()?.AddListener(OnLayoutChange, 100);
        Data = Service<DataManager>()!;
        for (int i = 0; i < CardCount; i++)
        {
            allCards[i].Init(i);
        }

        ISavedGameSource? saved = SavedGame;
        if (Data.LaunchCount > 1 && saved != null && saved.FileExists())
        {
            int[]? slots = saved.ReadSlots();
            if (slots is { Length: >= CardCount })
            {
                Array.Copy(slots, InitialDeal, CardCount);
            }
        }
    }

    public int IndexOfRow(BoardRow? row) => row == null ? -1 : Array.IndexOf(rows, row);

    public BoardRow? GetHighlightedRow() => rows.FirstOrDefault(h => h.HasHighlightedRun);

    public int[] GetWinBoard(int i) => WinBoards?.GetWinBoard(i) ?? [];

    /// <summary>
    /// Board scale: window width over 1080 in portrait, a fraction of the height otherwise, made smaller where
    /// the board would not fit beside the bars (a near-square or a very small window).
    /// </summary>
    public float GetBoardScale() => Fit().Scale;

    public Vector2 GetCardSize() => CardSizeAt(GetBoardScale());

    /// <summary>The centre of slot <paramref name="col"/> of row <paramref name="row"/>, local to <see cref="CardLayer"/>.</summary>
    public Vector3 SlotPosition(int row, int col)
    {
        BoardFit fit = Fit();
        Vector3 at = SlotAt(row, col, fit.Scale);
        return new Vector3(at.X + fit.Offset.X, at.Y + fit.Offset.Y, 0f);
    }

    public void RefreshCardSizes()
    {
        foreach (BoardRow h in rows)
        {
            foreach (Card c in h.Cards)
            {
                c.RefreshSize();
            }
        }
    }

    /// <summary>After a layout switch: card sizes, no hint, moves finished, every card in its new slot.</summary>
    public void OnLayoutChange(int layout, float scale)
    {
        Service<ButtonBarSelector>()?.ShowFittingBar();
        RefreshCardSizes();
        Log.Info(Node.Name);
        StopHint();
        TweenEngine.For(Node).Complete("MOVE");
        foreach (BoardRow h in rows)
        {
            if (layout < 2)
            {
                h.ToggleLockedHighlight(null);
                h.RefreshCardColors();
            }

            if (!h.HasHighlightedRun)
            {
                h.SetLockedColor();
            }

            h.ResetCardPositions(null, false, null, true);
            h.FlipCards(false);
        }

        Reshuffle?.UpdateSize();
        Reshuffle?.UpdatePosition();
    }

    /// <summary>Puts every gap behind the cards and corrects its announced rank where it changed.</summary>
    public void RefreshGaps() => AnnounceAllGaps(fade: true);

    public void RefreshGapsAfterMove() => RefreshGaps();

    public void RefreshGapsAndWait()
    {
        RefreshGaps();
        StartCoroutine(WaitOneFrame());
    }

    /// <summary>The rank a gap in slot <paramref name="col"/> of <paramref name="row"/> accepts: 0 first, 6 after a gap or a 5.</summary>
    public static int GapNumberFor(BoardRow row, int col)
    {
        if (col == 0)
        {
            return 0;
        }

        Card left = row.Cards[col - 1];
        return left.IsGap ? 6 : Math.Min(left.Number + 1, 6);
    }

    /// <summary>The game is stuck: every gap announces 6.</summary>
    public bool IsStuck()
    {
        int gaps = 0;
        foreach (BoardRow h in rows)
        {
            for (int k = 0; k < h.Cards.Count; k++)
            {
                Card c = h.Cards[k];
                if (c.IsGap)
                {
                    gaps++;
                    if (c.Number != 6)
                    {
                        return false;
                    }
                }
            }
        }

        return gaps > 0;
    }

    /// <summary>When stuck with the free reshuffle spent, offers a new deal after a short double check.</summary>
    public void OfferNewDealWhenStuck()
    {
        bool Stuck() => IsStuck() && (Reshuffle?.FreeReshuffleUsed ?? false);
        if (!Stuck())
        {
            return;
        }

        Service<DelayManager>()!.DelayCallback(Timings.CardMoveTime, () =>
        {
            if (!Stuck())
            {
                return;
            }

            Service<DelayManager>()!.DelayCallback(Timings.CardMoveTime * 2f, () =>
            {
                // The hint button may have offered the new deal meanwhile: it is not shown or counted twice.
                if (!Stuck() || Service<GameController>() is not { MayOfferNewDeal: true }
                    || Service<PanelManager>()?.GetTop() == PanelId.NoMoves)
                {
                    return;
                }

                Sounds?.Play(BoardSound.DeadGame);
                Data.StuckDialogsSinceMagicButtonShown += 1;
                Service<PanelManager>()?.Open(PanelId.NoMoves);
            });
        });
    }

    /// <summary>The gaps become ordinary cards for the win animation.</summary>
    public void TurnGapsIntoCards()
    {
        Service<ButtonBarSelector>()?.HideAll();
        int n = 0;
        foreach (Card c in allCards)
        {
            if (!c.IsGap)
            {
                continue;
            }

            c.Suit = n;
            c.Number = n + 1;
            c.IsFaceUp = true;
            c.Flip(false);
            c.SetColorGray(true);
            FormerGapIds.Add(c.Id);
            n++;
        }
    }

    /// <summary>The card in slot 6 of every row is a gap again.</summary>
    public void RestoreGaps()
    {
        Service<ButtonBarSelector>()?.ShowFittingBar();
        foreach (BoardRow h in rows)
        {
            if (h.Cards.Count < BoardRow.SlotCount)
            {
                continue;
            }

            Card c = h.Cards[6];
            c.Suit = Card.GapSuit;
            c.Number = 6;
            c.Image.Sprite = Art?.GetCardFront(Card.GapSuit, 6, Data.FaceMode);
            c.SetColorGray(false);
        }

        FormerGapIds.Clear();
    }

    /// <summary>The id of one of the four move sounds, drawn at random.</summary>
    public BoardSound RandomMoveSound() => BoardSound.Move1 + Random.Next(4);

    internal void EnableReshuffle() => Reshuffle?.EnableButton();

    /// <summary>Every gap announces the rank that fits it; with <paramref name="fade"/> only changed ones are redrawn (and fade).</summary>
    internal void AnnounceAllGaps(bool fade)
    {
        foreach (BoardRow h in rows)
        {
            for (int k = 0; k < h.Cards.Count; k++)
            {
                Card c = h.Cards[k];
                if (!c.IsGap)
                {
                    continue;
                }

                if (fade)
                {
                    c.Node.SetAsFirstSibling();
                }

                int n = GapNumberFor(h, k);

                // With the gap-suit option a gap whose neighbour changed suit is drawn again though its rank stayed.
                if (!fade || c.Number != n || (c.IsFaceUp && c.ShownGapSuit != c.WantedSuit(n)))
                {
                    c.Number = n;
                    if (fade)
                    {
                        c.ShowGapAnnouncement(n);
                    }
                }
            }
        }
    }

    /// <summary>Every face-up card and gap drawn again at once (the large-indices option was switched).</summary>
    public void RedrawFaces()
    {
        foreach (Card c in allCards)
        {
            c.UpdateCardFrontSprite();
        }
    }

    /// <summary>Every face-up gap drawn again at once (the gap-suit option was switched).</summary>
    public void RedrawGaps()
    {
        foreach (Card c in allCards)
        {
            if (c.IsGap && c.IsFaceUp)
            {
                c.Image.Sprite = c.GapSprite(c.Number);
            }
        }
    }

    /// <summary>When a deal turns face up every gap shows the rank that fits it, fading in, changed or not.</summary>
    internal void ShowAllGapNumbers()
    {
        foreach (BoardRow h in rows)
        {
            for (int k = 0; k < h.Cards.Count; k++)
            {
                Card c = h.Cards[k];
                if (c.IsGap)
                {
                    c.Number = GapNumberFor(h, k);
                    c.ShowGapAnnouncement(c.Number);
                }
            }
        }
    }

    private static System.Collections.IEnumerator WaitOneFrame()
    {
        yield return null;
    }
}
