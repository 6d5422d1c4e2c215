using System.Numerics;
using Loomfall.Engine.Input;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;
using Loomfall.Engine.Ui;
using Loomfall.Flow;
using Loomfall.Layout;
using Loomfall.Store;
using Loomfall.Ui;


namespace Loomfall.Board;

/// <summary>
/// One of the 28 cards of the board (24 playing cards and 4 gaps): its identity, its face, the row that
/// holds it, its animations, and the touches it turns into controller commands.
/// </summary>
public sealed class Card : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>Suit of a gap card.</summary>
    public const int GapSuit = 4;

    /// <summary>The colour of a locked or immovable card.</summary>
    public static readonly Color4 Gray = new(0.62f, 0.62f, 0.62f, 1f);

    private IDisposable? layoutListener;
    private Tweener<Vector3>? moveTween;
    private Tweener<Vector3>? pulseTween;
    private Vector3? pendingPlace;
    private Vector3 flightTarget;
    private int placements;
    private Game game = null!;

    public int Id { get; set; }
    public int SuitValue { get; set; } = 1;
    public BoardRow? Row { get; set; }

    private int number;
    private bool isFaceUp;
    private bool isDragging;
    private bool isPressed;
    private Vector3 pressPosition;

    /// <summary>The stage's times (the defaults when none is registered).</summary>
    public GameTimings Timings => Service<GameTimings>() ?? GameTimings.Default;

    public float FlipTime => Timings.CardFlipTime;

    public float MoveTime => Timings.CardMoveTime;

    public float RotateTime => Timings.CardRotateTime;

    public Image Image { get; private set; } = null!;

    public Sequence FlipTween { get; private set; } = null!;

    public Sequence RotateTween { get; private set; } = null!;

    public Sequence JumpRotateTween { get; private set; } = null!;

    public Sequence JumpLiftTween { get; private set; } = null!;

    public Sequence FinishSpinTween { get; private set; } = null!;

    public Sequence FinishFlipTween { get; private set; } = null!;

    public Sequence FadeTween { get; private set; } = null!;

    public int Suit { get => SuitValue; set => SuitValue = value; }

    public int Number { get => number; set => number = value; }

    public bool IsFaceUp { get => isFaceUp; set => isFaceUp = value; }

    public bool IsDragging => isDragging;

    public bool IsPressed => isPressed;

    public bool IsGap => SuitValue == GapSuit;

    /// <summary>In a row, movable there, and pressed during play.</summary>
    public bool CanMove => Row != null && Row.IsMovable(this) && isPressed;

    public override void Awake()
    {
        Image = Node.GetComponent<Image>() ?? Node.AddComponent(new Image());
    }

    public override void OnDestroy() => layoutListener?.Dispose();

    /// <summary>Sets the identity (rank from the id, suit 1, face down) and builds the animations.</summary>
    public void Init(int cardId)
    {
        game = Service<Game>() ?? Node.GetComponentInParent<Game>() ?? throw new InvalidOperationException("a card needs the board");
        Id = cardId;
        number = cardId % 6;
        SuitValue = 1;
        isFaceUp = false;
        BuildTweens();
        layoutListener?.Dispose();
        layoutListener = Service<AdaptiveController>()?.AddListener(OnLayoutChange, 99);
    }

    /// <summary>Suit from the id for the two difficulties; any other value leaves the suit.</summary>
    public void AssignSuit(int difficulty)
    {
        if (difficulty is not (0 or 1))
        {
            return;
        }

        SuitValue = (Id / 6) switch
        {
            0 => 3,
            1 => 0,
            2 => 2,
            3 => 1,
            _ => GapSuit,
        };
    }

    public int GetNumber() => number;

    public int GetId() => Id;

    /// <summary>The other card is exactly one rank higher.</summary>
    public bool IsOneRankBelow(Card other) => other.number - number == 1;

    public bool IsSameSuit(Card other) => SuitValue == other.SuitValue;

    public List<Card> ToCards() => Row != null ? Row.GetRunFrom(this) : [this];

    public Vector3 GetLocalPosition() => Node.LocalPosition with { Z = 0f };

    /// <summary>Where the card stands once what moves it now is done: a fading gap's next place, a flight's end, else where it is.</summary>
    public Vector3 Destination() =>
        (pendingPlace ?? (moveTween is { IsPlaying: true } ? flightTarget : Node.LocalPosition)) with { Z = 0f };

    /// <summary>(column in its row, row index); (0, 0) outside the rows.</summary>
    public Vector2 GetGridPosition()
    {
        if (Row == null)
        {
            return Vector2.Zero;
        }

        int row = game.IndexOfRow(Row);
        int col = Row.IndexOf(this);
        return row < 0 || col < 0 ? Vector2.Zero : new Vector2(col, row);
    }

    public void UpdateCardFrontSprite()
    {
        if (isFaceUp)
        {
            Image.Sprite = FaceSprite();
        }
    }

    public void UpdateCardBackSprite()
    {
        if (!isFaceUp)
        {
            Image.Sprite = BackSprite();
        }
    }

    /// <summary>A gap's announcement picture for <paramref name="rank"/>, faded in.</summary>
    public void ShowGapAnnouncement(int rank)
    {
        FadeTween.Restart();
        Image.Sprite = GapSprite(rank);
    }

    /// <summary>The suit this gap's picture shows beside its rank; −1 for the four suits.</summary>
    public int ShownGapSuit { get; private set; } = -1;

    /// <summary>
    /// With the gap-suit option on, the suit of the card left of this gap when the gap takes its successor
    /// (rank <paramref name="n"/> 1..5); −1 otherwise: a first slot takes any suit, and nothing fits after a gap or a 6.
    /// </summary>
    public int WantedSuit(int n)
    {
        if (!IsGap || n is < 1 or > 5 || Row == null || Service<DataManager>() is not { SettingGapSuit: true })
        {
            return -1;
        }

        int col = Row.IndexOf(this);
        return col > 0 && Row.Cards[col - 1] is { IsGap: false } left ? left.SuitValue : -1;
    }

    /// <summary>A gap's picture announcing <paramref name="n"/>: with the suit it wants where the option gives one.</summary>
    internal Sprite? GapSprite(int n)
    {
        int wanted = WantedSuit(n);
        Sprite? picture = wanted >= 0 ? game.Art?.GetGapFront(n, wanted) : null;
        ShownGapSuit = picture != null ? wanted : -1;
        return picture ?? game.Art?.GetCardFront(GapSuit, n, Service<DataManager>()!.FaceMode);
    }

    public void SetColorGray(bool gray) => Image.Color = gray ? Gray : Color4.White;

    public void FadeToGray()
    {
        Image.Color = Color4.White;
        Service<DelayManager>()!.DelayCallback(RotateTime * 2f, () => Image.ColorTo(Gray, RotateTime * 1.4f * 7f));
    }

    public void RefreshSize() => Node.Size = game.CardSize;

    /// <summary>Under the board's card container, drawn on top.</summary>
    public void MoveToCardLayer()
    {
        if (Node.Parent != game.CardLayer)
        {
            Node.SetParent(game.CardLayer);
        }

        Node.SetAsLastSibling();
    }

    public void SetRaycastTarget(bool enabled) => Image.RaycastTarget = enabled;

    public void Flip(bool animate)
    {
        if (animate)
        {
            FlipTween.Restart();
            return;
        }

        Image.Sprite = isFaceUp ? FaceSprite() : BackSprite();
    }

    /// <summary>Glides to <paramref name="pos"/>; the card the current action moves also pulses.</summary>
    public void MoveTo(Vector3 pos, float time, Action? callback = null)
    {
        // A flight still under way, or a jump, would carry the card off again from its next frame on.
        StopMoving();
        if (time <= 0f)
        {
            Node.LocalPosition = pos;
            callback?.Invoke();
            return;
        }

        moveTween = Node.MoveTo(pos, time).SetTag("MOVE");
        flightTarget = pos;
        if (callback != null)
        {
            moveTween.OnComplete(callback);
        }

        if (game.MovingCard == this)
        {
            // A second move of the same card (both rows of a move within one row are laid out) restarts the
            // pulse from scale 1; a pulse started mid-way would remember the larger scale as its end.
            pulseTween?.Kill();
            Node.LocalScale = Vector3.One;
            pulseTween = Node.ScaleTo(1.4f, time * 0.5f).SetLoops(2, LoopType.Yoyo).SetTag("doscale");
            Service<DelayManager>()!.DelayCallback(time, () =>
            {
                pulseTween?.Kill();
                pulseTween = null;
                Node.LocalScale = Vector3.One;
            });
        }
    }

    /// <summary>
    /// Ends what would move the card away from where it is sent next: a flight under way, and a jump pointing at a
    /// gap (an offset added on top of its position, which finishing after the card is placed would leave it off its slot).
    /// </summary>
    private void StopMoving()
    {
        moveTween?.Kill();
        moveTween = null;
        placements++;
        pendingPlace = null;
        if (JumpLiftTween is { IsPlaying: true })
        {
            JumpLiftTween.Rewind();
        }
    }

    /// <summary>Fades in place: hidden at once, moved behind its siblings half a move later, then fading back in.</summary>
    public void FadeTo(Vector3 pos, float time, Action? callback = null)
    {
        // A gap dealt back while its flight off the board is still under way (a reshuffle whose timer fell due in
        // a long frame) would be carried off again after it was placed and stay there, undrawn and taking no drop.
        StopMoving();
        if (time > 0f)
        {
            FadeTween.Restart();
            int placement = ++placements;
            pendingPlace = pos;
            Service<DelayManager>()!.DelayCallback(MoveTime * 0.5f, () =>
            {
                // Sent elsewhere meanwhile (an undo right after the move), the later placement holds.
                if (Node != null && !Node.IsDestroyed && placement == placements)
                {
                    pendingPlace = null;
                    Node.SetAsFirstSibling();
                    Node.LocalPosition = pos;
                }
            });
            return;
        }

        Node.LocalPosition = pos;
        callback?.Invoke();
    }

    /// <summary>The shake of a tapped card with nowhere to go; the cards that could fill a gap of its rank jump.</summary>
    public void Rotate()
    {
        var gaps = new List<Card>();
        foreach (BoardRow row in game.Rows)
        {
            foreach (Card w in row.Gaps)
            {
                if (w.number == number)
                {
                    gaps.Add(w);
                }
            }
        }

        var jump = new List<Card>();
        foreach (Card c in game.AllCards)
        {
            if (c.number != number)
            {
                continue;
            }

            foreach (Card g in gaps)
            {
                BoardRow? row = g.Row;
                int col = row?.IndexOf(g) ?? -1;
                if (row != null && col > 0 && row.Cards[col - 1].SuitValue == c.SuitValue)
                {
                    jump.Add(c);
                }
            }
        }

        foreach (Card c in jump)
        {
            // A card on its way to a slot does not jump: its flight sets where it is each frame and its landing would
            // swallow the jump's rise, leaving the fall to carry it below its slot.
            if (c.moveTween is { IsPlaying: true })
            {
                continue;
            }

            c.Node.SetAsLastSibling();
            c.JumpRotateTween.Restart();
            c.JumpLiftTween.Restart();
        }

        Node.SetAsLastSibling();
        RotateTween.Restart();
    }

    /// <summary>The end-of-row flourish.</summary>
    public void PlayFinishFlourish()
    {
        if (game.FinishWithSpin)
        {
            FinishSpinTween.Restart();
        }
        else
        {
            FinishFlipTween.Restart();
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        game.WasTouched = true;
        if (game.CanPlay)
        {
            isPressed = true;
            pressPosition = new Vector3(eventData.Position, 0f);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!game.CanPlay || !game.FlipFinished || !CanMove)
        {
            return;
        }

        if (!isDragging)
        {
            var p = new Vector3(eventData.Position, 0f);
            Vector3 d = p - pressPosition;
            float threshold = Node.Size.X / 5f;
            float len = d.Length();
            if (len <= threshold)
            {
                return;
            }

            // The pointer holds the card now: a flight still under way (a relayout's) would carry it off under the
            // pointer, and on after a drop that leaves it where it was let go.
            StopMoving();
            isDragging = true;
            MoveToCardLayer();
            Service<PanelManager>()?.RestrictTouchesTo(this);

            // Only the part beyond the threshold moves the card, so it does not jump when the drag starts.
            Node.LocalPosition += d / len * (len - threshold);
            return;
        }

        Node.LocalPosition += new Vector3(eventData.Delta, 0f);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        bool wasDrag = isDragging;
        isDragging = false;
        isPressed = false;
        if (game.CanPlay && game.FlipFinished)
        {
            GameController? controller = Service<GameController>();
            if (wasDrag)
            {
                controller?.Drop(this);
                Service<PanelManager>()?.RestrictTouchesTo(null);
            }
            else
            {
                controller?.Tap(this);
            }
        }
        else if (wasDrag)
        {
            Service<PanelManager>()?.RestrictTouchesTo(null);
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
    }

    /// <summary>When the application pauses mid-drag the card is let go as if released.</summary>
    public void ReleaseOnPause()
    {
        if (isPressed || isDragging)
        {
            OnPointerUp(Service<InputSystem>()!.Pointer);
        }
    }

    internal void ResetForDeal(Vector3 parked)
    {
        Row = null;
        number = Id % 6;
        isFaceUp = false;
        isDragging = false;
        isPressed = false;
        moveTween?.Kill();
        moveTween = null;
        pulseTween?.Kill();
        pulseTween = null;
        Image.KillTweens();
        Node.LocalEuler = Vector3.Zero;
        Node.LocalScale = Vector3.One;
        Image.Color = Color4.White;
        Flip(false);
        if (Node.Parent != game.CardLayer)
        {
            Node.SetParent(game.CardLayer);
        }

        Node.LocalPosition = parked;
        Node.SetActive(true);
    }

    private Sprite? FaceSprite() => IsGap ? GapSprite(number) : game.Art?.GetCardFront(SuitValue, number, Service<DataManager>()!.FaceMode);

    private Sprite? BackSprite() => game.Art?.GetCardBack(Service<DataManager>()!.SettingCardBack);

    private void OnLayoutChange(int layout, float scale)
    {
        Vector2 size = game.CardSize;
        if (IsGap)
        {
            size = new Vector2(size.X * (layout < 2 ? 1.6f : 1.1f), size.Y * 1.1f);
        }

        Node.Size = size;
    }

    private void BuildTweens()
    {
        TweenEngine tweens = TweenEngine.For(Node);
        float flipTime = FlipTime;
        float rotateTime = RotateTime;
        float moveTime = MoveTime;

        FlipTween?.Kill();
        FlipTween = tweens.Sequence().SetTag("CARD").SetAutoKill(false).Paused();
        FlipTween.Append(Node.ScaleXTo(0f, flipTime * 0.5f))
            .AppendCallback(() => Image.Sprite = isFaceUp ? FaceSprite() : BackSprite())
            .Append(Node.ScaleXTo(1f, flipTime * 0.5f))
            .AppendCallback(() =>
            {
                game.EnableReshuffle();
                game.FlipFinished = true;
            });

        RotateTween?.Kill();
        RotateTween = tweens.Sequence().SetAutoKill(false).Paused();
        RotateTween.Append(Node.RotateTo(20f, rotateTime * 0.5f))
            .Append(Node.RotateTo(-20f, rotateTime))
            .Append(Node.RotateTo(0f, rotateTime * 0.5f));

        JumpRotateTween?.Kill();
        JumpRotateTween = tweens.Sequence().SetTag("jumptween").SetAutoKill(false).Paused();
        JumpRotateTween.AppendCallback(() => Node.SetAsLastSibling())
            .Append(Node.RotateTo(20f, rotateTime * 3f))
            .Append(Node.RotateTo(-20f, rotateTime * 3f))
            .Append(Node.RotateTo(0f, rotateTime * 2f));

        float cardHeight = game.CardSize.Y;
        JumpLiftTween?.Kill();
        JumpLiftTween = tweens.Sequence().SetTag("jumptween2").SetAutoKill(false).Paused();
        JumpLiftTween.Append(Node.BlendMoveBy(new Vector3(0f, cardHeight * 0.5f, 0f), rotateTime * 4f))
            .Append(Node.BlendMoveBy(new Vector3(0f, -cardHeight * 0.5f, 0f), rotateTime * 4f));

        const float finish = 1.5f;
        FinishSpinTween?.Kill();
        FinishSpinTween = tweens.Sequence().SetTag("finshrotatetween").SetAutoKill(false).Paused();
        FinishSpinTween.Append(Node.RotateTo(0f, 0f))
            .AppendCallback(() =>
            {
                Image.Color = Color4.White;
                game.CanUndo = false;
                Image.ColorTo(Gray, rotateTime * finish * 2.5f).SetEase(Ease.InCubic);
            })
            .Append(Node.RotateBy(new Vector3(0f, 0f, -360f), rotateTime * 2.5f * finish).SetEase(Ease.Linear))
            .Append(Node.RotateTo(0f, rotateTime))
            .AppendCallback(() =>
            {
                Image.Color = Gray;
                game.CanUndo = true;
            });

        FinishFlipTween?.Kill();
        FinishFlipTween = tweens.Sequence().SetTag("finshfliptween").SetAutoKill(false).Paused();
        FinishFlipTween.AppendCallback(() =>
            {
                Image.Color = Color4.White;
                game.CanUndo = false;
                Image.ColorTo(Gray, rotateTime * finish * 2.5f).SetEase(Ease.Linear);
            })
            .Append(Node.RotateBy(new Vector3(0f, 360f, 0f), rotateTime * finish * 3f).SetEase(Ease.Linear))
            .AppendCallback(() =>
            {
                Node.LocalEuler = Node.LocalEuler with { Y = 0f };
                Image.Color = Gray;
                game.CanUndo = true;
            });

        FadeTween?.Kill();
        FadeTween = tweens.Sequence().SetTag("CARD").SetAutoKill(false).Paused();
        FadeTween.Append(Image.FadeTo(0f, 0f))
            .AppendInterval(moveTime * 0.5f)
            .Append(Image.FadeTo(1f, moveTime * 2f));
    }
}
