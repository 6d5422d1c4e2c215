using System.Numerics;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;
using Loomfall.Engine.Ui;
using Loomfall.Flow;
using Loomfall.Hints;
using Loomfall.I18n;
using Loomfall.PlayScreen;
using Loomfall.Solver;
using Loomfall.Store;
using Loomfall.Ui;
using SolverBoard = Loomfall.Solver.Board;


namespace Loomfall.Board;

/// <summary>
/// Hints: on request every possible move is shown in turn as a copy of the card gliding into its gap, under
/// a caption that counts them; after 15 idle seconds each movable card glows in turn. On a stuck board the
/// hint points at the free reshuffle while it lasts, and otherwise offers a new deal.
/// </summary>
public sealed partial class Game
{
    /// <summary>Tag of every hint animation.</summary>
    public const string HintTag = "Hint";

    /// <summary>Language key of the caption ("Hint {0} of {1}").</summary>
    public const string HintTextKey = "提示文字";

    /// <summary>Language key of the winning hint's caption.</summary>
    public const string WinningHintKey = "取胜的一步";

    /// <summary>Language key of the notice that the position cannot be won without a reshuffle.</summary>
    public const string CannotWinKey = "不重新洗牌，这一局已经赢不了了";

    /// <summary>Language key of the notice shown while the solver takes longer than a blink.</summary>
    public const string ThinkingKey = "思考中…";

    /// <summary>The language key of what a hint says on a board where no card moves and the free reshuffle is unused.</summary>
    public const string StuckReshuffleKey = "没有牌可以移动，试试洗牌";

    /// <summary>Idle seconds before the automatic hints start.</summary>
    public const float AutoHintDelay = 15f;

    /// <summary>The idle timer's value once the automatic hints have run (nothing more until it is reset).</summary>
    public const float AutoHintDone = 99f;

    public List<HintAction> HintActions { get; set; } = [];
    public List<HintAction> AutoHintActions { get; set; } = [];

    /// <summary>A manual hint sequence is on screen.</summary>
    public bool IsHinting { get; set; }

    /// <summary>Manual hint sequences shown.</summary>
    public int HintSequencesShown { get; set; }

    public float AutoHintTimer { get; set; }
    public float NullHintTimer { get; set; }

    private HintCardPool? hintCards;
    private CanvasGroup? hintCaptionGroup;
    private Text? hintCaption;
    private int pendingHint;
    private readonly SolverTicket winningLine = new();

    /// <summary>The hint overlays of this board.</summary>
    public HintCardPool HintCards => hintCards ??= new HintCardPool(this);

    /// <summary>The caption's fade group (made on first use, above the cards).</summary>
    public CanvasGroup CaptionGroup
    {
        get
        {
            EnsureCaption();
            return hintCaptionGroup!;
        }
    }

    /// <summary>The caption.</summary>
    public Text Caption
    {
        get
        {
            EnsureCaption();
            return hintCaption!;
        }
    }

    /// <summary>A hint waits for a full-screen advertisement to close.</summary>
    public bool HintPending { get; private set; }

    /// <summary>What the last winning hint found (null before one was answered): winnable, not winnable, or unknown within the node limit.</summary>
    public SolveOutcome? LastWinningOutcome { get; private set; }

    /// <summary>The move the last winning hint showed, or null.</summary>
    public Move? LastWinningMove { get; private set; }

    /// <summary>A winning hint is being worked out.</summary>
    public bool WinningHintPending { get; private set; }

    private IAdvertising? Ads => Service<IAdvertising>();

    /// <summary>Ends any hint: overlays away, caption hidden, and a new idle wait begins.</summary>
    public void StopHint()
    {
        // An answer still being worked out belongs to the board as it was: it is dropped when it comes.
        winningLine.Drop();
        WinningHintPending = false;
        ResetAutoHint();
        if (Node?.Stage is { } stage)
        {
            stage.GetService<TweenEngine>()!.Kill(HintTag);
        }

        hintCards?.Recycle(true);
        NullHintTimer = 0.1f;
        if (IsHinting)
        {
            HideCaption();
            IsHinting = false;
        }
    }

