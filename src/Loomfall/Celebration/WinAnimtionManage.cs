/*
 * Drives the whole celebration over one shared set of card images. Awake collects the images and
 * anchor lists and builds the shape figures; PlayAnition rebuilds those if the screen's smaller
 * side has changed, picks a figure and starts it. Each figure follows the same path:
 * SetAniCardSprite dresses the images, Show swaps them for the board's cards, the animation plays,
 * and Completed swaps them back and schedules the caller's action. The ball, circle, wave and
 * firework figures are put together anew at each play, while the car figure sets up its one loop
 * animation again.
 */
using System.Numerics;
using Loomfall.Board;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;
using Loomfall.Engine.Ui;
using Loomfall.Flow;
using Loomfall.Layout;
using Loomfall.Store;

#pragma warning disable CA1051 // the game's established public fields (docs/architecture.md)

namespace Loomfall.Celebration;

/// <summary>
/// The celebration director, on the "CardAni" template: it hides the board's cards, dresses its 52 card images
/// with faces of the deal and plays one of twelve figures on them, then brings the board back and calls the
/// caller 0.2 s after the figure ends (or is completed early).
/// </summary>
public sealed class WinAnimtionManage : Component
{
    /// <summary>Seconds between the end of a figure and the caller's completion action.</summary>
    public const float CompleteDelay = 0.2f;

    /// <summary>Where a dressed image waits out of sight until its first tween moves it.</summary>
    public static readonly Vector3 OutOfSight = new(1000000f, 1000000f, 1000000f);

    public LoopPathAnimation loopAni = new();
    /// <summary>
    /// This and the seven figures after it are replaced by BuildShapeFigures, so a reference kept
    /// elsewhere goes stale when the screen's smaller side changes.
    /// </summary>
    public CompositeAnimation butterflyAni = new();
    public CompositeAnimation eiffelTowerAni = new();
    public CompositeAnimation eiffelTowerAni_L = new();
    public CompositeAnimation boatAni = new();
    public CompositeAnimation MusicNoteAni = new();
    public CompositeAnimation BananaAni = new();
    public CompositeAnimation SnowflakeAni = new();
    public CompositeAnimation DiamondAni = new();
    /// <summary>
    /// These four stay null until their figure is first played, and each play replaces the object.
    /// </summary>
    public CompositeAnimation? BallMoveAni;
    public CompositeAnimation? CircleTurnAni;
    public CompositeAnimation? WaveAni;
    public CompositeAnimation? FireworksAni;

    public Node svgAni = null!;
    public List<Image> aniCard = [];

    public List<Node> ButterflyPos = [];
    public List<Node> EiffelTowerPos = [];
    public List<Node> EiffelTowerPos_L = [];
    public List<Node> BoatPos = [];
    public List<Node> MusicNotePos = [];
    public List<Node> BananaPos = [];
    public List<Node> SnowflakePos = [];
    public List<Node> DiamondPos = [];
    public List<Node> BallMovePos = [];
    public List<Node> BallMovePath = [];
    public List<Node> CircleTurnBigPath = [];
    public List<Node>[] CircleTurnSmallPath = [[], [], [], []];
    public List<Node>[] WavePath = [[], [], [], []];
    public List<Node> FireworksPos = [];
    public List<Node> CarPath = [];

    /// <summary>Template units per screen pixel: the template is drawn for a smaller screen side of 1080.</summary>
    public float scale = 1f;

    /// <summary>
    /// The smaller side that scale and the shape figures were last built for. It is 0 before the
    /// first build, a value SmallerSide does not return.
    /// </summary>
    private float builtForSide;

    /// <summary>
    /// The wander stages inside the current shape figures, kept so that the Random setter can reach
    /// them.
    /// </summary>
    private readonly List<RanomMoveAnimation> wanders = [];
    private Random random = Random.Shared;

