/*
 * Plays a win figure on a layer of card images while the board's own cards are hidden. Awake finds
 * the images and anchor lists by name and prebuilds the eight shape figures, so it must run before
 * PlayFigure. PlayFigure picks a figure and hands over to PlayShapeFigure or to one of five
 * methods that compose theirs per play. Each dresses the images, swaps them in through Show and
 * starts a CompositeAnimation that ends in FinishFigure, which brings the board back and schedules
 * the caller's action. They share Scale, CardImages and the anchor lists, whose indices must line
 * up.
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


namespace Loomfall.Celebration;

/// <summary>
/// The celebration director, on the "CardAni" template: it hides the board's cards, dresses its 52 card images
/// with faces of the deal and plays one of twelve figures on them, then brings the board back and calls the
/// caller 0.2 s after the figure ends (or is completed early).
/// </summary>
public sealed class CelebrationDirector : Component
{
    /// <summary>Seconds between the end of a figure and the caller's completion action.</summary>
    public const float CompleteDelay = 0.2f;

    /// <summary>Layer units beyond the screen's edge at which the car starts and ends: more than half its length.</summary>
    public const float CarOffScreenMargin = 600f;

    /// <summary>How far, in layer units, the standing car dips on its springs.</summary>
    public const float CarBounce = 16f;

    /// <summary>Where a dressed image waits out of sight until its first tween moves it.</summary>
    public static readonly Vector3 OutOfSight = new(1000000f, 1000000f, 1000000f);

    /// <summary>
    /// The shape figures start empty and are replaced as a set by BuildShapeFigures, because their
    /// members hold the Scale of the moment they were built.
    /// </summary>
    public CompositeAnimation ButterflyFigure { get; set; } = new();
    public CompositeAnimation EiffelTowerFigure { get; set; } = new();
    public CompositeAnimation EiffelTowerLandscapeFigure { get; set; } = new();
    public CompositeAnimation BoatFigure { get; set; } = new();
    public CompositeAnimation MusicNoteFigure { get; set; } = new();
    public CompositeAnimation BananaFigure { get; set; } = new();
    public CompositeAnimation SnowflakeFigure { get; set; } = new();
    public CompositeAnimation DiamondFigure { get; set; } = new();
    /// <summary>
    /// These five stay null until first played; their Play methods compose a new figure each time,
    /// so they need no rebuild when the window changes.
    /// </summary>
    public CompositeAnimation? BallMoveFigure { get; set; }
    public CompositeAnimation? CircleTurnFigure { get; set; }
    public CompositeAnimation? WaveFigure { get; set; }
    public CompositeAnimation? FireworksFigure { get; set; }
    public CompositeAnimation? CarFigure { get; set; }

    public Node FigureLayer { get; set; } = null!;
    /// <summary>
    /// Order matters here: image i takes anchor i, and images 0-12, 13-25, 26-38 and 39-51 form the
    /// four groups of the path figures.
    /// </summary>
    public List<Image> CardImages { get; set; } = [];

    public List<Node> ButterflyAnchors { get; set; } = [];
    public List<Node> EiffelTowerAnchors { get; set; } = [];
    public List<Node> EiffelTowerLandscapeAnchors { get; set; } = [];
    public List<Node> BoatAnchors { get; set; } = [];
    public List<Node> MusicNoteAnchors { get; set; } = [];
    public List<Node> BananaAnchors { get; set; } = [];
    public List<Node> SnowflakeAnchors { get; set; } = [];
    public List<Node> DiamondAnchors { get; set; } = [];
    public List<Node> BallMoveAnchors { get; set; } = [];
    public List<Node> BallPath { get; set; } = [];
    public List<Node> LargeCirclePath { get; set; } = [];
    /// <summary>
    /// Index g holds the path for card group g, read from the template list whose name ends in that
    /// digit.
    /// </summary>
    public List<Node>[] SmallCirclePaths { get; set; } = [[], [], [], []];
    public List<Node>[] WavePaths { get; set; } = [[], [], [], []];
    public List<Node> FireworksAnchors { get; set; } = [];
    public List<Node> CarAnchors { get; set; } = [];

    /// <summary>Template units per screen pixel: the template is drawn for a smaller screen side of 1080.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>
    /// The smaller side the shape figures were last built for. SmallerSide never returns 0, so the
    /// initial 0 counts as "not built yet".
    /// </summary>
    private float builtForSide;

    /// <summary>
    /// The wander members of the current shape figures, kept so that a new Random can be handed to
    /// figures that are already built.
    /// </summary>
    private readonly List<RandomMoveAnimation> wanders = [];
    private Random random = Random.Shared;

    /// <summary>The draws of the figure, the faces and the wanders.</summary>
    public Random Random
    {
        get => random;
        set
        {
            // Prebuilt wanders hold their own reference to the source, so replacing only the field
            // would leave them drawing from the old one.
            random = value;
            foreach (RandomMoveAnimation w in wanders)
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
    public IReadOnlyList<Node> CardNodes => [.. CardImages.Select(i => i.Node)];

    public override void Awake()
    {
        Node? layer = Node.FindDeep(CelebrationNodeNames.Layer);
        if (layer == null)
        {
            // A missing layer is logged and replaced by an empty node, so the rest of Awake still
            // runs, with no card images found.
            Log.Error("CelebrationDirector: the template has no \"" + CelebrationNodeNames.Layer + "\"");
            FigureLayer = Node.CreateChild(CelebrationNodeNames.Layer);
        }
        else
        {
            FigureLayer = layer;
        }

        // Inactive images are included because the template may have them switched off at this
        // point; leaving them out would shift the image indices.
        CardImages = [.. FigureLayer.GetComponentsInChildren<Image>(includeInactive: true)];
        ButterflyAnchors = Anchors(CelebrationNodeNames.ButterflyPos);
        EiffelTowerAnchors = Anchors(CelebrationNodeNames.EiffelTowerPos);
        EiffelTowerLandscapeAnchors = Anchors(CelebrationNodeNames.EiffelTowerPosL);
        BoatAnchors = Anchors(CelebrationNodeNames.BoatPos);
        MusicNoteAnchors = Anchors(CelebrationNodeNames.MusicNotePos);
        BananaAnchors = Anchors(CelebrationNodeNames.BananaPos);
        SnowflakeAnchors = Anchors(CelebrationNodeNames.SnowflakePos);
        DiamondAnchors = Anchors(CelebrationNodeNames.DiamondPos);
        BallMoveAnchors = Anchors(CelebrationNodeNames.BallMovePos);
        BallPath = Anchors(CelebrationNodeNames.BallMovePath);
        LargeCirclePath = Anchors(CelebrationNodeNames.CircleTurnBigPath);
        FireworksAnchors = Anchors(CelebrationNodeNames.FireworksPos);
        CarAnchors = Anchors(CelebrationNodeNames.CarPos);
        for (int g = 0; g < 4; g++)
        {
            SmallCirclePaths[g] = Anchors(CelebrationNodeNames.CircleTurnSmallPath + g);
            WavePaths[g] = Anchors(CelebrationNodeNames.WavePath + g);
        }

        // The anchor lists must be filled by now, since the shape figures take their positions
        // from them while being built.
        FigureLayer.SetActive(false);
        BuildShapeFigures();
    }

    /// <summary>Chooses a figure (uniformly among the twelve, unless one is forced) and plays it.</summary>
    public Sequence PlayFigure(Action? onComplete, Action? onPlay)
    {
        // A desktop window may change its smaller side between wins; a phone's never does.
        if (SmallerSide() != builtForSide)
        {
            // This also renews Scale, which the fireworks and the car read when they are composed.
            BuildShapeFigures();
        }

        // Has its counterpart in FinishFigure's RestoreGaps, and runs before the dressing and Show
        // read the board's AllCards.
        Board?.TurnGapsIntoCards();
        // Next(12) yields 0 to 11, so the enum's values must cover that range. A forced figure
        // skips this draw, which shifts the later draws of a seeded source by one.
        var figure = ForcedFigure ?? (WinFigure)Random.Next(12);
        LastFigure = figure;
        // The Eiffel tower has two anchor sets: layout ids below Landscape take the first, the
        // others the landscape one. The car is the default arm, so it also receives any value not
        // listed.
        return figure switch
        {
            WinFigure.Butterfly => PlayShapeFigure(onComplete, onPlay, ButterflyAnchors, ButterflyFigure),
            WinFigure.EiffelTower => LayoutId() < LayoutIds.Landscape
                ? PlayShapeFigure(onComplete, onPlay, EiffelTowerAnchors, EiffelTowerFigure)
                : PlayShapeFigure(onComplete, onPlay, EiffelTowerLandscapeAnchors, EiffelTowerLandscapeFigure),
            WinFigure.Boat => PlayShapeFigure(onComplete, onPlay, BoatAnchors, BoatFigure),
            WinFigure.MusicNote => PlayShapeFigure(onComplete, onPlay, MusicNoteAnchors, MusicNoteFigure),
            WinFigure.Banana => PlayShapeFigure(onComplete, onPlay, BananaAnchors, BananaFigure),
            WinFigure.Snowflake => PlayShapeFigure(onComplete, onPlay, SnowflakeAnchors, SnowflakeFigure),
            WinFigure.Diamond => PlayShapeFigure(onComplete, onPlay, DiamondAnchors, DiamondFigure),
            WinFigure.BallMove => PlayBallMove(onComplete, onPlay),
            WinFigure.CircleTurn => PlayCircleTurn(onComplete, onPlay),
            WinFigure.Wave => PlayWave(onComplete, onPlay),
            WinFigure.Fireworks => PlayFireworks(onComplete, onPlay),
            _ => PlayCar(onComplete, onPlay),
        };
    }

    /// <summary>Plays a prepared figure on all 52 images.</summary>
    public Sequence PlayShapeFigure(Action? onComplete, Action? onPlay, IReadOnlyList<Node> anchors, BaseWinAnimation figure)
    {
        // Dressing comes before Show so that the images are already out of sight when the layer
        // becomes active; otherwise they would flash up where the last figure left them.
        DressCardImages(anchors);
        Show();
        return figure.Play(CardNodes, () => FinishFigure(onComplete, false), onPlay, this);
    }

    /// <summary>Dresses the 52 images with faces of the deal and the turn and size of their anchors, out of sight.</summary>
    public void DressCardImages(IReadOnlyList<Node> anchors)
    {
        Game? board = Board;
        List<Card> shuffled = board == null ? [] : ShuffledCopy(board.AllCards, false);
        ICardArt? art = Service<ICardArt>();
        // Without a data manager the faces are drawn in mode 0.
        int front = Service<DataManager>()?.FaceMode ?? 0;
        for (int i = 0; i < CardImages.Count; i++)
        {
            Image image = CardImages[i];
            // With no cards or no art service the images keep the sprites they have, and the
            // figure still plays.
            if (shuffled.Count > 0 && art != null)
            {
                // The modulo lets a smaller deal fill the images: with 40 cards, image 40 shows
                // the same face as image 0. With 52 cards each one appears once.
                Card c = shuffled[i % shuffled.Count];
                image.Sprite = art.GetCardFront(c.Suit, c.Number, front);
            }

            // Lists shorter than the images are allowed; an image past their end keeps its present
            // size and turn.
            if (i < anchors.Count)
            {
                image.Node.LocalScale = anchors[i].LocalScale;
                // The fireworks read this turn back through UpDirection to find where a spark
                // flies.
                image.Node.LocalEuler = anchors[i].LocalEuler;
            }

            image.Node.LocalPosition = OutOfSight;
        }
    }

    /// <summary>A shuffled copy of the cards (each swapped with one at a random index); with the flag they also go on top of the board's front layer.</summary>
    public List<Card> ShuffledCopy(IEnumerable<Card> cards, bool bringToFront)
    {
        // The swaps work on a copy, so the caller's collection keeps its order.
        List<Card> list = [.. cards];
        for (int i = 0; i < list.Count; i++)
        {
            // One draw per card from the shared source; j may equal i, which leaves the card where
            // it is.
            int j = Random.Next(list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }

        if (bringToFront && Board is Game board)
        {
            foreach (Card c in list)
            {
                c.Node.SetParent(board.CardLayer);
                // Each card in turn becomes the last sibling, so the layer ends up in list order
                // with the list's last card on top.
                c.Node.SetAsLastSibling();
            }
        }

        return list;
    }

    /// <summary>
    /// Looked up again at each use, so null simply means that no game is registered at that moment;
    /// callers check for it.
    /// </summary>
    private Game? Board => Service<Game>();

    /// <summary>
    /// Falls back to 1080 without a stage or with a side of zero, which keeps the division for
    /// Scale valid.
    /// </summary>
    private float SmallerSide()
    {
        Vector2 screen = Stage?.ScreenSize ?? new Vector2(CelebrationNodeNames.ReferenceSide);
        float side = MathF.Min(screen.X, screen.Y);
        return side > 0f ? side : CelebrationNodeNames.ReferenceSide;
    }

    /// <summary>
    /// The adaptive controller decides when there is one. Otherwise a screen wider than high is
    /// landscape, and a square screen or a missing stage counts as portrait.
    /// </summary>
    private int LayoutId() => Service<AdaptiveController>()?.LayoutId
        ?? (Stage is { } s && s.ScreenSize.X > s.ScreenSize.Y ? LayoutIds.Landscape : LayoutIds.Portrait);

    /// <summary>
    /// Returns the children of the named node in tree order, which becomes the anchor index. A
    /// missing list is logged and comes back empty, so Awake can carry on.
    /// </summary>
    private List<Node> Anchors(string name)
    {
        Node? listNode = Node.FindDeep(name);
        if (listNode == null)
        {
            Log.Error("CelebrationDirector: the template has no anchor list \"" + name + "\"");
            return [];
        }

        return [.. listNode.Children];
    }

    /// <summary>The eight shape figures, fixed for the screen's smaller side.</summary>
    private void BuildShapeFigures()
    {
        builtForSide = SmallerSide();
        // Must be set before the figures below, which take it as an argument. A side of 720 gives
        // 1.5: the node shrinks to two thirds and 720 pixels span 1080 layer units.
        Scale = CelebrationNodeNames.ReferenceSide / builtForSide;
        Node.LocalScale = new Vector3(1f / Scale, 1f / Scale, 1f);
        // At a side of 1080 this is 864, equal to the fixed extent of the butterfly and the boat;
        // at 720 it is 576.
        float wander = 0.8f * builtForSide;
        // Drops the wanders of the figures about to be replaced, so that the Random setter reaches
        // just the current ones.
        wanders.Clear();
        ButterflyFigure = Wander(ButterflyAnchors, false, new Vector2(864f), 0f);
        EiffelTowerFigure = Tower(EiffelTowerAnchors);
        EiffelTowerLandscapeFigure = Tower(EiffelTowerLandscapeAnchors);
        BoatFigure = Wander(BoatAnchors, true, new Vector2(864f), 0.05f);
        MusicNoteFigure = Wander(MusicNoteAnchors, false, new Vector2(wander), 0f);
        // Same course as Tower, but turning about the X axis instead of Y. CompositeAnimation
        // plays the three members one after another on the same cards.
        BananaFigure = new CompositeAnimation(
            new DownToCenterAnimation().Setting(BananaAnchors, 0.6f, Ease.Linear, true, 0.1f, Scale),
            new RotateXAnimation().Setting(BananaAnchors, 2.0f, Ease.Linear, 0.05f, true),
            new CenterToUpAnimation().Setting(BananaAnchors, 0.7f, Ease.Linear, 0.1f, true, Scale));
        SnowflakeFigure = Wander(SnowflakeAnchors, false, new Vector2(wander), 0f);
        DiamondFigure = Wander(DiamondAnchors, true, new Vector2(wander), 0.1f);
    }

    private CompositeAnimation Tower(List<Node> anchors) => new(
        new DownToCenterAnimation().Setting(anchors, 0.6f, Ease.Linear, true, 0.1f, Scale),
        new RotateYAnimation().Setting(anchors, 2.0f, Ease.Linear, 0.05f, true),
        new CenterToUpAnimation().Setting(anchors, 0.7f, Ease.Linear, 0.1f, true, Scale));

    /// <summary>In from around (or up from below, one by one), a wander, and out to around.</summary>
    private CompositeAnimation Wander(List<Node> anchors, bool fromBelow, Vector2 extent, float stagger)
    {
        // The stagger only takes effect when the cards come from below; the entry from around has
        // no such argument, so the 0 passed with it is unused.
        BaseWinAnimation first = fromBelow
            ? new DownToCenterAnimation().Setting(anchors, 0.6f, Ease.Linear, true, stagger, Scale)
            : new AroundToCenterAnimation().Setting(anchors, 0.6f, Ease.InOutQuart, Scale);
        var wander = new RandomMoveAnimation { Random = random }.Setting(anchors, 2.0f, Ease.Linear, extent, 4);
        wanders.Add(wander);
        return new CompositeAnimation(first, wander, new CenterToAroundAnimation().Setting(anchors, 0.7f, Ease.InOutQuart, Scale));
    }

    private Sequence PlayBallMove(Action? onComplete, Action? onPlay)
    {
        // Image i takes anchor i modulo the list's length. With 13 anchors, image 13 starts over
        // at anchor 0, in step with the groups of 13. An empty list gives a count of 0, so the
        // modulo is never evaluated.
        DressCardImages(Repeat(i => BallMoveAnchors[i % BallMoveAnchors.Count], BallMoveAnchors.Count * 4));
        Show();
        BallMoveFigure = new CompositeAnimation();
        // One member per card group: CompositeAnimation refuses to play when the numbers of
        // members and card sets differ.
        for (int g = 0; g < 4; g++)
        {
            BallMoveFigure.Add(new MoveAnimation().Setting(BallMoveAnchors, BallPath, 3.0f, Ease.InSine));
        }

        // The step of 0.3 starts the four groups at 0, 0.3, 0.6 and 0.9 seconds.
        return BallMoveFigure.Play(0.3f, () => FinishFigure(onComplete, false), onPlay, this, Groups());
    }

    private Sequence PlayCircleTurn(Action? onComplete, Action? onPlay)
    {
        // All images share the turn and size of the large circle's first point, so that path needs
        // at least one node.
        DressCardImages(Repeat(_ => LargeCirclePath[0], CelebrationNodeNames.CardCount));
        Show();
        IReadOnlyList<Node> nodes = CardNodes;
        IReadOnlyList<IReadOnlyList<Node>> groups = Groups();
        CircleTurnFigure = new CompositeAnimation();
        var sets = new List<IReadOnlyList<Node>>();
        var delays = new List<float>();
        // Keeps member, card set and start time at the same index, which is how
        // CompositeAnimation.Play matches them.
        void Add(BaseWinAnimation figure, IReadOnlyList<Node> set, float at)
        {
            CircleTurnFigure.Add(figure);
            sets.Add(set);
            delays.Add(at);
        }

        // First act: the whole pack runs the large circle. The small circles follow at 2.0 s, one
        // per group.
        Add(new DelayPathAnimation().Setting(LargeCirclePath, 1.2f, 0.6f, Ease.Linear, 1), nodes, 0f);
        for (int g = 0; g < 4; g++)
        {
            Add(new DelayPathAnimation().Setting(SmallCirclePaths[g], 1.2f, 0.6f, Ease.Linear, 1), groups[g], 2.0f);
        }

        for (int m = 0; m < nodes.Count; m++)
        {
            // The first spins ripple through the pack over 0.6 s: card 26 starts at 0.3 s. The
            // second ones ripple inside each group in steps of 0.05 s: card 12 starts at 2.6 s,
            // card 13 at 2.0 s again.
            Add(Spin(), [nodes[m]], m * 0.6f / 52f);
            Add(Spin(), [nodes[m]], 2.0f + (m % 13 * 0.6f / 12f));
        }

        for (int g = 0; g < 4; g++)
        {
            // Bridges the two acts: from 1.3 s each group travels from the large circle's first
            // point to that of its own small circle. The start time places it between them,
            // although it is added last.
            Vector3[] link = [LargeCirclePath[0].LocalPosition, SmallCirclePaths[g][0].LocalPosition];
            Add(new DelayPathAnimation().Setting(link, 0.6f, 0.3f, Ease.Linear, 1), groups[g], 1.3f);
        }

        return CircleTurnFigure.Play(delays, () => FinishFigure(onComplete, false), onPlay, this, sets);
    }

    /// <summary>
    /// One full turn about Z. Each call makes a new instance, as every spin is a separate member
    /// with its own card and start time.
    /// </summary>
    private static RotateAnimation Spin() => new RotateAnimation().Setting(new Vector3(0f, 0f, -360f), 0.6f, Ease.Linear);

    private Sequence PlayWave(Action? onComplete, Action? onPlay)
    {
        // Integer division picks the group's path: images 0-12 use path 0, images 39-51 path 3.
        // Each path needs a first node to take turn and size from.
        DressCardImages(Repeat(i => WavePaths[i / CelebrationNodeNames.GroupSize][0], CelebrationNodeNames.CardCount));
        Show();
        WaveFigure = new CompositeAnimation();
        for (int g = 0; g < 4; g++)
        {
            WaveFigure.Add(new DelayPathAnimation().Setting(WavePaths[g], 4.0f, 1.0f, Ease.Linear, 1));
        }

        // A step of 0 starts all four groups together.
        return WaveFigure.Play(0f, () => FinishFigure(onComplete, false), onPlay, this, Groups());
    }

    private Sequence PlayFireworks(Action? onComplete, Action? onPlay)
    {
        // Each group of 13 gets the same anchors: the first dresses the rocket, the next twelve
        // the sparks. The list therefore needs at least 13 nodes.
        DressCardImages(Repeat(i => FireworksAnchors[i % CelebrationNodeNames.GroupSize], CelebrationNodeNames.CardCount));
        Show();
        // The screen in the layer's units: in pixels the bursts would stray off a screen whose smaller side is not 1080.
        Vector2 screen = (Stage?.ScreenSize ?? Vector2.Zero) * Scale;
        float s = MathF.Min(screen.X, screen.Y);
        float h = screen.Y;
        IReadOnlyList<Node> nodes = CardNodes;
        FireworksFigure = new CompositeAnimation();
        var sets = new List<IReadOnlyList<Node>>();
        var delays = new List<float>();
        for (int j = 0; j < 4; j++)
        {
            // The interval is drawn anew for each burst and multiplied by j, so the first starts
            // at 0 and the gaps vary: 0.8 for burst 1 and 0.6 for burst 2 give starts of 0.8 and
            // 1.2 s. The range still keeps the bursts in order.
            float r = Uniform(0.6f, 0.8f);
            float u = Uniform(-0.3f, 0.3f);
            float v = Uniform(0f, 0.25f);
            // With s = 1080 a burst lies at most 324 units to either side of the centre and up to
            // 270 above it.
            var burst = new Vector3(u * s, v * s, 0f);
            float t = j * r;
            Node rocket = nodes[13 * j];
            // The rocket starts one full screen height beneath its burst, which puts it below the
            // bottom edge.
            var rise = new Vector3(burst.X, burst.Y - h, 0f);
            FireworksFigure.Add(new MoveAnimation().Setting([rise], [rise, burst], 0.8f, Ease.Linear));
            sets.Add([rocket]);
            delays.Add(t);
            // The rocket vanishes almost at once when its 0.8 s climb ends, the moment its sparks
            // set out.
            FireworksFigure.Add(new FadeAnimation().Setting(0f, 0.001f, Ease.Linear));
            sets.Add([rocket]);
            delays.Add(t + 0.8f);
            for (int l = 0; l < 12; l++)
            {
                Node spark = nodes[(13 * j) + 1 + l];
                // Relies on the turn given by DressCardImages above; each spark flies 100 units
                // along its own up direction.
                Vector3 d = UpDirection(spark);
                FireworksFigure.Add(new MoveAnimation().Setting([burst + (100f * d)], [burst, burst + (100f * d)], 0.4f, Ease.Linear));
                sets.Add([spark]);
                delays.Add(t + 0.8f);
                FireworksFigure.Add(new FadeAnimation().Setting(0f, 0.4f, Ease.Linear));
                sets.Add([spark]);
                // The fade begins once the spark's 0.4 s flight is over.
                delays.Add(t + 1.2f);
            }
        }

        // Passing true makes FinishFigure restore the colours, or the faded images would carry
        // over into the next figure.
        return FireworksFigure.Play(delays, () => FinishFigure(onComplete, true), onPlay, this, sets);
    }

    /// <summary>
    /// The car drives in from beyond the left edge, slowing to a stop in the middle, rocks twice on its springs
    /// and drives off beyond the right edge, gathering speed.
    /// </summary>
    private Sequence PlayCar(Action? onComplete, Action? onPlay)
    {
        DressCardImages(CarAnchors);
        Show();

        // The screen's width in the layer's units, so the car starts and ends out of sight in any window.
        float width = (Stage?.ScreenSize.X ?? CelebrationNodeNames.ReferenceSide) * Scale;
        // At a width of 1080 units this is 540 + 600 = 1140 to the right of the resting place.
        var away = new Vector3((width / 2f) + CarOffScreenMargin, 0f, 0f);
        Vector3[] rest = [.. CarAnchors.Select(a => a.LocalPosition)];
        // Starting at rest minus away, the first move's shift by away ends exactly at rest, where
        // the rocking takes over.
        Vector3[] before = [.. rest.Select(p => p - away)];
        Vector3 dip = new(0f, -CarBounce, 0f);
        // The easings join up: the car slows to a standstill, dips by 16 and then by 9.6 units,
        // and leaves from a standstill.
        CarFigure = new CompositeAnimation(
            new MoveAnimation().Setting(before, [Vector3.Zero, away], 1.0f, Ease.OutCubic),
            new MoveAnimation().Setting(rest, [Vector3.Zero, dip, Vector3.Zero, dip * 0.6f, Vector3.Zero], 1.4f, Ease.InOutSine),
            new MoveAnimation().Setting(rest, [Vector3.Zero, away], 0.9f, Ease.InCubic));
        return CarFigure.Play(CardNodes, () => FinishFigure(onComplete, false), onPlay, this);
    }

    /// <summary>The node's "up" direction in its parent's frame.</summary>
    public static Vector3 UpDirection(Node node)
    {
        // System.Numerics multiplies row vectors, so the leftmost matrix acts first: Z, then X,
        // then Y. A Z turn of 90 degrees takes up (0, 1, 0) to (-1, 0, 0).
        const float deg = MathF.PI / 180f;
        Vector3 e = node.LocalEuler;
        Matrix4x4 r = Matrix4x4.CreateRotationZ(e.Z * deg) * Matrix4x4.CreateRotationX(e.X * deg) * Matrix4x4.CreateRotationY(e.Y * deg);
        Vector3 up = Vector3.TransformNormal(Vector3.UnitY, r);
        // The comparison is also false for NaN, so unusable angles yield plain up instead of
        // spreading NaN into the tween targets.
        return up.LengthSquared() > 1e-12f ? Vector3.Normalize(up) : Vector3.UnitY;
    }

    private float Uniform(float min, float max) => min + ((max - min) * (float)Random.NextDouble());

    /// <summary>
    /// Expands a rule from image index to anchor into the list DressCardImages expects; a count of
    /// 0 gives an empty list without calling the rule.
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

    /// <summary>
    /// Cuts CardNodes into four runs of 13; group 2 holds nodes 26-38. With fewer images the later
    /// groups come out short or empty instead of throwing.
    /// </summary>
    private IReadOnlyList<IReadOnlyList<Node>> Groups()
    {
        IReadOnlyList<Node> nodes = CardNodes;
        var groups = new IReadOnlyList<Node>[4];
        for (int g = 0; g < 4; g++)
        {
            groups[g] = [.. nodes.Skip(g * CelebrationNodeNames.GroupSize).Take(CelebrationNodeNames.GroupSize)];
        }

        return groups;
    }

    /// <summary>The images come out, the board's cards go.</summary>
    private void Show()
    {
        // FinishFigure switches off both this node and the layer, so both have to be switched on
        // again.
        Node.SetActive(true);
        FigureLayer.SetActive(true);
        if (Board is Game board)
        {
            foreach (Card c in board.AllCards)
            {
                c.Node.SetActive(false);
            }
        }
    }

    /// <summary>The end of every figure, also when the caller completes it early: the board comes back, then the caller goes on.</summary>
    private void FinishFigure(Action? onComplete, bool resetColours)
    {
        if (onComplete != null)
        {
            // The action is scheduled, not called here, so the board is back before the caller
            // goes on. The tween engine provides the same 0.2 s when there is no delay manager.
            if (Service<DelayManager>() is DelayManager delays)
            {
                delays.DelayCallbackCore(CompleteDelay, onComplete, 1, false, []);
            }
            else if (Stage != null)
            {
                Stage.GetService<TweenEngine>()!.Sequence().AppendInterval(CompleteDelay).OnComplete(onComplete);
            }
        }

        FigureLayer.SetActive(false);

        // Between celebrations nothing of the template is live on the layer.
        Node.SetActive(false);
        Game? board = Board;
        // Comes before AllCards is read below, so the cards switched on are those of the restored
        // board.
        board?.RestoreGaps();
        if (resetColours)
        {
            foreach (Image image in CardImages)
            {
                image.Color = Color4.White;
            }
        }

        if (board != null)
        {
            foreach (Card c in board.AllCards)
            {
                // Activates each card without regard to whether it was active before Show.
                c.Node.SetActive(true);
            }
        }
    }
}
