using System.Numerics;
using Loomfall.Board;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Input;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;
using Loomfall.Engine.Ui;
using Loomfall.Flow;
using Loomfall.Store;


namespace Loomfall.PlayScreen;

/// <summary>
/// The reshuffle button. A press gathers every card that is not locked and deals it back so that each
/// unfinished row has a gap right after its locked cards. The first reshuffle of a deal is free (label
/// "1"); after it the label reads "AD" and each further one follows a rewarded bonus break. A position
/// reshuffled before in the deal is dealt as it was then. Every reshuffle can be undone.
/// </summary>
public sealed class ReshuffleButton : Component, IReshuffleButton, IPointerDownHandler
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
    public Dictionary<Vector2, Vector2> ReshuffleMarker { get; } = [];

    public Vector2 MarkerPosition { get; set; } = UndoRecord.MarkerPosition;

    /// <summary>The board's ids in slot order when the reshuffle was asked for.</summary>
    public List<int> SlotsAtRequest { get; } = [];

    public List<int> DealtSlots { get; } = [];

    /// <summary>Rank-0 cards kept in their first slot by a press.</summary>
    public List<Card> KeptRankZeros { get; } = [];

    private int[]? lockedAtRequest;
    private Sequence? tipPulse;
    private Color4 tipStartColor;

    public bool CanReshuffle { get; private set; }

    public bool IsReshuffling { get; private set; }

    public bool IsReshuffleRunning => IsReshuffling;

    public Image ButtonImage { get; private set; } = null!;

    public Text Label { get; private set; } = null!;

    public Image Icon { get; private set; } = null!;

    public CanvasGroup CaptionGroup { get; private set; } = null!;

    public Text Caption { get; private set; } = null!;

    public bool HasFreeReshuffle => Label.Content == FreeLabel;

    public bool FreeReshuffleUsed => Label.Content == PaidLabel;

    public bool IsLabelNotPaid() => Label.Content != PaidLabel;

    /// <summary>Reshuffles done since this button was made, for the scripted runs and tests.</summary>
    public int Reshuffles { get; private set; }

    private Game CurrentGame => Service<Game>() ?? throw new InvalidOperationException("the reshuffle needs the board");

    /// <summary>Makes the button as a child of <paramref name="parent"/> (the board), drawn above the cards.</summary>
    public static ReshuffleButton Create(Node parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Node n = parent.FindChild(NodeName) ?? parent.CreateChild(NodeName);
        return n.GetComponent<ReshuffleButton>() ?? n.AddComponent(new ReshuffleButton());
    }

    public override void Awake()
    {
        Stage s = Node.Stage!;
        s.SetService(this);
        s.SetService<IReshuffleButton>(this);
        if (ReshuffleMarker.Count == 0)
        {
            ReshuffleMarker[MarkerPosition] = MarkerPosition;
        }

        ButtonImage = Node.GetComponent<Image>() ?? Node.AddComponent(new Image());
        Node labelNode = Node.FindChild("Text") ?? Node.CreateChild("Text");
        Label = labelNode.GetComponent<Text>() ?? labelNode.AddComponent(new Text());
        Label.Alignment = TextAlignment.Center;
        Label.Bold = true;
        Label.RaycastTarget = false;
        Label.Content = FreeLabel;
        Node iconNode = Node.FindChild("Icon") ?? Node.CreateChild("Icon");
        Icon = iconNode.GetComponent<Image>() ?? iconNode.AddComponent(new Image());
        Icon.RaycastTarget = false;
        Node captionNode = Node.FindChild("Caption") ?? Node.CreateChild("Caption");
        CaptionGroup = captionNode.GetComponent<CanvasGroup>() ?? captionNode.AddComponent(new CanvasGroup());
        CaptionGroup.Alpha = 0f;
        Caption = captionNode.GetComponent<Text>() ?? captionNode.AddComponent(new Text());
        Caption.RaycastTarget = false;
        CanReshuffle = true;
    }

    public override void Start()
    {
        Func<string, Sprite?> sprites = Loomfall.Platform.SceneSprites.Of(Stage);
        if (ButtonImage.Sprite == null)
        {
            ButtonImage.Sprite = sprites("btn_dark");
            ButtonImage.Type = ImageType.Sliced;
        }

        Icon.Sprite ??= sprites("icon_reshuffle");
        UpdateSize();
        UpdatePosition();
    }

    public override void OnDestroy()
    {
        Stage? s = Node?.Stage;
        s?.RemoveService(this);
        s?.RemoveService<IReshuffleButton>(this);
    }

    /// <summary>A press on the button: the free reshuffle, or the bonus break that pays for the next one.</summary>
    public void OnPointerDown(PointerEventData eventData) => Press();

    /// <summary>What a press does; false when the button does not take it.</summary>
    public bool Press()
    {
        // Only while the board is open for play: not during a deal, a move, an undo or after the win.
        if (!CanReshuffle || !CanStart())
        {
            return false;
        }

        CurrentGame.StopHint();
        IsReshuffling = true;
        TakeBoard();
        int[] locked = LockedCounts();
        lockedAtRequest = ReshuffleRules.KeepLoneZeros(SlotsAtRequest.ToArray(), locked);
        if (FreeReshuffleUsed)
        {
            AskForBreak();
            return true;
        }

        DisableButton();
        StopTipPulse();
        StartDealBack();
        return true;
    }

    /// <summary>The reshuffle offered by the no-more-moves dialog: a lone rank-0 card is reshuffled too.</summary>
    public void ReshuffleFromNoMovesDialog()
    {
        if (!CanReshuffle || !CanStart())
        {
            return;
        }

        DisableButton();
        CurrentGame.StopHint();
        IsReshuffling = true;
        TakeBoard();
        lockedAtRequest = LockedCounts();
        if (FreeReshuffleUsed)
        {
            EnableButton();
            AskForBreak();
            return;
        }

        StopTipPulse();
        StartDealBack();
    }

    /// <summary>The bonus break was watched to the end: the reshuffle asked for goes ahead.</summary>
    public void OnBonusBreakWatched()
    {
        // The break covers the board, but a new deal may have started behind it (a closing window, a script).
        if (!CanStart() || !SlotsAtRequest.SequenceEqual(CurrentGame.SlotIds()))
        {
            Log.Info("ReshuffleButton: the board changed during the bonus break; no reshuffle");
            return;
        }

        StopTipPulse();
        IsReshuffling = true;
        StartDealBack();
    }

    /// <summary>
    /// Makes an undone reshuffle again: the board it dealt (<see cref="RedoEntry.BoardAfter"/>) is laid out as it was,
    /// with no bonus break (the undo gave nothing back) and no fresh shuffle. False, with nothing changed, when the
    /// board is not the one that reshuffle started from or play is not open.
    /// </summary>
    public bool Redo(RedoEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (!entry.IsReshuffle || !CanStart())
        {
            return false;
        }

        int[] now = CurrentGame.SlotIds();
        int[] locked = LockedCounts();
        int[] dealt = [.. entry.BoardAfter!];
        bool lockedKept = Enumerable.Range(0, Game.RowCount)
            .All(r => Enumerable.Range(r * BoardRow.SlotCount, locked[r]).All(i => dealt[i] == now[i]));
        if (!entry.BoardBefore!.SequenceEqual(now) || !lockedKept)
        {
            return false;
        }

        CurrentGame.StopHint();
        IsReshuffling = true;
        TakeBoard();
        lockedAtRequest = locked;
        DisableButton();
        StopTipPulse();
        StartDealBack(dealt);
        return true;
    }

    public void DisableButton()
    {
        CanReshuffle = false;
        ButtonImage.Color = StoppedColor;
    }

    public void EnableButton()
    {
        ButtonImage.Color = ReadyColor;
        Label.Color = LabelColor;
        Icon.Color = LabelColor;
        CanReshuffle = true;
    }

    public void ShowFreeLabel()
    {
        ButtonImage.Color = ReadyColor;
        Label.Color = LabelColor;
        Icon.Color = LabelColor;
        Label.Content = FreeLabel;
    }

    public void ShowPaidLabel()
    {
        Label.Color = LabelColor;
        Label.Content = PaidLabel;
    }

    public void MakeInvisible()
    {
        ButtonImage.Color = ButtonImage.Color.WithAlpha(0f);
        Label.Color = Label.Color.WithAlpha(0f);
        Icon.Color = Icon.Color.WithAlpha(0f);
    }

    /// <summary>Seconds the pulse takes to dim the button, and again to bring it back.</summary>
    public const float TipStepTime = 0.8f;

    /// <summary>Dim-and-back pulses in one pointing.</summary>
    public const int TipPulses = 6;

    /// <summary>The button pulses for a while to point the player at it; the hints stay off meanwhile.</summary>
    public void PulseTip()
    {
        CurrentGame.PointingAtReshuffle = true;

        // Pointed at again mid-pulse (the hint pressed twice): the new pulse returns to the colour the button had
        // before the first, not to the half-dimmed one of the moment, which would leave it looking switched off.
        Color4 from = tipPulse is { IsPlaying: true } ? tipStartColor : ButtonImage.Color;
        tipPulse?.Kill();
        tipStartColor = from;
        tipPulse = TweenEngine.For(Node).Sequence().SetTag(TipTag);
        for (int i = 0; i < TipPulses; i++)
        {
            tipPulse.Append(ButtonImage.ColorTo(StoppedColor, TipStepTime)).Append(ButtonImage.ColorTo(from, TipStepTime));
        }

        tipPulse.OnComplete(() => CurrentGame.PointingAtReshuffle = false);
    }

    public void StopTipPulse()
    {
        TweenEngine.For(Node).Kill(TipTag);
        tipPulse = null;
        if (Service<Game>() is Game g)
        {
            g.PointingAtReshuffle = false;
        }
    }

    /// <summary>Pushes the reshuffle marker and keeps the board from before it as the next snapshot.</summary>
    public void PushReshuffleUndo() => PushReshuffleUndo(redoing: false);

    private void PushReshuffleUndo(bool redoing)
    {
        Game g = CurrentGame;
        if (!redoing)
        {
            // A new reshuffle leaves the line of play the undone steps belonged to.
            g.RedoEntries.Clear();
        }

        g.UndoEntries.Push(ReshuffleMarker);
        g.ReshuffleSnapshots[g.ReshuffleSnapshots.Count] = [.. g.Rows.SelectMany(h => h.Cards)];
    }

    public bool IsRepeatedPosition() => History().IsRepeat(SlotsAtRequest.ToArray());

    public int RepeatIndex() => History().RepeatIndex(SlotsAtRequest.ToArray());

    public void UpdateSize()
    {
        float scale = CurrentGame.GetBoardScale();
        Node.Size = Game.ReshuffleUnits * scale;
        Label.FontSize = MathF.Round(32f * scale);
        Label.Node.Size = new Vector2(60f * scale, 40f * scale);
        Label.Node.LocalPosition = new Vector3(53f * scale, 0f, 0f);
        Icon.Node.Size = new Vector2(88f * scale, 66f * scale);
        Icon.Node.LocalPosition = new Vector3(-40f * scale, 0f, 0f);
    }

    public void UpdatePosition()
    {
        // The board's fit puts the button with the board, clear of it and of the bars, in every window shape.
        Node.LocalPosition = CurrentGame.ReshufflePosition();

        Node.SetAsLastSibling();
    }

    private bool CanStart() => Service<Game>() is { Playing: true, CanPlay: true } && !IsReshuffling;

    private ReshuffleHistory History()
    {
        Game g = CurrentGame;
        return new ReshuffleHistory(g.ReshuffleBoardsBefore, g.ReshuffleBoardsAfter);
    }

    private void TakeBoard()
    {
        SlotsAtRequest.Clear();
        DealtSlots.Clear();
        SlotsAtRequest.AddRange(CurrentGame.SlotIds());
    }

    private int[] LockedCounts() => [.. CurrentGame.Rows.Select(h => h.LockedCards.Count)];

    private void AskForBreak()
    {
        // The break is modal; until it ends, the board waits as it is.
        IsReshuffling = false;
        IAdvertising? ads = Service<IAdvertising>();
        if (ads == null)
        {
            Log.Error("ReshuffleButton: no advertising service for the bonus break");
            return;
        }

        ads.ShowRewarded(OnBonusBreakWatched, () => Log.Info("ReshuffleButton: bonus break skipped; no reshuffle"));
    }

    /// <summary>Deals the board back: reshuffled by the rules, or as <paramref name="redoBoard"/> when a reshuffle is made again.</summary>
    private void StartDealBack(int[]? redoBoard = null)
    {
        Game g = CurrentGame;
        DataManager data = Service<DataManager>()!;
        data.Store.SetInt(PreferenceKeys.UndoDimmed, 0);
        g.Sounds?.Play(BoardSound.Shuffle);
        int[] before = [.. SlotsAtRequest];
        int[] locked = lockedAtRequest ?? LockedCounts();
        lockedAtRequest = null;
        if (!before.SequenceEqual(g.SlotIds()))
        {
            Log.Error("ReshuffleButton: the board changed since the reshuffle was asked for; not reshuffled");
            IsReshuffling = false;
            EnableButton();
            return;
        }

        // A rank-0 card kept in its first slot stays there like a locked card for this reshuffle.
        for (int r = 0; r < Game.RowCount; r++)
        {
            BoardRow row = g.Rows[r];
            if (locked[r] > row.LockedCards.Count && row.LockedCards.Count == 0)
            {
                row.LockedCards.Add(row.Cards[0]);
                KeptRankZeros.Add(row.Cards[0]);
            }
        }

        (int[] dealt, bool repeated) = redoBoard != null ? (redoBoard, true) : ReshuffleRules.Deal(before, locked, History(), g.Random);
        if (redoBoard == null)
        {
            g.Steps += 1;
        }

        ShowPaidLabel();
        PushReshuffleUndo(redoing: redoBoard != null);
        Dictionary<Vector2, Vector2> marker = g.UndoEntries.Peek();
        bool couldPlay = g.CanPlay;
        g.CanPlay = false;
        foreach (BoardRow row in g.Rows)
        {
            foreach (Card c in row.Cards)
            {
                if (!row.LockedCards.Contains(c))
                {
                    c.Node.SetAsLastSibling();
                    c.MoveTo(OffBoard, CurrentGame.Timings.CardMoveTime);
                }
            }
        }

        foreach (BoardRow row in g.Rows)
        {
            row.KeepLockedPrefix();
        }

        g.ForEachBar(b => b.DimUndoButton(false));
        Reshuffles++;
        Log.Info(repeated ? "ReshuffleButton: a position met before, dealt as then" : "ReshuffleButton: reshuffled");
        Service<DelayManager>()!.DelayCallback(CurrentGame.Timings.CardMoveTime, () => DealBack(g, dealt, locked, marker, couldPlay));
    }

    private void DealBack(Game g, int[] dealt, int[] locked, Dictionary<Vector2, Vector2> marker, bool couldPlay)
    {
        // A new deal may have cleared the table meanwhile; the cards are then already placed.
        bool intact = g.UndoEntries.TryPeek(out Dictionary<Vector2, Vector2>? top) && ReferenceEquals(top, marker)
            && g.Rows.Select((h, r) => h.Cards.Count == locked[r]).All(x => x);
        if (intact)
        {
            for (int r = 0; r < Game.RowCount; r++)
            {
                for (int k = locked[r]; k < BoardRow.SlotCount; k++)
                {
                    g.Rows[r].AddDealtBack(g.AllCards[dealt[(r * BoardRow.SlotCount) + k]]);
                }
            }

            foreach (BoardRow row in g.Rows)
            {
                row.ResetCardPositions(null, true, null, true);
            }

            g.RefreshLockedCards(true, true);
            g.RefreshGapsAndWait();
        }
        else
        {
            Log.Info("ReshuffleButton: the deal changed during the reshuffle; nothing to deal back");
        }

        EnableButton();
        IsReshuffling = false;
        if (couldPlay && intact && Service<GameController>()?.CurrentState == Flow.GameState.Playing)
        {
            g.CanPlay = true;
        }
    }
}