    /// <summary>The draws of the figure, the faces and the wanders.</summary>
    public Random Random
    {
        get => random;
        set
        {
            // Each wander was handed its source when it was built, so a new one has to be passed
            // on or the wanders would go on drawing from the old one.
            random = value;
            foreach (RanomMoveAnimation w in wanders)
            {
                w.Random = value;
            }
        }
    }

    /// <summary>A figure to play every time instead of drawing one (a developer's switch; null draws).</summary>
    public WinFigure? ForcedFigure { get; set; }

    /// <summary>The figure played last.</summary>
    public WinFigure? LastFigure { get; private set; }

    /// <summary>The card images' nodes, in tree order.</summary>
    public IReadOnlyList<Node> CardNodes => [.. aniCard.Select(i => i.Node)];

    public override void Awake()
    {
        Node? layer = Node.FindDeep(CardAniNames.Layer);
        if (layer == null)
        {
            // A missing layer is logged and replaced by an empty child, so svgAni is never null
            // after Awake and the image list is merely empty.
            Log.Error("WinAnimtionManage: the template has no \"" + CardAniNames.Layer + "\"");
            svgAni = Node.CreateChild(CardAniNames.Layer);
        }
        else
        {
            svgAni = layer;
        }

        // Inactive images are included because the template may hold them hidden; their order here
        // decides which group of 13 an image belongs to.
        aniCard = [.. svgAni.GetComponentsInChildren<Image>(includeInactive: true)];
        ButterflyPos = Anchors(CardAniNames.ButterflyPos);
        EiffelTowerPos = Anchors(CardAniNames.EiffelTowerPos);
        EiffelTowerPos_L = Anchors(CardAniNames.EiffelTowerPosL);
        BoatPos = Anchors(CardAniNames.BoatPos);
        MusicNotePos = Anchors(CardAniNames.MusicNotePos);
        BananaPos = Anchors(CardAniNames.BananaPos);
        SnowflakePos = Anchors(CardAniNames.SnowflakePos);
        DiamondPos = Anchors(CardAniNames.DiamondPos);
        BallMovePos = Anchors(CardAniNames.BallMovePos);
        BallMovePath = Anchors(CardAniNames.BallMovePath);
        CircleTurnBigPath = Anchors(CardAniNames.CircleTurnBigPath);
        FireworksPos = Anchors(CardAniNames.FireworksPos);
        CarPath = Anchors(CardAniNames.CarPath);
        // The number added to the name is the group's index, so list g is the path of the images
        // that Groups returns at g.
        for (int g = 0; g < 4; g++)
        {
            CircleTurnSmallPath[g] = Anchors(CardAniNames.CircleTurnSmallPath + g);
            WavePath[g] = Anchors(CardAniNames.WavePath + g);
        }

        svgAni.SetActive(false);
        // Must follow the Anchors calls: the figures are built from the lists as they stand now,
        // and each call above assigns a new list.
        BuildShapeFigures();
    }

    /// <summary>Chooses a figure (uniformly among the twelve, unless one is forced) and plays it.</summary>
    public Sequence PlayAnition(Action? onComplete, Action? onPlay)
    {
        // A desktop window may change its smaller side between wins; a phone's never does.
        if (SmallerSide() != builtForSide)
        {
            BuildShapeFigures();
        }

        // Paired with setAllToUncommon in Completed.
        Board?.setAllToCommon();
        // Next(12) gives 0 to 11, and the cast relies on the figures having those values. A value
        // that no arm names plays the car.
        var k = ForcedFigure ?? (WinFigure)Random.Next(12);
        LastFigure = k;
        return k switch
        {
            WinFigure.Butterfly => PlaySvgAni(onComplete, onPlay, ButterflyPos, butterflyAni),
            WinFigure.EiffelTower => LayoutId() < LayoutIds.Landscape
                ? PlaySvgAni(onComplete, onPlay, EiffelTowerPos, eiffelTowerAni)
                : PlaySvgAni(onComplete, onPlay, EiffelTowerPos_L, eiffelTowerAni_L),
            WinFigure.Boat => PlaySvgAni(onComplete, onPlay, BoatPos, boatAni),
            WinFigure.MusicNote => PlaySvgAni(onComplete, onPlay, MusicNotePos, MusicNoteAni),
            WinFigure.Banana => PlaySvgAni(onComplete, onPlay, BananaPos, BananaAni),
            WinFigure.Snowflake => PlaySvgAni(onComplete, onPlay, SnowflakePos, SnowflakeAni),
            WinFigure.Diamond => PlaySvgAni(onComplete, onPlay, DiamondPos, DiamondAni),
            WinFigure.BallMove => PlayBallMove(onComplete, onPlay),
            WinFigure.CircleTurn => PlayCircleTurn(onComplete, onPlay),
            WinFigure.Wave => PlayWave(onComplete, onPlay),
            WinFigure.Fireworks => PlayFireworks(onComplete, onPlay),
            _ => PlayCar(onComplete, onPlay),
        };
    }