    /// <summary>Drops a hint that waits for an advertisement to close, if one does.</summary>
    public void CancelPendingHint()
    {
        if (HintPending)
        {
            HintPending = false;
            pendingHint++;
        }
    }

    /// <summary>The hint button: the sound always; during play the moves in turn, or the way out of a stuck board.</summary>
    public void Hint()
    {
        StopHint();
        Sounds?.Play(BoardSound.Hint);
        if (!Playing || !CanPlay)
        {
            return;
        }

        HintCount += 1;
        bool adShown = Ads?.ShowInterstitial() ?? false;
        PanelManager? ui = Service<PanelManager>();
        if (adShown && ui != null && ui.IsFullScreenAdShowing())
        {
            // The hint is shown once the advertisement has closed, unless it is dropped meanwhile.
            HintPending = true;
            int ticket = ++pendingHint;
            Service<FrameWait>()!.Until(
                () => ticket != pendingHint || !ui.IsFullScreenAdShowing(),
                () =>
                {
                    if (ticket != pendingHint)
                    {
                        return;
                    }

                    HintPending = false;
                    if (Playing && CanPlay)
                    {
                        ShowHint();
                    }
                });
            return;
        }

        ShowHint();
    }

    /// <summary>The manual hints, rebuilt.</summary>
    public void CollectManualHints() => CollectHints(HintActions);

    /// <summary>The automatic hints, rebuilt from scratch.</summary>
    public void CollectAutoHints()
    {
        AutoHintActions.Clear();
        CollectHints(AutoHintActions);
    }

    /// <summary>Shows manual hint <paramref name="index"/> under its caption, then the next.</summary>
    public void ShowHintStep(int index)
    {
        if (index >= HintActions.Count)
        {
            IsHinting = false;
            HideCaption();
            return;
        }

        if (!Playing || !CanPlay)
        {
            // Play was left while the hints ran: the rest would point at a board that is changing.
            StopHint();
            IsHinting = false;
            HideCaption();
            return;
        }

        ShowCaption(index + 1, HintActions.Count);
        HintActions[index].Glide(() => ShowHintStep(index + 1));
    }

    /// <summary>The idle timer of the automatic hints, run by the play states every frame.</summary>
    public void UpdateAutoHint()
    {
        Stage? stage = Stage;
        if (stage == null || !Playing || !CanPlay || !stage.GetService<DataManager>()!.SettingAutoHint
            || (Service<PanelManager>()?.IsWindowShown ?? false))
        {
            return;
        }

        if (AutoHintTimer < AutoHintDelay)
        {
            AutoHintTimer += stage.DeltaTime;
            stage.WakeWithin(AutoHintDelay - AutoHintTimer);
            return;
        }

        if (AutoHintTimer >= AutoHintDelay + 1f)
        {
            return;
        }

        CollectAutoHints();
        AutoHintTimer = AutoHintDone;
        if (AutoHintActions.Count > 0)
        {
            ShowAutoHintStep(0);
        }
        else if (Reshuffle is { HasFreeReshuffle: true } r)
        {
            r.PulseTip();
            ResetAutoHint();
        }
    }

    /// <summary>Automatic hint <paramref name="index"/> glows, then the next; after the last a new idle wait begins.</summary>
    public void ShowAutoHintStep(int index)
    {
        if (index >= AutoHintActions.Count)
        {
            ResetAutoHint();
            return;
        }

        AutoHintActions[index].Blink(() => ShowAutoHintStep(index + 1));
    }

    public void ResetAutoHint()
    {
        AutoHintActions.Clear();
        AutoHintTimer = 0f;
    }

    public void Undo() => Service<GameController>()?.Undo();

    public void Redo() => Service<GameController>()?.Redo();

