using System.Numerics;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Input;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;
using Loomfall.Engine.Ui;
using Loomfall.Flow;
using Loomfall.Store;

#pragma warning disable IDE1006, CA1708, CA1051 // the game's established member names, members differing only in case, public fields (docs/architecture.md)

namespace Loomfall.Board;

/// <summary>
/// The reshuffle button. A press gathers every card that is not locked and deals it back so that each
/// unfinished row has a gap right after its locked cards. The first reshuffle of a deal is free (label
/// "1"); after it the label reads "AD" and each further one follows a rewarded bonus break. A position
/// reshuffled before in the deal is dealt as it was then. Every reshuffle can be undone.
/// </summary>
public sealed class UIRandom : Component, IUIRandom, IPointerDownHandler
{
    public const string FreeLabel = "1";
    public const string PaidLabel = "AD";

    /// <summary>Tag of the pulse that points the player at the button.</summary>
    public const string TipTag = "TipRandom";

    public const string NodeName = "Random";

    /// <summary>Where the dealt cards fly off to, below the screen.</summary>
    public static readonly Vector3 OffBoard = new(0f, -1400f, 0f);

    public static readonly Color4 StoppedColor = Color4.FromBytes(160, 160, 160, 233);
    public static readonly Color4 ReadyColor = Color4.FromBytes(255, 255, 255, 230);
    public static readonly Color4 LabelColor = Color4.FromBytes(230, 230, 230, 230);

    /// <summary>The marker pushed on the undo stack for every reshuffle: one position mapped to itself.</summary>
    public readonly Dictionary<Vector2, Vector2> randomDic = [];

    public Vector2 randomv2 = UndoRecord.MarkerPosition;

    /// <summary>The board's ids in slot order when the reshuffle was asked for.</summary>
    public readonly List<int> normalList = [];

    public readonly List<int> randomShuffleOnce = [];

    /// <summary>Rank-0 cards kept in their first slot by a press.</summary>
    public readonly List<Card> checklist = [];

    private int[]? requestLocked;
    private Sequence? tip;
    private Color4 tipFrom;

    public bool canrandom { get; private set; }

    public bool isRandom { get; private set; }

    public bool IsRandom => isRandom;

    public Image img { get; private set; } = null!;

    public Text label { get; private set; } = null!;

    public Image icon { get; private set; } = null!;

    public CanvasGroup textCg { get; private set; } = null!;

    public Text hintText { get; private set; } = null!;

    public bool isLight => label.Content == FreeLabel;

    public bool isAL => label.Content == PaidLabel;

    public bool judgeText() => label.Content != PaidLabel;

    /// <summary>Reshuffles done since this button was made, for the scripted runs and tests.</summary>
    public int Reshuffles { get; private set; }

    private Game game => Service<Game>() ?? throw new InvalidOperationException("the reshuffle needs the board");

    /// <summary>Makes the button as a child of <paramref name="parent"/> (the board), drawn above the cards.</summary>
    public static UIRandom Create(Node parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Node n = parent.FindChild(NodeName) ?? parent.CreateChild(NodeName);
        return n.GetComponent<UIRandom>() ?? n.AddComponent(new UIRandom());
    }

    public override void Awake()
    {
        Stage s = Node.Stage!;
        s.SetService(this);
        s.SetService<IUIRandom>(this);
        if (randomDic.Count == 0)
        {
            randomDic[randomv2] = randomv2;
        }

        img = Node.GetComponent<Image>() ?? Node.AddComponent(new Image());
        Node labelNode = Node.FindChild("Text") ?? Node.CreateChild("Text");
        label = labelNode.GetComponent<Text>() ?? labelNode.AddComponent(new Text());
        label.Alignment = TextAlignment.Center;
        label.Bold = true;
        label.RaycastTarget = false;
        label.Content = FreeLabel;
        Node iconNode = Node.FindChild("Icon") ?? Node.CreateChild("Icon");
        icon = iconNode.GetComponent<Image>() ?? iconNode.AddComponent(new Image());
        icon.RaycastTarget = false;
        Node captionNode = Node.FindChild("Caption") ?? Node.CreateChild("Caption");
        textCg = captionNode.GetComponent<CanvasGroup>() ?? captionNode.AddComponent(new CanvasGroup());
        textCg.Alpha = 0f;
        hintText = captionNode.GetComponent<Text>() ?? captionNode.AddComponent(new Text());
        hintText.RaycastTarget = false;
        canrandom = true;
    }

    public override void Start()
    {
        Func<string, Sprite?> sprites = Loomfall.Platform.SceneSprites.Of(Stage);
        if (img.Sprite == null)
        {
            img.Sprite = sprites("btn_dark");
            img.Type = ImageType.Sliced;
        }

        icon.Sprite ??= sprites("icon_reshuffle");
        setRandomSize();
        resetPos();
    }

    public override void OnDestroy()
    {
        Stage? s = Node?.Stage;
        s?.RemoveService(this);
        s?.RemoveService<IUIRandom>(this);
    }