    /// <summary>Plays a prepared figure on all 52 images.</summary>
    public Sequence PlaySvgAni(Action? onComplete, Action? onPlay, IReadOnlyList<Node> transforms, BaseWinAnimation ani)
    {
        // Dressing comes before Show, so the images appear already out of sight and not where the
        // last figure left them. The anchors should be the list the figure was built from, since
        // they supply the scale and turn that go with its positions.
        SetAniCardSprite(transforms);
        Show();
        return ani.Play(CardNodes, () => Completed(onComplete, false), onPlay, this);
    }

    /// <summary>Dresses the 52 images with faces of the deal and the turn and size of their anchors, out of sight.</summary>
    public void SetAniCardSprite(IReadOnlyList<Node> transforms)
    {
        Game? board = Board;
        List<Card> shuffled = board == null ? [] : Range(board.AllCards, false);
        ICardArt? art = Service<ICardArt>();
        int front = Service<DataManager>()?.FaceMode ?? 0;
        for (int i = 0; i < aniCard.Count; i++)
        {
            Image image = aniCard[i];
            if (shuffled.Count > 0 && art != null)
            {
                // The modulo repeats faces when there are fewer cards than images; with 52 of
                // each, every image gets a different card of the list.
                Card c = shuffled[i % shuffled.Count];
                image.Sprite = art.GetCardFront(c.Suit, c.Number, front);
            }

            // Images beyond the last anchor keep the scale and turn they had from the previous
            // figure.
            if (i < transforms.Count)
            {
                image.Node.LocalScale = transforms[i].LocalScale;
                image.Node.LocalEuler = transforms[i].LocalEuler;
            }

            image.Node.LocalPosition = OutOfSight;
        }
    }