    private void ShowHint()
    {
        IReshuffleButton? reshuffle = Reshuffle;
        PointingAtReshuffle = !(reshuffle?.FreeReshuffleUsed ?? false);
        if (!IsStuck() && Service<DataManager>() is { SettingWinningHint: true } && StartWinningHint())
        {
            return;
        }

        if (!IsStuck())
        {
            ShowEveryMove();
            return;
        }

        if (PointingAtReshuffle)
        {
            // The free reshuffle is still there: say that nothing moves, and point at it.
            if (reshuffle is { HasFreeReshuffle: true })
            {
                reshuffle.PulseTip();
                Service<PanelManager>()?.ShowMessage(Service<LanguageManager>()?.GetString(StuckReshuffleKey) ?? StuckReshuffleKey, 3f);
            }

            return;
        }

        Service<DataManager>()!.StuckDialogsSinceMagicButtonShown += 1;
        Service<PanelManager>()?.Open(PanelId.NoMoves);
    }

    private void ShowEveryMove()
    {
        HintActions.Clear();
        CollectManualHints();
        IsHinting = true;
        HintSequencesShown += 1;
        ShowHintStep(0);
    }

    /// <summary>The solver works out a winning line off the frame thread; the hint follows when it answers. False without a solver.</summary>
    private bool StartWinningHint()
    {
        bool asked = WorkOutWinningLine(
            winningLine,
            OnWinningLine,
            thinking =>
            {
                IsHinting = true;
                ShowCaptionText(thinking);
            },
            () =>
            {
                if (Playing && CanPlay)
                {
                    WinningHintPending = false;
                    IsHinting = false;
                    HideCaption();
                    ShowEveryMove();
                }
            });
        if (asked)
        {
            WinningHintPending = true;
        }

        return asked;
    }

    /// <summary>
    /// Works out the winning line from the board as it stands (<see cref="FindWinningLine"/>), off the frame thread,
    /// as the newest question on the caller's <paramref name="ticket"/>. The answer comes on the frame thread, and only
    /// while the ticket is still on this question and the board still as it was asked about; a wait longer than a
    /// blink hands <paramref name="thinking"/> the "thinking" text in the player's language. False, and nothing asked,
    /// when the stage has no solver.
    /// </summary>
    /// <param name="ticket">The caller's ticket: a newer question on it, or a drop, makes this answer stale.</param>
    /// <param name="answered">Gets the solver's answer for the board as it still stands.</param>
    /// <param name="thinking">Called once with the localised "thinking" text while a slow answer is awaited.</param>
    /// <param name="failed">Called instead of <paramref name="answered"/> when the solver fails (the error is logged).</param>
    public bool WorkOutWinningLine(SolverTicket ticket, Action<SolveResult> answered, Action<string>? thinking = null, Action? failed = null)
    {
        ArgumentNullException.ThrowIfNull(answered);
        if (Service<BackgroundSolver>() is not BackgroundSolver solver)
        {
            return false;
        }

        int[] slots = SlotIds();
        solver.Run(
            ticket,
            () => FindWinningLine(slots),
            result =>
            {
                if (SlotIds().AsSpan().SequenceEqual(slots))
                {
                    answered(result);
                }
            },
            thinking,
            failed);
        return true;
    }

    /// <summary>The shortest winning line without a reshuffle, or any winning line when the shortest is beyond the node limit.</summary>
    public static SolveResult FindWinningLine(int[] slots)
    {
        var board = SolverBoard.FromSlots(slots);
        SolveResult shortest = Loomfall.Solver.Solver.SolveShortest(board, BackgroundSolver.NodeLimit);
        return shortest.Outcome == SolveOutcome.Unknown ? Loomfall.Solver.Solver.Solve(board, BackgroundSolver.NodeLimit) : shortest;
    }

