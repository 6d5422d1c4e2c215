using System.Collections;
using System.Globalization;
using System.Numerics;
using Loomfall.Board;
using Loomfall.CoinsAndWand;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;
using Loomfall.Engine.Tweening;
using Loomfall.Engine.Ui;
using Loomfall.Flow;
using Loomfall.Flow.States;
using Loomfall.I18n;
using Loomfall.Store;
using Loomfall.Ui;


namespace Loomfall.Win;

/// <summary>
/// The result screen of a won game: time, moves, score and the best score before it, a new best marked with
/// a soft light sweeping over its letters, and the reward in coins — collected as it is, or ten times over after
/// a bonus break watched to its end. Closing it leads to the new-game menu (or back to the daily screen after
/// a daily game). While the reward is paid both buttons are off, and only the paying path closes the panel.
/// </summary>
public sealed class WinPanel : AnimatedPanel, IBackKeyPanel, IShowsCoinCounter
{
    public const string CloseButtonName = "closeButton";
    public const string VideoButtonName = "videoButton";
    public const string TipsButtonName = "TipsButton";
    public const string TwoDigits = "00";

    /// <summary>What the best-score label shows when no game of the difficulty was won before.</summary>
    public const string NoBestYet = "\u2014";

    /// <summary>The language key of the new-best label, split into its letters.</summary>
    public const string NewRecordKey = "新纪录";

    /// <summary>Where the buttons stand when both are shown.</summary>
    public const float ButtonX = 193.5f;

    /// <summary>Seconds before the paid coins' flight, and after it before the panel closes.</summary>
    public const float BeforeFlight = 0.5f;

    /// <summary>
    /// Seconds after the coins land before the panel closes: the counter counts up to them first and the figure
    /// stays a moment, so the player sees the reward arrive before the new-game menu comes.
    /// </summary>
    public const float AfterFlight = CounterPanel.CountUpTime + 0.4f;

    private readonly List<Tween> tweens = [];
    private readonly List<Node> letters = [];
    private readonly List<Vector3> letterRests = [];
    private readonly MirroredPlaces mirrored = new();
    private string? lettersOf;
    private TouchDismissedTip? tip;
    private Node? letterPrototype;
    private Node? tipsButton;

    /// <summary>Coins paid for a win, by the difficulty of the game won.</summary>
    public static IReadOnlyList<int> RewardCoins { get; } = [10, 20, 40];

    public IReadOnlyList<Node> Particles { get; private set; } = [];

    public Node? PointLight { get; private set; }

    public Node? SweepLight { get; private set; }

    public Node? NewRecord { get; private set; }

    /// <summary>The letters of the new-best label in reading order (made from the label's text in the current language).</summary>
    public IReadOnlyList<Node> NewRecordLetters => letters;

    public Text? RewardCountText { get; private set; }

    public Node? TenfoldLogo { get; private set; }

    public Button? CollectButton { get; private set; }

    public Button? VideoButton { get; private set; }

    public CanvasGroup? TipGroup { get; private set; }

    /// <summary>The unit of the new-best animation, in seconds (template "wordJumpDuration").</summary>
    public float LetterJumpDuration { get; set; } = 0.1f;

    public CoinCounterPanel? CoinCounter { get; private set; }

    public Text? TimeLabel { get; private set; }

    public Text? MoveLabel { get; private set; }

    public Text? ScoreLabel { get; private set; }

    public Text? HighScoreLabel { get; private set; }

    /// <summary>Glow behind the collect button (0) and behind the video button (1).</summary>
    public IReadOnlyList<Image?> ButtonGlows { get; private set; } = [];

    /// <summary>The best score of the difficulty before the game just won (the win state's record).</summary>
    public int HighScore { get; set; }

    /// <summary>Where the reward coins start their flight.</summary>
    public Node CoinOrigin { get; private set; } = null!;

    /// <summary>The video button was tapped during this showing.</summary>
    public bool IsVideoClicked { get; private set; }

    /// <summary>The bonus break started from here is over (watched or skipped).</summary>
    public bool IsVideoOver { get; private set; }