    /// <summary>A shuffled copy of the cards (each swapped with one at a random index); with the flag they also go on top of the board's front layer.</summary>
    public List<Card> Range(IEnumerable<Card> cards, bool isGameFront)
    {
        // Works on a copy, so the order of the board's own collection is untouched.
        List<Card> list = [.. cards];
        for (int i = 0; i < list.Count; i++)
        {
            int j = Random.Next(list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }

        if (isGameFront && Board is Game board)
        {
            foreach (Card c in list)
            {
                // Each card in turn becomes the last sibling, so the list's last card ends on top.
                c.Node.SetParent(board.GameFront);
                c.Node.SetAsLastSibling();
            }
        }

        return list;
    }

    private Game? Board => Service<Game>();

    private float SmallerSide()
    {
        Vector2 screen = Stage?.ScreenSize ?? new Vector2(CardAniNames.ReferenceSide);
        float side = MathF.Min(screen.X, screen.Y);
        // A missing stage or a side of 0 falls back to the reference side, which keeps the
        // division in BuildShapeFigures away from zero.
        return side > 0f ? side : CardAniNames.ReferenceSide;
    }

    /// <summary>
    /// The controller's layout wins when there is one. Otherwise only a screen wider than it is
    /// high counts as landscape; a square screen or no stage counts as portrait.
    /// </summary>
    private int LayoutId() => Service<AdaptiveController>()?.LayoutId
        ?? (Stage is { } s && s.ScreenSize.X > s.ScreenSize.Y ? LayoutIds.Landscape : LayoutIds.Portrait);

    /// <summary>
    /// Returns the children in tree order, which matters because anchors are matched to images by
    /// index. A missing list is logged and comes back empty, so Awake can carry on.
    /// </summary>
    private List<Node> Anchors(string name)
    {
        Node? list = Node.FindDeep(name);
        if (list == null)
        {
            Log.Error("WinAnimtionManage: the template has no anchor list \"" + name + "\"");
            return [];
        }

        return [.. list.Children];
    }

    /// <summary>The eight shape figures, fixed for the screen's smaller side.</summary>
    private void BuildShapeFigures()
    {
        builtForSide = SmallerSide();
        scale = CardAniNames.ReferenceSide / builtForSide;
        // The node shrinks by the inverse of scale, so template units fit the screen: a smaller
        // side of 540 against a reference of 1080 gives a scale of 2 and a node scale of 0.5.
        Node.LocalScale = new Vector3(1f / scale, 1f / scale, 1f);
        // At a side of 1080 this is 864, the fixed size that the butterfly and the boat use; at
        // 540 it is 432.
        float wander = 0.8f * builtForSide;
        // Cleared before the rebuild, otherwise the list would also hold the wanders of the
        // figures being replaced.
        wanders.Clear();
        butterflyAni = Wander(ButterflyPos, false, new Vector2(864f), 0f);
        eiffelTowerAni = Tower(EiffelTowerPos);
        eiffelTowerAni_L = Tower(EiffelTowerPos_L);
        boatAni = Wander(BoatPos, true, new Vector2(864f), 0.05f);
        MusicNoteAni = Wander(MusicNotePos, false, new Vector2(wander), 0f);
        // The same stages as Tower, but with RotateXAnimation in the middle.
        BananaAni = new CompositeAnimation(
            new DownToCenterAnimation().Setting(BananaPos, 0.6f, Ease.Linear, true, 0.1f, scale),
            new RotateXAnimation().Setting(BananaPos, 2.0f, Ease.Linear, 0.05f, true),
            new CenterToUpAnimation().Setting(BananaPos, 0.7f, Ease.Linear, 0.1f, true, scale));
        SnowflakeAni = Wander(SnowflakePos, false, new Vector2(wander), 0f);
        DiamondAni = Wander(DiamondPos, true, new Vector2(wander), 0.1f);
    }

    private CompositeAnimation Tower(List<Node> anchors) => new(
        new DownToCenterAnimation().Setting(anchors, 0.6f, Ease.Linear, true, 0.1f, scale),
        new RotateYAnimation().Setting(anchors, 2.0f, Ease.Linear, 0.05f, true),
        new CenterToUpAnimation().Setting(anchors, 0.7f, Ease.Linear, 0.1f, true, scale));

    /// <summary>In from around (or up from below, one by one), a wander, and out to around.</summary>
    private CompositeAnimation Wander(List<Node> anchors, bool fromBelow, Vector2 size, float stagger)
    {
        BaseWinAnimation first = fromBelow
            ? new DownToCenterAnimation().Setting(anchors, 0.6f, Ease.Linear, true, stagger, scale)
            : new AroundToCenterAnimation().Setting(anchors, 0.6f, Ease.InOutQuart, scale);
        var wander = new RanomMoveAnimation { Random = random }.Setting(anchors, 2.0f, Ease.Linear, size, 4);
        // Registered so that a later change of Random also reaches this stage.
        wanders.Add(wander);
        return new CompositeAnimation(first, wander, new CenterToAroundAnimation().Setting(anchors, 0.7f, Ease.InOutQuart, scale));
    }

    private Sequence PlayBallMove(Action? onComplete, Action? onPlay)
    {
        // The anchors are gone through four times, once per group: with 13 of them, images 0, 13,
        // 26 and 39 share the first. An empty list gives a count of 0, so the modulo is never
        // evaluated.
        SetAniCardSprite(Repeat(i => BallMovePos[i % BallMovePos.Count], BallMovePos.Count * 4));
        Show();
        BallMoveAni = new CompositeAnimation();
        for (int g = 0; g < 4; g++)
        {
            BallMoveAni.Add(new MoveAnimation().Setting(BallMovePos, BallMovePath, 3.0f, Ease.InSine));
        }

        return BallMoveAni.Play(0.3f, () => Completed(onComplete, false), onPlay, this, Groups());
    }

    private Sequence PlayCircleTurn(Action? onComplete, Action? onPlay)
    {
        SetAniCardSprite(Repeat(_ => CircleTurnBigPath[0], CardAniNames.CardCount));
        Show();
        IReadOnlyList<Node> nodes = CardNodes;
        IReadOnlyList<IReadOnlyList<Node>> groups = Groups();
        CircleTurnAni = new CompositeAnimation();
        var sets = new List<IReadOnlyList<Node>>();
        var delays = new List<float>();
        // Animations, image sets and start times are matched by index in Play, so this helper adds
        // to all three together to keep them in step.
        void Add(BaseWinAnimation ani, IReadOnlyList<Node> set, float at)
        {
            CircleTurnAni.Add(ani);
            sets.Add(set);
            delays.Add(at);
        }

        // All the images run the big path first. The order of adding is not the order in time: the
        // links added last start at 1.3, between this path at 0 and the small circles at 2.0.
        Add(new DelayPathAnimation().Setting(CircleTurnBigPath, 1.2f, 0.6f, Ease.Linear, 1), nodes, 0f);
        for (int g = 0; g < 4; g++)
        {
            Add(new DelayPathAnimation().Setting(CircleTurnSmallPath[g], 1.2f, 0.6f, Ease.Linear, 1), groups[g], 2.0f);
        }

        for (int m = 0; m < nodes.Count; m++)
        {
            // Spreads the first spins over 0.6 s to go with the big path's 0.6 s delay: image 26
            // starts at 26 * 0.6 / 52 = 0.3.
            Add(Spin(), [nodes[m]], m * 0.6f / 52f);
            // The second spin is spread within each group of 13 for the small circles: image 20 is
            // number 7 of its group and starts at 2.0 + 7 * 0.6 / 12 = 2.35, the last of a group
            // at 2.6.
            Add(Spin(), [nodes[m]], 2.0f + (m % 13 * 0.6f / 12f));
        }

        for (int g = 0; g < 4; g++)
        {
            // A straight link from the first point of the big path to the first point of the
            // group's small circle, so both lists need at least one anchor.
            Vector3[] link = [CircleTurnBigPath[0].LocalPosition, CircleTurnSmallPath[g][0].LocalPosition];
            Add(new DelayPathAnimation().Setting(link, 0.6f, 0.3f, Ease.Linear, 1), groups[g], 1.3f);
        }

        return CircleTurnAni.Play(delays, () => Completed(onComplete, false), onPlay, this, sets);
    }

    private static RoateAnimation Spin() => new RoateAnimation().Setting(new Vector3(0f, 0f, -360f), 0.6f, Ease.Linear);

    private Sequence PlayWave(Action? onComplete, Action? onPlay)
    {
        // Every image of a group is dressed from the first anchor of its group's path, so none of
        // the four paths may be empty, and i / GroupSize has to stay below 4.
        SetAniCardSprite(Repeat(i => WavePath[i / CardAniNames.GroupSize][0], CardAniNames.CardCount));
        Show();
        WaveAni = new CompositeAnimation();
        for (int g = 0; g < 4; g++)
        {
            WaveAni.Add(new DelayPathAnimation().Setting(WavePath[g], 4.0f, 1.0f, Ease.Linear, 1));
        }

        return WaveAni.Play(0f, () => Completed(onComplete, false), onPlay, this, Groups());
    }

    private Sequence PlayFireworks(Action? onComplete, Action? onPlay)
    {
        // The same anchors serve each group, so image 13 * j is always a rocket and the 12 after
        // it are its sparks. The turn copied here later gives each spark its direction, so this
        // has to come before the calls to Up.
        SetAniCardSprite(Repeat(i => FireworksPos[i % CardAniNames.GroupSize], CardAniNames.CardCount));
        Show();
        // The screen in the layer's units: in pixels the bursts would stray off a screen whose smaller side is not 1080.
        Vector2 screen = (Stage?.ScreenSize ?? Vector2.Zero) * scale;
        float s = MathF.Min(screen.X, screen.Y);
        float h = screen.Y;
        IReadOnlyList<Node> nodes = CardNodes;
        FireworksAni = new CompositeAnimation();
        var sets = new List<IReadOnlyList<Node>>();
        var delays = new List<float>();
        for (int j = 0; j < 4; j++)
        {
            float r = Uniform(0.6f, 0.8f);
            float u = Uniform(-0.3f, 0.3f);
            float v = Uniform(0f, 0.25f);
            // With a smaller side of 1080 in layer units, a burst lies within 324 to either side
            // of the centre and from 0 to 270 above it.
            var burst = new Vector3(u * s, v * s, 0f);
            // The factor is drawn afresh for each rocket, yet the order holds: the starts fall at
            // 0, 0.6 to 0.8, 1.2 to 1.6 and 1.8 to 2.4.
            float t = j * r;
            Node rocket = nodes[13 * j];
            // The rocket starts one full screen height straight below its burst: with a height of
            // 1920 and a burst at 200, it rises from -1720.
            var rise = new Vector3(burst.X, burst.Y - h, 0f);
            FireworksAni.Add(new MoveAnimation().Setting([rise], [rise, burst], 0.8f, Ease.Linear));
            sets.Add([rocket]);
            delays.Add(t);
            // The near-zero duration makes the rocket vanish at the moment it arrives, just as the
            // sparks start from the same point.
            FireworksAni.Add(new FadeAnimation().Setting(0f, 0.001f, Ease.Linear));
            sets.Add([rocket]);
            delays.Add(t + 0.8f);
            for (int l = 0; l < 12; l++)
            {
                Node spark = nodes[(13 * j) + 1 + l];
                // The direction in which the spark flies, read from the turn that its anchor gave
                // it.
                Vector3 d = Up(spark);
                FireworksAni.Add(new MoveAnimation().Setting([burst + (100f * d)], [burst, burst + (100f * d)], 0.4f, Ease.Linear));
                sets.Add([spark]);
                delays.Add(t + 0.8f);
                // Starts when the spark's 0.4 s flight of 100 units is over, so it fades while
                // standing at its end point.
                FireworksAni.Add(new FadeAnimation().Setting(0f, 0.4f, Ease.Linear));
                sets.Add([spark]);
                delays.Add(t + 1.2f);
            }
        }

        // Passes true because the fades leave the images transparent; without the colour reset in
        // Completed the next figure would play unseen.
        return FireworksAni.Play(delays, () => Completed(onComplete, true), onPlay, this, sets);
    }

    private Sequence PlayCar(Action? onComplete, Action? onPlay)
    {
        SetAniCardSprite(Repeat(_ => CarPath[0], CardAniNames.CardCount));
        Show();
        loopAni.Setting(CarPath, 5.0f, Ease.Linear, 1, 1f);
        IReadOnlyList<Node> nodes = CardNodes;
        // Turning waits for the play callback: after dressing, all the images share the OutOfSight
        // position, where PointAlongTrain finds no direction. The caller's own onPlay runs after
        // the images are turned.
        return loopAni.Play(nodes, () => Completed(onComplete, false), () =>
        {
            PointAlongTrain(nodes);
            onPlay?.Invoke();
        }, this);
    }

    /// <summary>Turns every image along the train: towards the image ahead of it (the last towards the first).</summary>
    public static void PointAlongTrain(IReadOnlyList<Node> nodes)
    {
        for (int i = 0; i < nodes.Count; i++)
        {
            Vector3 d = nodes[(i + 1) % nodes.Count].LocalPosition - nodes[i].LocalPosition;
            // Two images on the same spot have no direction, and normalizing a zero vector would
            // give NaN, so the image keeps its turn.
            if (d.LengthSquared() < 1e-12f)
            {
                continue;
            }

            // The angle away from straight up, from 0 to 180 and without a side. The clamp stops a
            // dot product that rounding takes just past 1 from turning into NaN.
            float a = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(d), Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;
            // Positive turns about Z go to the left, so a neighbour to the right needs a minus: d
            // = (1, 0) gives -90 and d = (-1, 0) gives 90.
            float s = d.X > 0f ? -1f : 1f;
            nodes[i].LocalEuler = new Vector3(0f, 0f, s * a);
        }
    }

    /// <summary>The node's "up" direction in its parent's frame.</summary>
    public static Vector3 Up(Node node)
    {
        const float deg = MathF.PI / 180f;
        Vector3 e = node.LocalEuler;
        // Row vectors are multiplied from the left here, so the Z turn applies first, then X, then
        // Y. A turn of (0, 0, 90) takes up to (-1, 0, 0).
        Matrix4x4 r = Matrix4x4.CreateRotationZ(e.Z * deg) * Matrix4x4.CreateRotationX(e.X * deg) * Matrix4x4.CreateRotationY(e.Y * deg);
        Vector3 up = Vector3.TransformNormal(Vector3.UnitY, r);
        return up.LengthSquared() > 1e-12f ? Vector3.Normalize(up) : Vector3.UnitY;
    }

    private float Uniform(float min, float max) => min + ((max - min) * (float)Random.NextDouble());

    /// <summary>
    /// Calls anchor once per index, so a count of 0 never touches the anchor lists.
    /// </summary>
    private static Node[] Repeat(Func<int, Node> anchor, int count)
    {
        var list = new Node[count];
        for (int i = 0; i < count; i++)
        {
            list[i] = anchor(i);
        }

        return list;
    }

    private IReadOnlyList<IReadOnlyList<Node>> Groups()
    {
        IReadOnlyList<Node> nodes = CardNodes;
        var groups = new IReadOnlyList<Node>[4];
        for (int g = 0; g < 4; g++)
        {
            // Skip and Take give a shorter or empty group when there are too few images, where
            // indexing would throw.
            groups[g] = [.. nodes.Skip(g * CardAniNames.GroupSize).Take(CardAniNames.GroupSize)];
        }

        return groups;
    }

    /// <summary>The images come out, the board's cards go.</summary>
    private void Show()
    {
        // Both nodes have to be switched on, since Completed switches both off.
        Node.SetActive(true);
        svgAni.SetActive(true);
        if (Board is Game board)
        {
            foreach (Card c in board.AllCards)
            {
                c.Node.SetActive(false);
            }
        }
    }

    /// <summary>The end of every figure, also when the caller completes it early: the board comes back, then the caller goes on.</summary>
    private void Completed(Action? onComplete, bool resetColours)
    {
        // The caller's action is only scheduled here. The restoring below runs at once, so the
        // board is already back when the action runs CompleteDelay later.
        if (onComplete != null)
        {
            if (Service<DelayManager>() is DelayManager delays)
            {
                delays._DelayCallBack(CompleteDelay, onComplete, 1, false, []);
            }
            else if (Stage != null)
            {
                Stage.GetService<TweenEngine>()!.Sequence().AppendInterval(CompleteDelay).OnComplete(onComplete);
            }
        }

        svgAni.SetActive(false);

        // Between celebrations nothing of the template is live on the layer.
        Node.SetActive(false);
        Game? board = Board;
        board?.setAllToUncommon();
        // Only the fireworks ask for this, as the figure that plays FadeAnimation on the images.
        if (resetColours)
        {
            foreach (Image image in aniCard)
            {
                image.Color = Color4.White;
            }
        }

        if (board != null)
        {
            // Undoes Show, which hid every card of the board.
            foreach (Card c in board.AllCards)
            {
                c.Node.SetActive(true);
            }
        }
    }
}