    /// <summary>A press on the button: the free reshuffle, or the bonus break that pays for the next one.</summary>
    public void OnPointerDown(PointerEventData eventData) => Press();

    /// <summary>What a press does; false when the button does not take it.</summary>
    public bool Press()
    {
        // Only while the board is open for play: not during a deal, a move, an undo or after the win.
        if (!canrandom || !CanStart())
        {
            return false;
        }

        game.StopHint();
        isRandom = true;
        TakeBoard();
        int[] locked = LockedCounts();
        requestLocked = ReshuffleRules.KeepLoneZeros(normalList.ToArray(), locked);
        if (isAL)
        {
            AskForBreak();
            return true;
        }

        stopRandom();
        finn();
        StartDealBack();
        return true;
    }

    /// <summary>The reshuffle offered by the no-more-moves dialog: a lone rank-0 card is reshuffled too.</summary>
    public void rewardshow()
    {
        if (!canrandom || !CanStart())
        {
            return;
        }

        stopRandom();
        game.StopHint();
        isRandom = true;
        TakeBoard();
        requestLocked = LockedCounts();
        if (isAL)
        {
            recoverRandom();
            AskForBreak();
            return;
        }

        finn();
        StartDealBack();
    }

    /// <summary>The bonus break was watched to the end: the reshuffle asked for goes ahead.</summary>
    public void rethanks()
    {
        // The break covers the board, but a new deal may have started behind it (a closing window, a script).
        if (!CanStart() || !normalList.SequenceEqual(game.SlotIds()))
        {
            Log.Info("UIRandom: the board changed during the bonus break; no reshuffle");
            return;
        }

        finn();
        isRandom = true;
        StartDealBack();
    }

    public void stopRandom()
    {
        canrandom = false;
        img.Color = StoppedColor;
    }

    public void recoverRandom()
    {
        img.Color = ReadyColor;
        label.Color = LabelColor;
        icon.Color = LabelColor;
        canrandom = true;
    }

    public void untransparent()
    {
        img.Color = ReadyColor;
        label.Color = LabelColor;
        icon.Color = LabelColor;
        label.Content = FreeLabel;
    }

    public void transparent()
    {
        label.Color = LabelColor;
        label.Content = PaidLabel;
    }

    public void alpha0()
    {
        img.Color = img.Color.WithAlpha(0f);
        label.Color = label.Color.WithAlpha(0f);
        icon.Color = icon.Color.WithAlpha(0f);
    }

    /// <summary>Seconds the pulse takes to dim the button, and again to bring it back.</summary>
    public const float TipStepTime = 0.8f;

    /// <summary>Dim-and-back pulses in one pointing.</summary>
    public const int TipPulses = 6;

    /// <summary>The button pulses for a while to point the player at it; the hints stay off meanwhile.</summary>
    public void blowChange()
    {
        game.lockrandom = true;

        // Pointed at again mid-pulse (the hint pressed twice): the new pulse returns to the colour the button had
        // before the first, not to the half-dimmed one of the moment, which would leave it looking switched off.
        Color4 from = tip is { IsPlaying: true } ? tipFrom : img.Color;
        tip?.Kill();
        tipFrom = from;
        tip = TweenEngine.For(Node).Sequence().SetTag(TipTag);
        for (int i = 0; i < TipPulses; i++)
        {
            tip.Append(img.ColorTo(StoppedColor, TipStepTime)).Append(img.ColorTo(from, TipStepTime));
        }

        tip.OnComplete(() => game.lockrandom = false);
    }

    public void finn()
    {
        TweenEngine.For(Node).Kill(TipTag);
        tip = null;
        if (Service<Game>() is Game g)
        {
            g.lockrandom = false;
        }
    }

    /// <summary>Pushes the reshuffle marker and keeps the board from before it as the next snapshot.</summary>
    public void undoRandomPushALl()
    {
        Game g = game;
        g.undoStack.Push(randomDic);
        g.undoRandom[g.undoRandom.Count] = [.. g.GHS.SelectMany(h => h.HeapAllCard)];
    }

    public bool judgeRepeat() => History().JudgeRepeat(normalList.ToArray());

    public int calIndex() => History().CalIndex(normalList.ToArray());

    public void setRandomSize()
    {
        float s = game.getBoardScale();
        Node.Size = Game.ReshuffleUnits * s;
        label.FontSize = MathF.Round(32f * s);
        label.Node.Size = new Vector2(60f * s, 40f * s);
        label.Node.LocalPosition = new Vector3(53f * s, 0f, 0f);
        icon.Node.Size = new Vector2(88f * s, 66f * s);
        icon.Node.LocalPosition = new Vector3(-40f * s, 0f, 0f);
    }