    private void OnWinningLine(SolveResult result)
    {
        if (!Playing || !CanPlay)
        {
            return;
        }

        WinningHintPending = false;
        LastWinningOutcome = result.Outcome;
        LastWinningMove = null;
        IsHinting = false;
        HideCaption();
        if (result.IsWinnable && result.Moves.Count > 0)
        {
            Move m = result.Moves[0];
            Card gap = rows[m.To / BoardIds.SlotsPerRow].Cards[m.To % BoardIds.SlotsPerRow];
            Card card = allCards[m.CardId];
            if (gap.IsGap && !card.IsGap)
            {
                LastWinningMove = m;
                HintActions.Clear();
                HintActions.Add(new HintAction(card, gap));
                IsHinting = true;
                HintSequencesShown += 1;
                ShowCaptionText(Service<LanguageManager>()?.GetString(WinningHintKey) ?? WinningHintKey);
                HintActions[0].Glide(() =>
                {
                    IsHinting = false;
                    HideCaption();
                });
                return;
            }
        }

        if (result.Outcome == SolveOutcome.NotWinnable)
        {
            // Said plainly, and the way out pointed at while the free reshuffle lasts.
            Service<PanelManager>()?.ShowMessage(Service<LanguageManager>()?.GetString(CannotWinKey) ?? CannotWinKey);
            if (Reshuffle is { HasFreeReshuffle: true } r)
            {
                r.PulseTip();
            }

            return;
        }

        // Beyond the node limit: the moves there are, as the hint always showed them.
        ShowEveryMove();
    }

    // One hint per gap that some card fits, rows 0 to 3, each row's gaps in their listed order.
    private void CollectHints(List<HintAction> into)
    {
        foreach (BoardRow h in rows)
        {
            foreach (Card gap in h.Gaps)
            {
                Card? c = FindCardFor(gap);
                if (c != null)
                {
                    into.Add(new HintAction(c, gap));
                }
            }
        }
    }

    private void ShowCaption(int index, int total)
    {
        LanguageManager? language = Service<LanguageManager>();
        ShowCaptionText(language != null ? language.Format(HintTextKey, index, total) : string.Empty);
    }

    private void ShowCaptionText(string text)
    {
        Text caption = Caption;
        caption.FontSize = 46f * MathF.Max(0.5f, GetBoardScale());
        caption.Content = text;
        caption.Node.Size = new Vector2(GetCardSize().X * 7.5f, caption.FontSize * 1.6f);
        caption.Node.LocalPosition = CaptionPosition(caption.Node.Size.Y);
        caption.Node.SetAsLastSibling();
        CaptionGroup.Alpha = 1f;
    }

    private void HideCaption()
    {
        if (hintCaption == null)
        {
            return;
        }

        hintCaptionGroup!.Alpha = 0f;
        hintCaption.Content = string.Empty;
    }

    // Just below the bottom row, centred under the board: above the board the status bar would cover it
    // in landscape, and the bars of either layout leave this band free.
    private Vector3 CaptionPosition(float height)
    {
        Vector3 left = SlotPosition(0, 0);
        Vector3 right = SlotPosition(0, BoardRow.SlotCount - 1);
        float y = left.Y - (GetCardSize().Y * 0.5f) - (height * 0.6f);
        return new Vector3((left.X + right.X) * 0.5f, y, 0f);
    }

    private void EnsureCaption()
    {
        if (hintCaption != null)
        {
            return;
        }

        Node n = Node.FindChild("HintText") ?? Node.CreateChild("HintText");
        hintCaptionGroup = n.GetComponent<CanvasGroup>() ?? n.AddComponent(new CanvasGroup());
        hintCaptionGroup.Alpha = 0f;
        hintCaptionGroup.BlocksRaycasts = false;
        hintCaptionGroup.Interactable = false;
        hintCaption = n.GetComponent<Text>() ?? n.AddComponent(new Text());
        hintCaption.RaycastTarget = false;
        hintCaption.Alignment = TextAlignment.Center;
        hintCaption.Color = Color4.White;
        hintCaption.Content = string.Empty;
    }
}
