using System.Globalization;
using Loomfall.Engine.Content;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Imaging;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Scene.Templates;
using Loomfall.Engine.Text;
using Loomfall.Engine.Ui;
using Loomfall.Board;
using Loomfall.Flow;
using Loomfall.Layout;
using Loomfall.Ui;

namespace Loomfall.Themes;

/// <summary>
/// The one place that knows where the game's pictures and templates live: card faces, card backs,
/// backgrounds, the panels' templates with their sprites and fonts, and the player's own pictures merged
/// into the lists of choices. Each package is opened when first needed, its items are taken out, and the
/// package is closed again a few seconds later (through the delay service) while the items stay in memory.
/// A missing package or item is logged with its name (a missing package once) and the caller gets null; nothing
/// waits for it.
/// </summary>
/// <remarks>
/// The first manager of a stage is its <c>Service&lt;ResoucesManager&gt;()</c>; it also serves the stage's panel templates
/// (<see cref="IPanelTemplateSource"/>), the board's pictures (<see cref="ICardArt"/>), the player's pictures found at
/// start-up (<see cref="IUserPictureSink"/>) and, unless the host registered one, the template component factory.
/// </remarks>
public sealed class ResoucesManager : Component, IPanelTemplateSource, ICardArt, IUserPictureSink
{
    /// <summary>Built-in backgrounds, packages "bg0" … "bg4".</summary>
    public const int BuiltInBackgroundCount = 5;

    /// <summary>Width over height of a card; a player's card back is cropped to it.</summary>
    public const double CardProportion = 0.66046;

    /// <summary>Sprites per face set: 24 cards and 7 gap pictures.</summary>
    public const int FaceSetSize = 31;

    public const string CardBackPackage = "cardback";
    public const string CardBackRimPackage = "cardbackrim";
    public const string CardBackRimPicture = "cardBackRim";
    public const string PanelResPackage = "panelres";
    public const string UiSheet = "UI";
    public const string ScenePackage = "scene";
    public const string SceneSheet = "scene";
    public const string SlotSprite = "slot";
    public const string CardAniPackage = "cardani";
    public const string CardAniTemplate = "CardAni";

    /// <summary>Panel template loads that keep "panelres" open; from the next one on it is closed after each load.</summary>
    public const int PanelResKeptLoads = 18;

    // Seconds a package stays open after its items were taken out.
    public const float CardBackCloseDelay = 1f;
    public const float CardFrontCloseDelay = 3f;
    public const float BackgroundCloseDelay = 1f;
    public const float PanelResCloseDelay = 1f;
    public const float PanelCloseDelay = 10f;
    public const float FloatingWindowCloseDelay = 10f;
    public const float DailyCloseDelay = 3f;
    public const float MessageCloseDelay = 3f;
    public const float CardAniCloseDelay = 10f;
    public const float WinAniCloseDelay = 5f;

    private readonly Dictionary<string, ResourcePackage> openPackages = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> openings = new(StringComparer.Ordinal);
    private readonly HashSet<string> unavailable = new(StringComparer.Ordinal);
    private readonly Sprite?[]?[] faceSets = new Sprite?[4][];
    private readonly List<Sprite> cardBacks = [];
    private readonly Dictionary<string, Sprite> uiSprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> templateSprites = new(StringComparer.Ordinal);
    private readonly HashSet<string> spritesTaken = new(StringComparer.Ordinal);
    private bool cardBacksLoaded;
    private bool uiSheetTaken;
    private bool fontsTaken;
    private bool dailyLoaded;
    private bool rimLoaded;
    private bool hasUserCardBack;
    private int userBackgroundIndex = -1;
    private Picture? rim;
    private Sprite? dayGold;
    private Sprite? daySilver;
    private Sprite? dayItem;
    private Sprite? slotFrame;
    private bool slotFrameLoaded;
    private string? bundlePath;