    /// <summary>The bonus break granted its reward.</summary>
    public bool IsVideoRewarded { get; private set; }

    /// <summary>The video button is offered in this showing.</summary>
    public bool VideoShown => VideoButton != null && VideoButton.Node.ActiveSelf;

    /// <summary>The reward of this win in coins (before any tenfold).</summary>
    public int Reward => AwardFor(Data?.GameDifficulty ?? 0);

    /// <summary>The reward of a win at <paramref name="difficulty"/>, in coins (before any tenfold).</summary>
    public static int AwardFor(int difficulty) => RewardCoins[Math.Clamp(difficulty, 0, RewardCoins.Count - 1)];

    public override PanelId Type => PanelId.Win;

    private DataManager? Data => Service<DataManager>();

    private bool ReadsRightToLeft => Service<TextDirection>()?.RightToLeft == true;

    private PanelManager? Manager => Service<PanelManager>();

    private IAdvertising? Ads => Service<IAdvertising>();

    /// <summary>The time shown for a game of <paramref name="seconds"/>: minutes, a colon and two-digit seconds (65 → 1:05).</summary>
    public static string TimeText(int seconds)
    {
        seconds = Math.Max(0, seconds);
        return (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString(TwoDigits, CultureInfo.InvariantCulture);
    }

    public override void Awake()
    {
        base.Awake();
        PointLight = Node.FindDeep("PointLight");
        SweepLight = Node.FindDeep("AdtiveLight");
        NewRecord = Node.FindDeep("go_newRecord");
        letterPrototype = NewRecord?.FindDeep("Letter");
        RewardCountText = TextOf("rawadCountText");
        TenfoldLogo = Node.FindDeep("X10Logo");
        CollectButton = Node.FindDeep(CloseButtonName)?.GetComponent<Button>();
        VideoButton = Node.FindDeep(VideoButtonName)?.GetComponent<Button>();
        TipGroup = Node.FindDeep("Tips")?.GetComponent<CanvasGroup>();
        tip = new TouchDismissedTip(this, TipGroup);
        tipsButton = Node.FindDeep(TipsButtonName);
        TimeLabel = TextOf("timeText");
        MoveLabel = TextOf("moveText");
        ScoreLabel = TextOf("socreText");
        HighScoreLabel = TextOf("hightScoreText");
        ButtonGlows = [Node.FindDeep("buttonLight0")?.GetComponent<Image>(), Node.FindDeep("buttonLight1")?.GetComponent<Image>()];
        CoinOrigin = Node.FindDeep("CoinOrigin") ?? Node;
        Node? particles = Node.FindDeep("Particles");
        Particles = particles == null ? [] : [.. particles.Children];
        foreach (Node p in Particles)
        {
            p.SetActive(false);
        }

        // What swaps sides in a right-to-left language: each row's label and figure, the reward's coin and
        // count (with the coins' starting point), the tip and its button, each button's icon and label.
        foreach (string row in (string[])["timeRow", "moveRow", "socreRow", "hightScoreRow", "Reward", CloseButtonName, VideoButtonName])
        {
            mirrored.AddChildren(Node.FindDeep(row));
        }

        mirrored.Add(CoinOrigin == Node ? null : CoinOrigin);
        mirrored.Add(tipsButton);
        mirrored.Add(TipGroup?.Node);
    }

    public override void Init() => CoinCounter = Manager?.GetPanel<PanelBase>(PanelId.CoinCounter) as CoinCounterPanel;

    public override void Open()
    {
        Game? game = Service<Game>();
        int seconds = game?.ElapsedSeconds ?? 0;
        int score = game?.Score ?? 0;
        if (Service<GameController>()?.GameStateMachine?.GetState<GameWinState>((uint)GameState.Win) is { LastOutcome: not null } win)
        {
            HighScore = win.PreviousHighScore;
        }

        SetText(TimeLabel, TimeText(seconds));
        SetText(MoveLabel, (game?.Moves ?? 0).ToString(CultureInfo.InvariantCulture));
        SetText(ScoreLabel, score.ToString(CultureInfo.InvariantCulture));
        // No best before this win: a dash, not a "0" that the new best would seem to beat.
        SetText(HighScoreLabel, HighScore > 0 ? HighScore.ToString(CultureInfo.InvariantCulture) : NoBestYet);
        SetText(RewardCountText, Reward.ToString(CultureInfo.InvariantCulture));
        mirrored.Apply(ReadsRightToLeft);
        StartAnimations(score);
        CoinCounter?.Open();
        base.Open();
        // The tip explains the video button, so it waits for the first panel that offers one.
        if (VideoShown && Data?.IsFirstWinPanelOpen == true && Service<FrameWait>() is FrameWait waits)
        {
            waits.After(1f, () =>
            {
                if (CollectButton is { Interactable: true } && Manager?.GetTop() == PanelId.Win)
                {
                    ShowTip();
                }
            });
        }
    }

    public override void Close()
    {
        if (VideoShown)
        {
            Data?.AdvanceVideoOffer(IsVideoOver);
        }

        StopAnimations();
        HideTip();
        CoinCounter?.Close();
        base.Close();
        if (!IsVideoClicked)
        {
            Ads?.ShowInterstitial();
        }

        PanelManager? ui = Manager;
        if (ui == null)
        {
            return;
        }

        if (Data?.Mode != DataManager.GameMode.Daily)
        {
            ui.Open(PanelId.NewGame);
        }
        else
        {
            ui.CloseAll();
            ui.Daily?.Show();
        }
    }

    public override void OnButtonClick(string buttonName)
    {
        switch (buttonName)
        {
            case CloseButtonName:
                OnCollectClick();
                return;
            case VideoButtonName:
                OnVideoClick();
                return;
            case TipsButtonName:
                ShowTip();
                return;
        }

        base.OnButtonClick(buttonName);
    }

    /// <summary>The back key continues as the collect button does.</summary>
    public void OnBackKey() => OnCollectClick();

    /// <summary>Decides the video button; the wins still needed count down on every opening, shown or not.</summary>
    public bool CanShowVideoButton()
    {
        DataManager? data = Data;
        if (data == null)
        {
            return false;
        }

        data.VideoOfferWinsNeeded -= 1;
        return data.VideoOfferWinsNeeded <= 0 && (Ads?.IsRewardedReady ?? false);
    }

    /// <summary>Collects the plain reward: one coin carries it into the counter, then the panel closes.</summary>
    public void OnCollectClick()
    {
        HideTip();
        if (CollectButton == null || !CollectButton.Interactable)
        {
            return;
        }

        StopGlows();
        SetButtons(false);
        float d = Fly(Reward, multiple: false);
        After(d + AfterFlight, () =>
        {
            CloseSelf();
            Ads?.ShowInterstitial();
        });
    }

    /// <summary>Offers the bonus break; watched to its end it pays ten times the reward, skipped the plain one.</summary>
    public void OnVideoClick()
    {
        HideTip();
        if (VideoButton == null || !VideoButton.Interactable)
        {
            return;
        }

        IsVideoClicked = true;
        StopGlows();
        SetButtons(false);
        IAdvertising? ads = Ads;
        if (ads == null)
        {
            IsVideoOver = true;
        }
        else
        {
            // The break reports one ending: a reward is also the end of the video.
            ads.ShowRewarded(
                () =>
                {
                    IsVideoRewarded = true;
                    IsVideoOver = true;
                },
                () => IsVideoOver = true);
        }

        StartCoroutine(WatchVideo());
    }

    /// <summary>The tip shows until the next press anywhere.</summary>
    public void ShowTip() => tip?.Show();

    public void HideTip() => tip?.Hide();

    private static void SetText(Text? t, string s)
    {
        if (t != null)
        {
            t.Content = s;
        }
    }

    private Text? TextOf(string name) => Node.FindDeep(name)?.GetComponent<Text>();

    private void StartAnimations(int score)
    {
        StopAnimations();
        TenfoldLogo?.SetActive(false);
        if (PointLight != null)
        {
            PointLight.LocalEuler = Vector3.Zero;
            tweens.Add(PointLight.RotateTo(-360f, 8f).SetEase(Ease.Linear).SetLoops(-1).SetPace(TweenPace.SlowLight));
        }

        bool newBest = HighScore < score;
        NewRecord?.SetActive(newBest);
        if (newBest)
        {
            BuildLetters();
            AnimateNewRecord();
        }

        bool video = CanShowVideoButton();

        // The collect button comes first in reading order: on the left, or on the right in a right-to-left language.
        float first = ReadsRightToLeft ? ButtonX : -ButtonX;
        if (video)
        {
            SetX(CollectButton, first);
            SetX(VideoButton, -first);
            VideoButton?.Node.SetActive(true);
        }
        else
        {
            SetX(CollectButton, 0f);
            VideoButton?.Node.SetActive(false);
        }

        tipsButton?.SetActive(video);
        SetX(ButtonGlows[0], video ? first : 0f);
        SetX(ButtonGlows[1], -first);
        Pulse(ButtonGlows[video ? 1 : 0]);
        ButtonGlows[video ? 0 : 1]?.Node.SetActive(false);
        SetButtons(true);
        IsVideoClicked = false;
        IsVideoOver = false;
        IsVideoRewarded = false;
        for (int i = 0; i < Particles.Count; i++)
        {
            Node p = Particles[i];
            p.SetActive(true);
            Twinkle(p, i);
        }
    }

    private void AnimateNewRecord()
    {
        // The light sweeps across the label and back to its start after a pause; the letters stay where they are
        // (a letter that moves while the light passes reads as a glitch, not as a flourish).
        float d = LetterJumpDuration;
        Sequence seq = TweenEngine.For(Node).Sequence();
        if (SweepLight != null)
        {
            Node light = SweepLight;
            seq.InsertCallback(0, () => light.LocalPosition = light.LocalPosition with { X = -540f });
            seq.Insert(0, light.MoveXTo(540f, 12f * d).SetEase(Ease.Linear));
        }

        seq.AppendInterval(24f * d);
        seq.SetLoops(-1);
        tweens.Add(seq);
    }

    /// <summary>The new-best label as one node per letter, laid side by side from the template's "Letter".</summary>
    private void BuildLetters()
    {
        if (letterPrototype == null || letterPrototype.GetComponent<Text>() is not Text proto)
        {
            return;
        }

        string label = Service<LanguageManager>()?.GetString(NewRecordKey) ?? string.Empty;
        if (label == lettersOf && letters.Count > 0)
        {
            return;
        }

        foreach (Node old in letters)
        {
            old.Destroy();
        }

        letters.Clear();
        letterRests.Clear();
        lettersOf = label;
        List<string> parts = Split(label);
        Node parent = letterPrototype.Parent!;
        var widths = new List<float>();
        foreach (string part in parts)
        {
            Node n = parent.CreateChild("Letter" + letters.Count.ToString(CultureInfo.InvariantCulture));
            Text t = n.AddComponent(new Text
            {
                Content = part,
                FontSize = proto.FontSize,
                Color = proto.Color,
                Bold = proto.Bold,
                Wrap = false,
                RaycastTarget = false,
            });
            float w = MathF.Max(t.PreferredWidth, proto.FontSize * 0.3f);
            n.Size = new Vector2(w + 2f, letterPrototype.Size.Y);
            widths.Add(w);
            letters.Add(n);
        }

        float total = widths.Sum();
        float x = -total / 2f;
        Vector3 at = letterPrototype.LocalPosition;
        for (int i = 0; i < letters.Count; i++)
        {
            Vector3 p = at with { X = at.X + x + (widths[i] / 2f) };
            letters[i].LocalPosition = p;
            letterRests.Add(p);
            x += widths[i];
        }

        // The light sweeps over the letters, drawn above them and only on them.
        if (SweepLight != null)
        {
            SweepLight.SetAsLastSibling();
            TextSheen sheen = SweepLight.GetComponent<TextSheen>() ?? SweepLight.AddComponent(new TextSheen());
            sheen.Cover(letters);
        }
    }

    /// <summary>Letters as the reader sees them; scripts whose letters join or run right to left stay whole.</summary>
    private static List<string> Split(string s)
    {
        if (s.Any(c => c is >= '\u0590' and <= '\u08FF' or >= '\u0900' and <= '\u0DFF' or >= '\u0E00' and <= '\u0E7F' or >= '\uFB1D' and <= '\uFEFF'))
        {
            return [s];
        }

        var parts = new List<string>();
        TextElementEnumerator e = StringInfo.GetTextElementEnumerator(s);
        while (e.MoveNext())
        {
            parts.Add(e.GetTextElement());
        }

        return parts;
    }

    private void StopAnimations()
    {
        foreach (Node p in Particles)
        {
            p.KillTweens();
            p.SetActive(false);
        }

        foreach (Tween t in tweens)
        {
            t.Kill();
        }

        tweens.Clear();
        for (int i = 0; i < letters.Count && i < letterRests.Count; i++)
        {
            letters[i].LocalPosition = letterRests[i];
        }
    }

    private void Pulse(Image? glow)
    {
        if (glow == null)
        {
            return;
        }

        // The glow keeps its template tint and breathes from full strength to nothing.
        glow.Node.SetActive(true);
        glow.Color = glow.Color with { A = 1f };
        tweens.Add(glow.FadeTo(0f, 1f).SetLoops(-1, LoopType.Yoyo).SetPace(TweenPace.SlowLight));
    }

    private void StopGlows()
    {
        foreach (Image? g in ButtonGlows)
        {
            if (g != null)
            {
                g.KillTweens();
                g.Node.SetActive(false);
            }
        }
    }

    private void Twinkle(Node p, int i)
    {
        Vector3 rest = Vector3.One;
        p.LocalScale = rest * 0.4f;
        Sequence s = TweenEngine.For(p).Sequence();
        s.AppendInterval(0.15f * (i % 5));
        s.Append(p.ScaleTo(rest, 0.6f).SetEase(Ease.OutQuad));
        s.Append(p.ScaleTo(rest * 0.4f, 0.6f).SetEase(Ease.InOutQuad));
        s.SetLoops(-1);
        tweens.Add(s);
    }

    private void SetButtons(bool on)
    {
        if (CollectButton != null)
        {
            CollectButton.Interactable = on;
        }

        if (VideoButton != null)
        {
            VideoButton.Interactable = on;
        }
    }

    private static void SetX(Button? b, float x) => SetX(b?.Node, x);

    private static void SetX(Image? g, float x) => SetX(g?.Node, x);

    private static void SetX(Node? n, float x)
    {
        if (n != null)
        {
            n.LocalPosition = n.LocalPosition with { X = x };
        }
    }

    private float Fly(int coins, bool multiple)
    {
        // The reward is paid from here on: it is no longer owed to a later start.
        if (Data is DataManager data)
        {
            data.WinRewardOwed = 0;
        }

        if (CoinCounter != null)
        {
            return CoinCounter.FlyCoins(CoinOrigin, coins, multiple);
        }

        if (Service<GameController>() is GameController gc)
        {
            gc.CoinsCount += coins;
        }

        return 0f;
    }

    private void After(float seconds, Action a)
    {
        if (Service<FrameWait>() is FrameWait waits)
        {
            waits.After(seconds, a);
        }
    }

    private void CloseSelf()
    {
        PanelManager? ui = Manager;
        if (ui?.GetTop() == PanelId.Win)
        {
            ui.Close();
        }
    }

    private IEnumerator WatchVideo()
    {
        while (!IsVideoOver)
        {
            yield return null;
        }

        if (IsVideoRewarded)
        {
            TenfoldLogo?.SetActive(true);
            yield return new WaitForSeconds(BeforeFlight);
            float d = Fly(Reward * 10, multiple: true);
            yield return new WaitForSeconds(d + AfterFlight);
            CloseSelf();
        }
        else
        {
            yield return new WaitForSeconds(BeforeFlight);
            float d = Fly(Reward, multiple: false);
            yield return new WaitForSeconds(d + AfterFlight);
            CloseSelf();
            Ads?.ShowInterstitial();
        }
    }

}
