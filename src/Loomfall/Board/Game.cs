using System.Numerics;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;
using Loomfall.Flow;
using Loomfall.Layout;
using Loomfall.Store;
using Loomfall.Ui;

#pragma warning disable IDE1006, CA1051 // the game's established member names, public fields (docs/architecture.md)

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
    private readonly GameHeap[] ghs = new GameHeap[RowCount];
    private IDisposable? layoutListener;
    private float times;
    private int moves;
    private int scores = 500;

    public int[] initialBrand = new int[CardCount];
    public WinboardManager? winboard;
    public DataManager data = null!;
    public bool live;
    public bool flipover;
    public bool flipType;
    public bool isonclick;
    public bool lockrandom = true;
    public bool canundo = true;
    public Card? thisMoveCard;
    public int steps;
    public int undoCount;
    public int hintCount;
    public Stack<Dictionary<Vector2, Vector2>> undoStack = new();
    public Dictionary<int, List<Card>> undoRandom = [];
    public List<List<int>> randomReshuffle = [];
    public List<List<int>> normalCompanyRandom = [];
    public List<int> scorelist = [];
    public List<Card> givencard = [];

    /// <summary>
    /// How each scored move changed <see cref="givencard"/>: the index of its score entry, the card, and whether
    /// it entered (a payment on account) or left (the payment settled). Undoing a move pops its score entry, and
    /// with it these changes, so a refunded payment is not taken back again when the card later locks.
    /// </summary>
    public readonly List<(int Entry, Card Card, bool Added)> givenlog = [];
    public List<int> waitcardindex = [];
    public List<int> finishVideo = [];

    /// <summary>The layout numbers of the slot positions (column step, left offset, row step, top offset).</summary>
    public float[] scalesize = [132f, 408f, 180f, 265f];

    /// <summary>The stage's times (the defaults when none is registered).</summary>
    public GameTimings Timings => Service<GameTimings>() ?? GameTimings.Default;

    public float hintCardMoveTime => Timings.HintCardMoveTime;

    public Card[] AllCards => allCards;

    public IReadOnlyList<GameHeap> GHS => ghs;

    /// <summary>The container of the cards; slot positions are local to it.</summary>
    public Node GameFront { get; private set; } = null!;

    public bool Playing { get; set; }

    public bool CanPlay { get; set; }

    public int Scores
    {
        get => scores;
        set
        {
            scores = value;
            Service<UIManager>()?.uiTopPanel?.SetScoreText(value);
        }
    }

    public float TimesSet
    {
        get => times;
        set
        {
            times = value;
            Service<UIManager>()?.uiTopPanel?.SetTimeText((int)value, false);
        }
    }

    /// <summary>Play time in whole seconds.</summary>
    public int Times => (int)times;

    public int Moves
    {
        get => moves;
        set
        {
            moves = value;
            Service<UIManager>()?.uiTopPanel?.SetMoveText(value);
        }
    }

    public Vector2 CardSize => cardsize();

    public List<int> Scorelist => scorelist;

    public Stack<Dictionary<Vector2, Vector2>> UndoStack => undoStack;

    public Dictionary<int, List<Card>> UndoRandom => undoRandom;

    public List<Card> givenCard => givencard;

    /// <summary>The deal's random numbers; the platform's generator unless a test fixes one.</summary>
    public Random Random { get; set; } = Random.Shared;

    /// <summary>Card and table pictures: the stage's <see cref="ICardArt"/>, else read from the packages.</summary>
    public ICardArt? Art => Service<ICardArt>() ?? fallbackArt;

    /// <summary>Reads a packaged text resource by name ("easy", "hard"); null when it is missing.</summary>
    public Func<string, string?> ReadTextResource { get; set; } = _ => null;

    /// <summary>Told when a deal in progress is abandoned for a new one (the analytics loss event).</summary>
    public Action? OnDealAbandoned { get; set; }

    public IBoardSounds? Sounds => Service<IBoardSounds>();

    public ISavedGameSource? SavedGame => Service<ISavedGameSource>();

    public IUIRandom? UIRandom => Service<IUIRandom>();

    int IGameProgress.Steps => steps;

    int IGameProgress.UndoCount => undoCount;

    int IGameProgress.HintCount => hintCount;

    float IGameProgress.Times => times;

    float IPlayScreenGame.Times => times;

    private ICardArt? fallbackArt { get; set; }

    /// <summary>The board is laid out for the portrait layout in use (a square window is portrait); the window's shape decides before any layout.</summary>
    internal bool IsPortrait => Service<AdaptiveController>() is { HasSwitched: true } ac ? LayoutIds.IsPortrait(ac.LayoutId) : Screen.X < Screen.Y;

    private Vector2 Screen => Stage?.ScreenSize ?? Vector2.Zero;

    public override void Awake()
    {
        Stage s = Node.Stage!;
        s.GetOrAddService(() => this);
        s.SetService<IGameProgress>(this);
        s.SetService<IPlayScreenGame>(this);
        steps = 0;
        times = 0f;
        moves = 0;
        scores = 500;
        initialBrand = new int[CardCount];
        GameFront = Node.FindChild("GameFront") ?? Node.CreateChild("GameFront");
        for (int r = 0; r < RowCount; r++)
        {
            Node rowNode = Node.FindChild("GameHeap" + r) ?? Node.CreateChild("GameHeap" + r);
            ghs[r] = rowNode.GetComponent<GameHeap>() ?? rowNode.AddComponent(new GameHeap());
        }

        for (int i = 0; i < CardCount; i++)
        {
            Node cardNode = GameFront.FindChild("Card" + i) ?? GameFront.CreateChild("Card" + i);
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

    /// <summary>Uses the packages of <paramref name="packagedDataPath"/> when the stage has no resource manager.</summary>
    public void UsePackagedArt(string packagedDataPath) => fallbackArt = new PackageCardArt(packagedDataPath);

    /// <summary>Once, at start-up: the win boards start loading, the cards get their identities, a saved deal is read.</summary>
    public void Init()
    {
        winboard = new WinboardManager(this);
        layoutListener?.Dispose();
        layoutListener = Service<AdaptiveController>()?.AddLinser(OnLayoutChange, 100);
        data = Service<DataManager>()!;
        for (int i = 0; i < CardCount; i++)
        {
            allCards[i].Init(i);
        }

        ISavedGameSource? saved = SavedGame;
        if (data.LaunchCount > 1 && saved != null && saved.checkFile())
        {
            int[]? slots = saved.ReadSlots();
            if (slots is { Length: >= CardCount })
            {
                Array.Copy(slots, initialBrand, CardCount);
            }
        }
    }

    public int GetGameHeapIndex(GameHeap? gh) => gh == null ? -1 : Array.IndexOf(ghs, gh);

    public GameHeap? GetUnMoveShow() => ghs.FirstOrDefault(h => h.IsUnMoveShow);

    public int[] WinBoard(int i) => winboard?.GetWinBoard(i) ?? [];

    /// <summary>
    /// Board scale: window width over 1080 in portrait, a fraction of the height otherwise, made smaller where
    /// the board would not fit beside the bars (a near-square or a very small window).
    /// </summary>
    public float getBoardScale() => Fit().Scale;

    public Vector2 cardsize() => CardSizeAt(getBoardScale());

    /// <summary>The centre of slot <paramref name="col"/> of row <paramref name="row"/>, local to <see cref="GameFront"/>.</summary>
    public Vector3 SlotPosition(int row, int col)
    {
        BoardFit fit = Fit();
        Vector3 at = SlotAt(row, col, fit.Scale);
        return new Vector3(at.X + fit.Offset.X, at.Y + fit.Offset.Y, 0f);
    }

    public void freshAllSize()
    {
        foreach (GameHeap h in ghs)
        {
            foreach (Card c in h.HeapAllCard)
            {
                c.freshsize();
            }
        }
    }

    /// <summary>After a layout switch: card sizes, no hint, moves finished, every card in its new slot.</summary>
    public void OnLayoutChange(int layout, float scale)
    {
        Service<UIHIdeBottom>()?.verticalPhone();
        freshAllSize();
        Log.Info(Node.Name);
        StopHint();
        TweenEngine.For(Node).Complete("MOVE");
        foreach (GameHeap h in ghs)
        {
            if (layout < 2)
            {
                h.SetUnMoveShow(null);
                h.SetCardColor();
            }

            if (!h.IsUnMoveShow)
            {
                h.SetUnMoveColor();
            }

            h.ResetCardPos(null, false, null, true);
            h.SetCardFilp(false);
        }

        UIRandom?.setRandomSize();
        UIRandom?.resetPos();
    }

    /// <summary>Puts every gap behind the cards and corrects its announced rank where it changed.</summary>
    public void fresh() => AnnounceAllGaps(fade: true);

    public void funfresh() => fresh();

    public void freshAllWait()
    {
        fresh();
        StartCoroutine(WaitOneFrame());
    }

    /// <summary>The rank a gap in slot <paramref name="col"/> of <paramref name="row"/> accepts: 0 first, 6 after a gap or a 5.</summary>
    public static int GapNumberFor(GameHeap row, int col)
    {
        if (col == 0)
        {
            return 0;
        }

        Card left = row.HeapAllCard[col - 1];
        return left.IsGap ? 6 : Math.Min(left.Number + 1, 6);
    }

    /// <summary>The game is stuck: every gap announces 6.</summary>
    public bool canHint()
    {
        int gaps = 0;
        foreach (GameHeap h in ghs)
        {
            for (int k = 0; k < h.HeapAllCard.Count; k++)
            {
                Card c = h.HeapAllCard[k];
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
    public void autoNewGame()
    {
        bool Stuck() => canHint() && (UIRandom?.isAL ?? false);
        if (!Stuck())
        {
            return;
        }

        Service<DelayManager>()!.DelayCallBack(Timings.CardMoveTime, () =>
        {
            if (!Stuck())
            {
                return;
            }

            Service<DelayManager>()!.DelayCallBack(Timings.CardMoveTime * 2f, () =>
            {
                // The hint button may have offered the new deal meanwhile: it is not shown or counted twice.
                if (!Stuck() || Service<GameController>() is not { checkcanHint: true }
                    || Service<UIManager>()?.GetTop() == UIPanelType.hintnewgame)
                {
                    return;
                }

                Sounds?.Play(BoardSound.DeadGame);
                data.DSCBCM += 1;
                Service<UIManager>()?.Open(UIPanelType.hintnewgame);
            });
        });
    }

    /// <summary>The gaps become ordinary cards for the win animation.</summary>
    public void setAllToCommon()
    {
        Service<UIHIdeBottom>()?.hideAll();
        int n = 0;
        foreach (Card c in allCards)
        {
            if (!c.IsGap)
            {
                continue;
            }

            c.Suit = n;
            c.Number = n + 1;
            c.Front = true;
            c.FilpAni(false);
            c.SetColorGray(true);
            waitcardindex.Add(c.id);
            n++;
        }
    }

    /// <summary>The card in slot 6 of every row is a gap again.</summary>
    public void setAllToUncommon()
    {
        Service<UIHIdeBottom>()?.verticalPhone();
        foreach (GameHeap h in ghs)
        {
            if (h.HeapAllCard.Count < GameHeap.Slots)
            {
                continue;
            }

            Card c = h.HeapAllCard[6];
            c.Suit = Card.GapSuit;
            c.Number = 6;
            c.image.Sprite = Art?.GetCardFront(Card.GapSuit, 6, data.FaceMode);
            c.SetColorGray(false);
        }

        waitcardindex.Clear();
    }

    /// <summary>The id of one of the four move sounds, drawn at random.</summary>
    public BoardSound audioMoveId() => BoardSound.Move1 + Random.Next(4);

    internal void RecoverRandom() => UIRandom?.recoverRandom();

    /// <summary>Every gap announces the rank that fits it; with <paramref name="fade"/> only changed ones are redrawn (and fade).</summary>
    internal void AnnounceAllGaps(bool fade)
    {
        foreach (GameHeap h in ghs)
        {
            for (int k = 0; k < h.HeapAllCard.Count; k++)
            {
                Card c = h.HeapAllCard[k];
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
                if (!fade || c.Number != n || (c.Front && c.ShownGapSuit != c.WantedSuit(n)))
                {
                    c.Number = n;
                    if (fade)
                    {
                        c.ZYJUpdateCardFrontSprite(n);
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
            if (c.IsGap && c.Front)
            {
                c.image.Sprite = c.GapSprite(c.Number);
            }
        }
    }

    /// <summary>When a deal turns face up every gap shows the rank that fits it, fading in, changed or not.</summary>
    internal void ShowAllGapNumbers()
    {
        foreach (GameHeap h in ghs)
        {
            for (int k = 0; k < h.HeapAllCard.Count; k++)
            {
                Card c = h.HeapAllCard[k];
                if (c.IsGap)
                {
                    c.Number = GapNumberFor(h, k);
                    c.ZYJUpdateCardFrontSprite(c.Number);
                }
            }
        }
    }

    private static System.Collections.IEnumerator WaitOneFrame()
    {
        yield return null;
    }
}