    /// <summary>
    /// The package folder: the packaged data folder followed by "/Bundle/". Taken from the stage's platform
    /// when the component wakes; a host or test may point it elsewhere before the first load.
    /// </summary>
    public string path
    {
        get => bundlePath ??= BundlePathOf(Stage);
        set => bundlePath = value;
    }

    /// <summary>One entry per background, built-in ones first; the player's own background, when there is one, last.</summary>
    public List<BackgroundSprites> bgSprites { get; } = [.. Enumerable.Repeat(default(BackgroundSprites), BuiltInBackgroundCount)];

    /// <summary>Face set 0 (package "cardfront0"), or null until loaded.</summary>
    public IReadOnlyList<Sprite?>? cardFront0 => faceSets[0];

    public IReadOnlyList<Sprite?>? cardFront1 => faceSets[1];

    public IReadOnlyList<Sprite?>? cardFront2 => faceSets[2];

    public IReadOnlyList<Sprite?>? cardFront3 => faceSets[3];

    /// <summary>The card backs in package order; the player's own card back, when there is one, last.</summary>
    public IReadOnlyList<Sprite> cardBack
    {
        get
        {
            LoadCardBack();
            return cardBacks;
        }
    }

    /// <summary>The frame laid over the player's own card back (picture "cardBackRim" of package "cardbackrim" unless set).</summary>
    public Picture? cardBackRim
    {
        get
        {
            if (!rimLoaded)
            {
                rimLoaded = true;
                rim ??= TakeOut(CardBackRimPackage, p => p.LoadPicture(CardBackRimPicture));
            }

            return rim;
        }

        set
        {
            rim = value;
            rimLoaded = true;
        }
    }

    /// <summary>Calendar mark of a day completed on its own date.</summary>
    public Sprite? dayCGold
    {
        get => Daily(ref dayGold);
        set => dayGold = value;
    }

    /// <summary>Calendar mark of a day completed later.</summary>
    public Sprite? dayCSilver
    {
        get => Daily(ref daySilver);
        set => daySilver = value;
    }

    /// <summary>Background of the chosen calendar day.</summary>
    public Sprite? dayItemC
    {
        get => Daily(ref dayItem);
        set => dayItem = value;
    }

    /// <summary>The card-back package while it is open.</summary>
    public ResourcePackage? ab_Cardback => OpenPackageOrNull(CardBackPackage);

    /// <summary>The shared panel package while it is open.</summary>
    public ResourcePackage? ab_PanelRes => OpenPackageOrNull(PanelResPackage);

    /// <summary>How many panel templates have been loaded so far.</summary>
    public int panelCount { get; private set; }

    public int BgSpritesCount => bgSprites.Count;

    public int CardBackCount => cardBack.Count;

    /// <summary>The face-set package digit for a face-set setting value: 0 → 2, 1 → 0, 2 → 1, 3 → 3; anything else → 0 (like 1).</summary>
    public static int FaceSetDigit(int setting) => setting switch
    {
        0 => 2,
        1 => 0,
        2 => 1,
        3 => 3,
        _ => 0,
    };

    /// <summary>
    /// The sprite name of entry <paramref name="entry"/> (0…30) of face set <paramref name="digit"/>: digit + "_" + n,
    /// n = (e mod 6) + 13 × (e div 6) + 33 for the 30 cards of the five rows, and 91 for the last entry.
    /// </summary>
    public static string FaceSpriteName(int digit, int entry)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(entry);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(entry, FaceSetSize);
        int n = entry == FaceSetSize - 1 ? 91 : (entry % 6) + (13 * (entry / 6)) + 33;
        return digit.ToString(CultureInfo.InvariantCulture) + "_" + n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Frames a player's picture as a card back: the frame's pixels where the frame's middle column is opaque
    /// (its top and bottom bands), at the outer columns and wherever the frame is not fully clear; elsewhere
    /// the picture, cropped about its centre to the card's proportion and sampled at the nearest pixel.
    /// </summary>
    public static Picture FrameCardBack(Picture frame, Picture picture)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(picture);
        int w = frame.Width, h = frame.Height, pw = picture.Width, ph = picture.Height;
        Rgba32[] f = frame.GetPixels();
        Rgba32[] p = picture.GetPixels();
        var t = new Rgba32[w * h];