    public void resetPos()
    {
        Game g = game;
        Vector2 screen = Stage?.ScreenSize ?? Vector2.Zero;
        float t = 1.15f * g.getBoardScale();
        float[] table = g.scalesize;
        Vector3 preferred;
        if (!g.IsPortrait)
        {
            bool left = g.data != null && g.data.SettingLeftHandMode;
            float offset = left ? 208f : 608f;
            float c = left ? (106f * t) - (screen.X / 2f) : (screen.X / 2f) - (106f * t) + (t * 6f * table[0] * 1.1f);
            float y = (t * 1.5f * table[2] * 1.1f) - (260f * t);
            preferred = new Vector3((c - (1.07f * t * offset)) / 2f, y, 0f);
        }
        else
        {
            preferred = new Vector3(0f, ((t * 156f * 1.19f) - (t * table[3]) - (screen.Y / 2f)) / 2f, 0f);
        }

        // Where the window leaves less room than the layout was drawn for, the button keeps clear of the board and the bars.
        Node.LocalPosition = g.ReshufflePosition(preferred);

        Node.SetAsLastSibling();
    }

    private bool CanStart() => Service<Game>() is { Playing: true, CanPlay: true } && !isRandom;

    private ReshuffleHistory History()
    {
        Game g = game;
        return new ReshuffleHistory(g.normalCompanyRandom, g.randomReshuffle);
    }

    private void TakeBoard()
    {
        normalList.Clear();
        randomShuffleOnce.Clear();
        normalList.AddRange(game.SlotIds());
    }

    private int[] LockedCounts() => [.. game.GHS.Select(h => h.UnMove.Count)];

    private void AskForBreak()
    {
        // The break is modal; until it ends, the board waits as it is.
        isRandom = false;
        IAdvertising? ads = Service<IAdvertising>() ?? Service<IPlatform>()?.Ads;
        if (ads == null)
        {
            Log.Error("UIRandom: no advertising service for the bonus break");
            return;
        }

        ads.ShowRewarded(rethanks, () => Log.Info("UIRandom: bonus break skipped; no reshuffle"));
    }

    private void StartDealBack()
    {
        Game g = game;
        DataManager data = Service<DataManager>()!;
        data.Store.SetInt(MyString.ZYJUNMOVE, 0);
        g.Sounds?.Play(BoardSound.Shuffle);
        int[] before = [.. normalList];
        int[] locked = requestLocked ?? LockedCounts();
        requestLocked = null;
        if (!before.SequenceEqual(g.SlotIds()))
        {
            Log.Error("UIRandom: the board changed since the reshuffle was asked for; not reshuffled");
            isRandom = false;
            recoverRandom();
            return;
        }

        // A rank-0 card kept in its first slot stays there like a locked card for this reshuffle.
        for (int r = 0; r < Game.RowCount; r++)
        {
            GameHeap row = g.GHS[r];
            if (locked[r] > row.UnMove.Count && row.UnMove.Count == 0)
            {
                row.UnMove.Add(row.HeapAllCard[0]);
                checklist.Add(row.HeapAllCard[0]);
            }
        }

        (int[] dealt, bool repeated) = ReshuffleRules.Deal(before, locked, History(), g.Random);
        g.steps += 1;
        transparent();
        undoRandomPushALl();
        Dictionary<Vector2, Vector2> marker = g.undoStack.Peek();
        bool couldPlay = g.CanPlay;
        g.CanPlay = false;
        foreach (GameHeap row in g.GHS)
        {
            foreach (Card c in row.HeapAllCard)
            {
                if (!row.UnMove.Contains(c))
                {
                    c.Node.SetAsLastSibling();
                    c.MoveTo(OffBoard, game.Timings.CardMoveTime);
                }
            }
        }

        foreach (GameHeap row in g.GHS)
        {
            row.refreshClear();
        }

        g.ForEachBar(b => b.UndoButtonDisable(false));
        Reshuffles++;
        Log.Info(repeated ? "UIRandom: a position met before, dealt as then" : "UIRandom: reshuffled");
        Service<DelayManager>()!.DelayCallBack(game.Timings.CardMoveTime, () => DealBack(g, dealt, locked, marker, couldPlay));
    }

    private void DealBack(Game g, int[] dealt, int[] locked, Dictionary<Vector2, Vector2> marker, bool couldPlay)
    {
        // A new deal may have cleared the table meanwhile; the cards are then already placed.
        bool intact = g.undoStack.TryPeek(out Dictionary<Vector2, Vector2>? top) && ReferenceEquals(top, marker)
            && g.GHS.Select((h, r) => h.HeapAllCard.Count == locked[r]).All(x => x);
        if (intact)
        {
            for (int r = 0; r < Game.RowCount; r++)
            {
                for (int k = locked[r]; k < GameHeap.Slots; k++)
                {
                    g.GHS[r].InsertForResend(g.AllCards[dealt[(r * GameHeap.Slots) + k]]);
                }
            }

            foreach (GameHeap row in g.GHS)
            {
                row.ResetCardPos(null, true, null, true);
            }

            g.checkUnmove(true, true);
            g.freshAllWait();
        }
        else
        {
            Log.Info("UIRandom: the deal changed during the reshuffle; nothing to deal back");
        }

        recoverRandom();
        isRandom = false;
        if (couldPlay && intact && Service<GameController>()?.CurrentState == Flow.GameState.Player)
        {
            g.CanPlay = true;
        }
    }
}
