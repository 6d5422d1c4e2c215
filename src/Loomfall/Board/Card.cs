using System.Numerics;
using Loomfall.Engine.Input;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;
using Loomfall.Engine.Ui;
using Loomfall.Flow;
using Loomfall.Layout;
using Loomfall.Store;
using Loomfall.Ui;

#pragma warning disable IDE1006, CA1708, CA1051 // the game's established member names, members differing only in case, public fields (docs/architecture.md)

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
    private Game game = null!;

    public int id;
    public int suit = 1;
    public GameHeap? gh;

    private int number;
    private bool isFront;
    private bool isDrag;
    private bool touch;
    private Vector3 touchPos;

    /// <summary>The stage's times (the defaults when none is registered).</summary>
    public GameTimings Timings => Service<GameTimings>() ?? GameTimings.Default;

    public float flipTime => Timings.CardFlipTime;

    public float moveTime => Timings.CardMoveTime;

    public float rotateTime => Timings.CardRotateTime;

    public Image image { get; private set; } = null!;

    public Sequence flipTween { get; private set; } = null!;

    public Sequence rotateTween { get; private set; } = null!;

    public Sequence jumpTween { get; private set; } = null!;

    public Sequence jumpTween2 { get; private set; } = null!;

    public Sequence finshRotateTween { get; private set; } = null!;

    public Sequence finshFlipTween { get; private set; } = null!;

    public Sequence fadeTween { get; private set; } = null!;

    public int Suit { get => suit; set => suit = value; }

    public int Number { get => number; set => number = value; }

    public bool Front { get => isFront; set => isFront = value; }

    public bool IsDrag => isDrag;

    public bool Touch => touch;

    public bool IsGap => suit == GapSuit;

    /// <summary>In a row, movable there, and pressed during play.</summary>
    public bool IsCanMove => gh != null && gh.IsCanMove(this) && touch;

    public override void Awake()
    {
        image = Node.GetComponent<Image>() ?? Node.AddComponent(new Image());
    }

    public override void OnDestroy() => layoutListener?.Dispose();

    /// <summary>Sets the identity (rank from the id, suit 1, face down) and builds the animations.</summary>
    public void Init(int cardId)
    {
        game = Service<Game>() ?? Node.GetComponentInParent<Game>() ?? throw new InvalidOperationException("a card needs the board");
        id = cardId;
        number = cardId % 6;
        suit = 1;
        isFront = false;
        BuildTweens();
        layoutListener?.Dispose();
        layoutListener = Service<AdaptiveController>()?.AddLinser(OnLayoutChange, 99);
    }

    /// <summary>Suit from the id for the two difficulties; any other value leaves the suit.</summary>
    public void Set(int difficulty)
    {
        if (difficulty is not (0 or 1))
        {
            return;
        }

        suit = (id / 6) switch
        {
            0 => 3,
            1 => 0,
            2 => 2,
            3 => 1,
            _ => GapSuit,
        };
    }

    public int GetNumber() => number;

    public int GetId() => id;

    /// <summary>The other card is exactly one rank higher.</summary>
    public bool IsNameberFrontIt(Card it) => it.number - number == 1;

    public bool IsSameSuit(Card other) => suit == other.suit;

    public List<Card> ToCards() => gh != null ? gh.GetCards(this) : [this];

    public Vector3 localPos() => Node.LocalPosition with { Z = 0f };

    /// <summary>(column in its row, row index); (0, 0) outside the rows.</summary>
    public Vector2 localindex()
    {
        if (gh == null)
        {
            return Vector2.Zero;
        }

        int row = game.GetGameHeapIndex(gh);
        int col = gh.GetIndex(this);
        return row < 0 || col < 0 ? Vector2.Zero : new Vector2(col, row);
    }

    public void UpdateCardFrontSprite()
    {
        if (isFront)
        {
            image.Sprite = FaceSprite();
        }
    }

    public void UpdateCardBackSprite()
    {
        if (!isFront)
        {
            image.Sprite = BackSprite();
        }
    }

    /// <summary>A gap's announcement picture for <paramref name="zyjnumber"/>, faded in.</summary>
    public void ZYJUpdateCardFrontSprite(int zyjnumber)
    {
        fadeTween.Restart();
        image.Sprite = GapSprite(zyjnumber);
    }

    /// <summary>The suit this gap's picture shows beside its rank; −1 for the four suits.</summary>
    public int ShownGapSuit { get; private set; } = -1;

    /// <summary>
    /// With the gap-suit option on, the suit of the card left of this gap when the gap takes its successor
    /// (rank <paramref name="n"/> 1..5); −1 otherwise: a first slot takes any suit, and nothing fits after a gap or a 6.
    /// </summary>
    public int WantedSuit(int n)
    {
        if (!IsGap || n is < 1 or > 5 || gh == null || Service<DataManager>() is not { SettingGapSuit: true })
        {
            return -1;
        }

        int col = gh.GetIndex(this);
        return col > 0 && gh.HeapAllCard[col - 1] is { IsGap: false } left ? left.suit : -1;
    }

    /// <summary>A gap's picture announcing <paramref name="n"/>: with the suit it wants where the option gives one.</summary>
    internal Sprite? GapSprite(int n)
    {
        int wanted = WantedSuit(n);
        Sprite? picture = wanted >= 0 ? game.Art?.GetGapFront(n, wanted) : null;
        ShownGapSuit = picture != null ? wanted : -1;
        return picture ?? game.Art?.GetCardFront(GapSuit, n, Service<DataManager>()!.FaceMode);
    }

    public void SetColorGray(bool b) => image.Color = b ? Gray : Color4.White;

    public void SetColorGrayStep()
    {
        image.Color = Color4.White;
        Service<DelayManager>()!.DelayCallBack(rotateTime * 2f, () => image.ColorTo(Gray, rotateTime * 1.4f * 7f));
    }

    public void freshsize() => Node.Size = game.CardSize;

    /// <summary>Under the board's card container, drawn on top.</summary>
    public void SetParentToGF()
    {
        if (Node.Parent != game.GameFront)
        {
            Node.SetParent(game.GameFront);
        }

        Node.SetAsLastSibling();
    }

    public void SetRaycastTarget(bool b) => image.RaycastTarget = b;

    public void FilpAni(bool ani)
    {
        if (ani)
        {
            flipTween.Restart();
            return;
        }

        image.Sprite = isFront ? FaceSprite() : BackSprite();
    }

    /// <summary>Glides to <paramref name="pos"/>; the card the current action moves also pulses.</summary>
    public void MoveTo(Vector3 pos, float time, Action? callback = null)
    {
        if (time <= 0f)
        {
            Node.LocalPosition = pos;
            callback?.Invoke();
            return;
        }

        moveTween?.Kill();
        moveTween = Node.MoveTo(pos, time).SetTag("MOVE");
        if (callback != null)
        {
            moveTween.OnComplete(callback);
        }

        if (game.thisMoveCard == this)
        {
            // A second move of the same card (both rows of a move within one row are laid out) restarts the
            // pulse from scale 1; a pulse started mid-way would remember the larger scale as its end.
            pulseTween?.Kill();
            Node.LocalScale = Vector3.One;
            pulseTween = Node.ScaleTo(1.4f, time * 0.5f).SetLoops(2, LoopType.Yoyo).SetTag("doscale");
            Service<DelayManager>()!.DelayCallBack(time, () =>
            {
                pulseTween?.Kill();
                pulseTween = null;
                Node.LocalScale = Vector3.One;
            });
        }
    }

    /// <summary>Fades in place: hidden at once, moved behind its siblings half a move later, then fading back in.</summary>
    public void FadeTo(Vector3 pos, float time, Action? callback = null)
    {
        if (time > 0f)
        {
            fadeTween.Restart();
            Service<DelayManager>()!.DelayCallBack(moveTime * 0.5f, () =>
            {
                if (Node != null && !Node.IsDestroyed)
                {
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
        foreach (GameHeap row in game.GHS)
        {
            foreach (Card w in row.WaitMove)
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
                GameHeap? row = g.gh;
                int col = row?.GetIndex(g) ?? -1;
                if (row != null && col > 0 && row.HeapAllCard[col - 1].suit == c.suit)
                {
                    jump.Add(c);
                }
            }
        }

        foreach (Card c in jump)
        {
            c.Node.SetAsLastSibling();
            c.jumpTween.Restart();
            c.jumpTween2.Restart();
        }

        Node.SetAsLastSibling();
        rotateTween.Restart();
    }

    /// <summary>The end-of-row flourish.</summary>
    public void finshRotate()
    {
        if (game.flipType)
        {
            finshRotateTween.Restart();
        }
        else
        {
            finshFlipTween.Restart();
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        game.isonclick = true;
        if (game.CanPlay)
        {
            touch = true;
            touchPos = new Vector3(eventData.Position, 0f);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!game.CanPlay || !game.flipover || !IsCanMove)
        {
            return;
        }

        if (!isDrag)
        {
            var p = new Vector3(eventData.Position, 0f);
            Vector3 d = p - touchPos;
            float threshold = Node.Size.X / 5f;
            float len = d.Length();
            if (len <= threshold)
            {
                return;
            }

            isDrag = true;
            SetParentToGF();
            Service<UIManager>()?.SetGraphicRaycaster(this);

            // Only the part beyond the threshold moves the card, so it does not jump when the drag starts.
            Node.LocalPosition += d / len * (len - threshold);
            return;
        }

        Node.LocalPosition += new Vector3(eventData.Delta, 0f);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        bool wasDrag = isDrag;
        isDrag = false;
        touch = false;
        if (game.CanPlay && game.flipover)
        {
            GameController? gc = Service<GameController>();
            if (wasDrag)
            {
                gc?.PushRound(this);
                Service<UIManager>()?.SetGraphicRaycaster(null);
            }
            else
            {
                gc?.PushAll(this);
            }
        }
        else if (wasDrag)
        {
            Service<UIManager>()?.SetGraphicRaycaster(null);
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
    }

    /// <summary>When the application pauses mid-drag the card is let go as if released.</summary>
    public void ReleaseOnPause()
    {
        if (touch || isDrag)
        {
            OnPointerUp(Service<InputSystem>()!.Pointer);
        }
    }

    internal void ResetForDeal(Vector3 parked)
    {
        gh = null;
        number = id % 6;
        isFront = false;
        isDrag = false;
        touch = false;
        moveTween?.Kill();
        moveTween = null;
        pulseTween?.Kill();
        pulseTween = null;
        image.KillTweens();
        Node.LocalEuler = Vector3.Zero;
        Node.LocalScale = Vector3.One;
        image.Color = Color4.White;
        FilpAni(false);
        if (Node.Parent != game.GameFront)
        {
            Node.SetParent(game.GameFront);
        }

        Node.LocalPosition = parked;
        Node.SetActive(true);
    }

    private Sprite? FaceSprite() => IsGap ? GapSprite(number) : game.Art?.GetCardFront(suit, number, Service<DataManager>()!.FaceMode);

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
        TweenEngine e = TweenEngine.For(Node);
        float ft = flipTime;
        float rt = rotateTime;
        float mt = moveTime;

        flipTween?.Kill();
        flipTween = e.Sequence().SetTag("CARD").SetAutoKill(false).Paused();
        flipTween.Append(Node.ScaleXTo(0f, ft * 0.5f))
            .AppendCallback(() => image.Sprite = isFront ? FaceSprite() : BackSprite())
            .Append(Node.ScaleXTo(1f, ft * 0.5f))
            .AppendCallback(() =>
            {
                game.RecoverRandom();
                game.flipover = true;
            });

        rotateTween?.Kill();
        rotateTween = e.Sequence().SetAutoKill(false).Paused();
        rotateTween.Append(Node.RotateTo(20f, rt * 0.5f))
            .Append(Node.RotateTo(-20f, rt))
            .Append(Node.RotateTo(0f, rt * 0.5f));

        jumpTween?.Kill();
        jumpTween = e.Sequence().SetTag("jumptween").SetAutoKill(false).Paused();
        jumpTween.AppendCallback(() => Node.SetAsLastSibling())
            .Append(Node.RotateTo(20f, rt * 3f))
            .Append(Node.RotateTo(-20f, rt * 3f))
            .Append(Node.RotateTo(0f, rt * 2f));

        float h = game.CardSize.Y;
        jumpTween2?.Kill();
        jumpTween2 = e.Sequence().SetTag("jumptween2").SetAutoKill(false).Paused();
        jumpTween2.Append(Node.BlendMoveBy(new Vector3(0f, h * 0.5f, 0f), rt * 4f))
            .Append(Node.BlendMoveBy(new Vector3(0f, -h * 0.5f, 0f), rt * 4f));

        const float finish = 1.5f;
        finshRotateTween?.Kill();
        finshRotateTween = e.Sequence().SetTag("finshrotatetween").SetAutoKill(false).Paused();
        finshRotateTween.Append(Node.RotateTo(0f, 0f))
            .AppendCallback(() =>
            {
                image.Color = Color4.White;
                game.canundo = false;
                image.ColorTo(Gray, rt * finish * 2.5f).SetEase(Ease.InCubic);
            })
            .Append(Node.RotateBy(new Vector3(0f, 0f, -360f), rt * 2.5f * finish).SetEase(Ease.Linear))
            .Append(Node.RotateTo(0f, rt))
            .AppendCallback(() =>
            {
                image.Color = Gray;
                game.canundo = true;
            });

        finshFlipTween?.Kill();
        finshFlipTween = e.Sequence().SetTag("finshfliptween").SetAutoKill(false).Paused();
        finshFlipTween.AppendCallback(() =>
            {
                image.Color = Color4.White;
                game.canundo = false;
                image.ColorTo(Gray, rt * finish * 2.5f).SetEase(Ease.Linear);
            })
            .Append(Node.RotateBy(new Vector3(0f, 360f, 0f), rt * finish * 3f).SetEase(Ease.Linear))
            .AppendCallback(() =>
            {
                Node.LocalEuler = Node.LocalEuler with { Y = 0f };
                image.Color = Gray;
                game.canundo = true;
            });

        fadeTween?.Kill();
        fadeTween = e.Sequence().SetTag("CARD").SetAutoKill(false).Paused();
        fadeTween.Append(image.FadeTo(0f, 0f))
            .AppendInterval(mt * 0.5f)
            .Append(image.FadeTo(1f, mt * 2f));
    }
}