        // Too narrow a picture loses equal slices at its top and bottom, too wide a one at its sides.
        double r = (double)pw / ph;
        bool cropVertically = r <= CardProportion;
        double c = cropVertically ? r / CardProportion : CardProportion / r;
        double o = (1 - c) / 2;
        for (int y = 0; y < h; y++)
        {
            byte rowAlpha = f[(y * w) + (w / 2)].A;
            for (int x = 0; x < w; x++)
            {
                Rgba32 fp = f[(y * w) + x];
                if (rowAlpha != 0 || x < 4 || fp.A > 0 || x >= w - 3)
                {
                    t[(y * w) + x] = fp;
                    continue;
                }

                double u = cropVertically ? (double)x / w : o + (c * x / w);
                double v = cropVertically ? o + (c * y / h) : (double)y / h;
                int px = Math.Clamp((int)(u * pw), 0, pw - 1);
                int py = Math.Clamp((int)(v * ph), 0, ph - 1);
                t[(y * w) + x] = p[(py * pw) + px];
            }
        }

        var result = new Picture(w, h) { Name = UserPictures.USER_CB };
        result.SetPixels(t);
        return result;
    }

    /// <summary>How many times package <paramref name="name"/> has been opened by this manager.</summary>
    public int OpenedCount(string name) => openings.GetValueOrDefault(name);

    /// <summary>True while package <paramref name="name"/> is open.</summary>
    public bool IsOpen(string name) => OpenPackageOrNull(name) != null;

    public override void Awake()
    {
        Stage? stage = Stage;
        if (stage == null)
        {
            return;
        }

        if (stage.GetService<ResoucesManager>() is not { IsDestroyed: false })
        {
            stage.SetService(this);
        }

        if (stage.GetService<IPanelTemplateSource>() == null)
        {
            stage.SetService<IPanelTemplateSource>(this);
        }

        if (stage.GetService<ICardArt>() == null)
        {
            stage.SetService<ICardArt>(this);
        }

        if (stage.GetService<IUserPictureSink>() == null)
        {
            stage.SetService<IUserPictureSink>(this);
        }

        stage.GetOrAddService(CreateFactory);
    }

    public override void Start() => LoadCardBack();

    public override void OnDestroy()
    {
        foreach (ResourcePackage p in openPackages.Values)
        {
            p.Close();
        }

        openPackages.Clear();
        Stage? stage = Stage;
        stage?.RemoveService(this);
        stage?.RemoveService<IPanelTemplateSource>(this);
        stage?.RemoveService<ICardArt>(this);
        stage?.RemoveService<IUserPictureSink>(this);
    }

    /// <summary>Takes every sprite of package "cardback" into <see cref="cardBack"/>, once; the package stays open until the theme panel's template is loaded.</summary>
    public void LoadCardBack()
    {
        if (cardBacksLoaded)
        {
            return;
        }

        cardBacksLoaded = true;
        ResourcePackage? p = OpenPackage(CardBackPackage);
        if (p == null)
        {
            return;
        }

        try
        {
            cardBacks.InsertRange(0, p.LoadAllSprites());
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
        }
    }

    /// <summary>Loads the face set that setting value <paramref name="i"/> (0…3) selects, unless it is loaded; other values do nothing.</summary>
    public void LoadCardFront(int i)
    {
        if (i is >= 0 and <= 3)
        {
            FaceSet(FaceSetDigit(i));
        }
    }

    /// <summary>
    /// The face of the card (suit 0…3 with number 0…5, or a gap: suit 4 with number 0…6) in the face set that
    /// <paramref name="mode"/> selects (values outside 0…3 select set 0, like 1). A set not loaded yet is
    /// loaded now; null (logged) for a card that does not exist or a set that cannot be had.
    /// </summary>
    public Sprite? GetCardFront(int suit, int number, int mode)
    {
        bool card = suit is >= 0 and <= 3 && number is >= 0 and <= 5;
        bool gap = suit == 4 && number is >= 0 and <= 6;
        if (!card && !gap)
        {
            Log.Error($"no card face for suit {suit} and number {number}");
            return null;
        }

        int digit = mode is >= 0 and <= 3 ? FaceSetDigit(mode) : 0;
        return FaceSet(digit)?[number + (6 * suit)];
    }

    /// <summary>Card back <paramref name="mode"/>; an index outside the list is logged and shows the first back.</summary>
    public Sprite? GetCardBack(int mode)
    {
        IReadOnlyList<Sprite> backs = cardBack;
        if (backs.Count == 0)
        {
            Log.Error("no card backs: resource package \"" + CardBackPackage + "\" gave none");
            return null;
        }

        if (mode < 0 || mode >= backs.Count)
        {
            Log.Error($"card back {mode} is outside the {backs.Count} card backs; the first is shown");
            mode = 0;
        }

        return backs[mode];
    }

    /// <summary>
    /// Background <paramref name="index"/> for the current layout: the landscape picture in layouts 2 and 3, else the
    /// portrait one. A built-in entry not loaded yet is taken from package "bg" + index (closed 1 s later): picture
    /// "bg" + index, and "bg" + index + "_land" for the landscape layouts where the package has one (else the same
    /// picture serves both). An index outside the list is logged and shows the first background.
    /// </summary>
    public Sprite? GetBGSprite(int index) => GetBGSprite(index, LayoutId is LayoutIds.Landscape or LayoutIds.LandscapeLeftHand);

    /// <summary>Background <paramref name="index"/>, its landscape picture when <paramref name="landscape"/> (see <see cref="GetBGSprite(int)"/>).</summary>
    public Sprite? GetBGSprite(int index, bool landscape)
    {
        if (bgSprites.Count == 0)
        {
            Log.Error("no backgrounds to show");
            return null;
        }

        if (index < 0 || index >= bgSprites.Count)
        {
            Log.Error($"background {index} is outside the {bgSprites.Count} backgrounds; the first is shown");
            index = 0;
        }

        BackgroundSprites entry = bgSprites[index];
        if (!entry.load)
        {
            string name = "bg" + index.ToString(CultureInfo.InvariantCulture);
            ResourcePackage? p = OpenPackage(name);
            if (p == null)
            {
                return null;
            }

            try
            {
                Sprite s = p.LoadSprite(name);

                // A portrait picture stretched over a wide window shows a blurred middle band; the landscape one is drawn for it.
                Sprite wide = p.TryLoadSprite(name + "_land", out Sprite? land) ? land : s;
                entry = new BackgroundSprites(true, s, wide);
                bgSprites[index] = entry;
            }
            catch (ContentException e)
            {
                Log.Error(e.Message);
            }

            ScheduleClose(p, BackgroundCloseDelay);
            if (!entry.load)
            {
                return null;
            }
        }

        return landscape ? entry.Landscape : entry.Portrait;
    }

    private readonly Dictionary<string, Sprite?> sceneSprites = new(StringComparer.Ordinal);

    /// <summary>The empty slot frame of the table: sprite "slot" of sheet "scene" in package "scene", taken out once.</summary>
    public Sprite? GetSlotFrame()
    {
        if (!slotFrameLoaded)
        {
            slotFrameLoaded = true;
            slotFrame = TakeOut(ScenePackage, p => p.LoadSprite(SceneSheet, SlotSprite));
        }

        return slotFrame;
    }

    /// <summary>A picture of the "scene" sheet (the suit particles among them), taken out once; null when the package lacks it.</summary>
    public Sprite? GetSceneSprite(string name)
    {
        if (!sceneSprites.TryGetValue(name, out Sprite? sprite))
        {
            sprite = TakeOut(ScenePackage, p => p.LoadSprite(SceneSheet, name));
            sceneSprites[name] = sprite;
        }

        return sprite;
    }

    /// <summary>
    /// Puts a background showing <paramref name="userSpirte"/> in both orientations at <paramref name="id"/>, replacing
    /// the entry there when <paramref name="id"/> is inside the list. Otherwise it replaces the player's background
    /// when there is one (there is at most one) or is appended as the player's background.
    /// </summary>
    public void AddUserBackground(Sprite userSpirte, int id)
    {
        ArgumentNullException.ThrowIfNull(userSpirte);
        var entry = new BackgroundSprites(true, userSpirte, userSpirte);
        if (id >= 0 && id < bgSprites.Count)
        {
            bgSprites[id] = entry;
        }
        else if (userBackgroundIndex >= 0 && userBackgroundIndex < bgSprites.Count)
        {
            bgSprites[userBackgroundIndex] = entry;
        }
        else
        {
            bgSprites.Add(entry);
            userBackgroundIndex = bgSprites.Count - 1;
        }
    }

    /// <summary>
    /// Frames the player's picture with <see cref="cardBackRim"/> (see <see cref="FrameCardBack"/>) and makes it the
    /// player's card back: it replaces the player's earlier one, which is always the last entry, or is appended.
    /// A built-in back is never replaced, whatever <paramref name="id"/> says. Without the frame nothing changes (logged).
    /// </summary>
    /// <returns>The framed card back, or null when the frame is missing.</returns>
    public Sprite? AddUserCardBack(Sprite userSpirte, int id)
    {
        ArgumentNullException.ThrowIfNull(userSpirte);
        LoadCardBack();
        Picture? frame = cardBackRim;
        if (frame == null)
        {
            Log.Error("the player's card back cannot be framed: picture \"" + CardBackRimPicture + "\" is missing");
            return null;
        }

        Picture source = IsWhole(userSpirte) ? userSpirte.Picture : Picture.FromSprite(userSpirte);
        var framed = new Sprite(UserPictures.USER_CB, FrameCardBack(frame, source));
        if (!ReferenceEquals(source, userSpirte.Picture))
        {
            source.Dispose();
        }

        if (hasUserCardBack && cardBacks.Count > 0)
        {
            cardBacks[^1] = framed;
        }
        else
        {
            cardBacks.Add(framed);
            hasUserCardBack = true;
        }

        return framed;
    }

    /// <summary>
    /// The template of panel type <paramref name="t"/> from the package of the same name (closed 10 s later), after
    /// making sure "panelres" is open for its fonts and UI sheet. Loading the theme panel closes "cardback" 1 s later;
    /// from the 19th template load on, "panelres" is closed 1 s after each load and reopened by the next.
    /// </summary>
    public TemplateDescription? PanelPfb(UIPanelType t)
    {
        LoadPanelRes();
        string name = t.ToString();
        TemplateDescription? template = LoadTemplate(name, name, PanelCloseDelay);
        if (t == UIPanelType.theme && OpenPackageOrNull(CardBackPackage) is { } backs)
        {
            ScheduleClose(backs, CardBackCloseDelay);
        }

        int before = panelCount++;
        if (before >= PanelResKeptLoads && OpenPackageOrNull(PanelResPackage) is { } shared)
        {
            ScheduleClose(shared, PanelResCloseDelay);
        }

        return template;
    }

    public TemplateDescription? FloatingWindowPfb() =>
        LoadTemplate(TemplateNames.FloatingWindowPackage, TemplateNames.FloatingWindow, FloatingWindowCloseDelay);

    public TemplateDescription? DailyPanel() => LoadTemplate(TemplateNames.DailyPackage, TemplateNames.Daily, DailyCloseDelay);

    public TemplateDescription? MessagePanel() => LoadTemplate(TemplateNames.MessagePackage, TemplateNames.Message, MessageCloseDelay);

    /// <summary>The play screen's bars (template "PlayScreen" of package "playscreen"), with the fonts and UI sheet of "panelres".</summary>
    public TemplateDescription? PlayScreenPfb()
    {
        LoadPanelRes();
        return LoadTemplate(TemplateNames.PlayScreenPackage, TemplateNames.PlayScreen, PanelCloseDelay);
    }

    public TemplateDescription? WinAniPfb() => LoadTemplate(TemplateNames.WinAniPackage, TemplateNames.WinAni, WinAniCloseDelay);

    /// <summary>The win celebration's template "CardAni" of package "cardani".</summary>
    public TemplateDescription? CardAniPfb() => LoadTemplate(CardAniPackage, CardAniTemplate, CardAniCloseDelay);

    /// <summary>
    /// Template <paramref name="template"/> of package <paramref name="package"/>, with every sprite of the package taken
    /// out for it (see <see cref="FindSprite"/>); the package is closed <paramref name="closeAfter"/> seconds later.
    /// </summary>
    public TemplateDescription? LoadTemplate(string package, string template, float closeAfter)
    {
        ResourcePackage? p = OpenPackage(package);
        if (p == null)
        {
            return null;
        }

        TemplateDescription? description = null;
        try
        {
            description = TemplateDescription.Parse(p.ReadTemplate(template));
            TakeSprites(p);
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
        }
        catch (TemplateException e)
        {
            Log.Error($"template \"{template}\" of resource package \"{package}\" is damaged: {e.Message}");
        }

        ScheduleClose(p, closeAfter);
        return description;
    }

    /// <summary>Opens "panelres" unless it is open, for the fonts and the sprite sheet "UI" that every panel template uses.</summary>
    public void LoadPanelRes()
    {
        if (IsOpen(PanelResPackage))
        {
            return;
        }

        ResourcePackage? p = OpenPackage(PanelResPackage);
        if (p == null)
        {
            return;
        }

        // What was taken out once stays in memory, so a reopened package gives nothing new.
        if (!fontsTaken)
        {
            fontsTaken = true;
            TakeFonts(p);
        }

        if (!uiSheetTaken)
        {
            uiSheetTaken = true;
            try
            {
                foreach (Sprite s in p.LoadSheet(UiSheet))
                {
                    uiSprites[s.Name] = s;
                }
            }
            catch (ContentException e)
            {
                Log.Error(e.Message);
            }
        }
    }

    /// <summary>A sprite a template names: the UI sheet first, then the pictures of the packages templates came from.</summary>
    public Sprite? FindSprite(string name)
    {
        if (!uiSheetTaken)
        {
            LoadPanelRes();
        }

        return uiSprites.TryGetValue(name, out Sprite? s) || templateSprites.TryGetValue(name, out s) ? s : null;
    }

    /// <summary>A template component factory with the game's behaviours, resolving sprites through <see cref="FindSprite"/>.</summary>
    public ComponentFactory CreateFactory() => UiComponents.Register(new ComponentFactory(FindSprite));

    void IUserPictureSink.AddUserCardBack(Sprite sprite, int id) => AddUserCardBack(sprite, id);

    public Sprite? GetDailyItemBg(bool choose) => choose ? dayItemC : null;

    public Sprite? GetDailyItemComplete(bool sameDay) => sameDay ? dayCGold : dayCSilver;

    private static bool IsWhole(Sprite s) =>
        s.Region.X == 0 && s.Region.Y == 0 && s.Region.Width == s.Picture.Width && s.Region.Height == s.Picture.Height;

    private static string BundlePathOf(Stage? stage)
    {
        string? packaged = stage?.GetService<IDataFolders>()?.PackagedDataPath ?? stage?.GetService<IPlatform>()?.Folders.PackagedDataPath;
        packaged ??= Path.Combine(AppContext.BaseDirectory, "Data");
        return Path.Combine(packaged, ResourcePackage.BundleFolder) + "/";
    }

    private int LayoutId => Service<AdaptiveController>()?.LayoutId ?? LayoutIds.Portrait;

    private Sprite?[]? FaceSet(int digit)
    {
        if (faceSets[digit] is { } known)
        {
            return known;
        }

        string package = "cardfront" + digit.ToString(CultureInfo.InvariantCulture);
        string sheet = "card" + digit.ToString(CultureInfo.InvariantCulture);
        ResourcePackage? p = OpenPackage(package);
        if (p == null)
        {
            return null;
        }

        if (!p.SheetNames.Contains(sheet))
        {
            Log.Error($"resource package \"{package}\" has no sprite sheet \"{sheet}\"");
            ClosePackage(p);
            return null;
        }

        var set = new Sprite?[FaceSetSize];
        for (int e = 0; e < FaceSetSize; e++)
        {
            try
            {
                set[e] = p.LoadSprite(sheet, FaceSpriteName(digit, e));
            }
            catch (ContentException ex)
            {
                Log.Error(ex.Message);
            }
        }

        faceSets[digit] = set;
        ScheduleClose(p, CardFrontCloseDelay);
        return set;
    }

    private Sprite? Daily(ref Sprite? field)
    {
        if (!dailyLoaded)
        {
            dailyLoaded = true;
            (Sprite? Gold, Sprite? Silver, Sprite? Item)? marks = TakeOut(ScenePackage, p =>
                (Mark(p, "dayCGold"), Mark(p, "dayCSilver"), Mark(p, "dayItemC")));
            dayGold ??= marks?.Gold;
            daySilver ??= marks?.Silver;
            dayItem ??= marks?.Item;
        }

        return field;
    }

    private static Sprite? Mark(ResourcePackage p, string name)
    {
        try
        {
            return p.LoadSprite(SceneSheet, name);
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>Opens a package, takes something out and closes it at once (for items of packages nothing else needs).</summary>
    private T? TakeOut<T>(string package, Func<ResourcePackage, T> take)
    {
        bool wasOpen = IsOpen(package);
        ResourcePackage? p = OpenPackage(package);
        if (p == null)
        {
            return default;
        }

        try
        {
            return take(p);
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            return default;
        }
        finally
        {
            if (!wasOpen)
            {
                ClosePackage(p);
            }
        }
    }

    private void TakeSprites(ResourcePackage p)
    {
        if (!spritesTaken.Add(p.Name))
        {
            return;
        }

        foreach (Sprite s in p.LoadAllSprites())
        {
            templateSprites.TryAdd(s.Name, s);
        }
    }

    private void TakeFonts(ResourcePackage p)
    {
        // The host may have given the text service the bundled fonts already; adding them twice only doubles the fallback list.
        TextService? text = Service<TextService>();
        if (text == null || text.FontFamilies.Count > 0)
        {
            return;
        }

        try
        {
            foreach ((string item, byte[] data) in p.ReadFonts())
            {
                text.AddFont(data, item);
            }
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
        }
    }

    private ResourcePackage? OpenPackageOrNull(string name) =>
        openPackages.TryGetValue(name, out ResourcePackage? p) && !p.IsClosed ? p : null;

    private ResourcePackage? OpenPackage(string name)
    {
        if (OpenPackageOrNull(name) is { } p)
        {
            return p;
        }

        // A package that is missing or damaged stays so while the game runs: said once, then skipped quietly.
        if (unavailable.Contains(name))
        {
            return null;
        }

        try
        {
            p = ResourcePackage.Open(path, name);
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            unavailable.Add(name);
            return null;
        }

        openPackages[name] = p;
        openings[name] = openings.GetValueOrDefault(name) + 1;
        return p;
    }

    private void ScheduleClose(ResourcePackage p, float seconds) =>
        Service<DelayManager>()!.DelayCallBack(seconds, () => ClosePackage(p), this);

    private void ClosePackage(ResourcePackage p)
    {
        p.Close();
        if (openPackages.TryGetValue(p.Name, out ResourcePackage? current) && ReferenceEquals(current, p))
        {
            openPackages.Remove(p.Name);
        }
    }
}
