using Loomfall.Board;
using Loomfall.Engine.Content;
using Loomfall.Engine.Imaging;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Scene.Templates;
using Loomfall.Engine.Text;
using Loomfall.Engine.Ui;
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
/// The front of three parts: the open packages (<see cref="PackageCache"/>), the board's and table's pictures
/// (<see cref="CardArt"/>) and the panels' templates (<see cref="TemplateSource"/>).
/// </remarks>
/// <remarks>
/// The first manager of a stage is its <c>Service&lt;ResourceManager&gt;()</c>; it also serves the stage's panel templates
/// (<see cref="IPanelTemplateSource"/>), the board's pictures (<see cref="ICardArt"/>), the player's pictures found at
/// start-up (<see cref="IUserPictureSink"/>) and, unless the host registered one, the template component factory.
/// </remarks>
public sealed class ResourceManager : Component, IPanelTemplateSource, ICardArt, IUserPictureSink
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
    public const string CardAnimationPackage = "cardani";
    public const string CardAnimationTemplateName = "CardAni";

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
    public const float CardAnimationCloseDelay = 10f;
    public const float WinBadgeCloseDelay = 5f;

    private readonly PackageCache packages;
    private readonly CardArt art;
    private readonly TemplateSource templates;
    private string? bundlePath;

    public ResourceManager()
    {
        packages = new PackageCache(() => BundleFolder, (seconds, action) => Service<DelayManager>()!.DelayCallback(seconds, action, this));
        art = new CardArt(packages, () => Service<AdaptiveController>()?.LayoutId ?? LayoutIds.Portrait);
        templates = new TemplateSource(packages, Service<TextService>);
    }

    /// <summary>
    /// The package folder: the packaged data folder followed by "/Bundle/". Taken from the stage's platform
    /// when the component wakes; a host or test may point it elsewhere before the first load.
    /// </summary>
    public string BundleFolder
    {
        get => bundlePath ??= BundlePathOf(Stage);
        set => bundlePath = value;
    }

    /// <summary>One entry per background, built-in ones first; the player's own background, when there is one, last.</summary>
    public List<BackgroundSprites> Backgrounds => art.Backgrounds;

    /// <summary>Face set 0 (package "cardfront0"), or null until loaded.</summary>
    public IReadOnlyList<Sprite?>? CardFront0 => art.FaceSetIfLoaded(0);

    public IReadOnlyList<Sprite?>? CardFront1 => art.FaceSetIfLoaded(1);

    public IReadOnlyList<Sprite?>? CardFront2 => art.FaceSetIfLoaded(2);

    public IReadOnlyList<Sprite?>? CardFront3 => art.FaceSetIfLoaded(3);

    /// <summary>The card backs in package order; the player's own card back, when there is one, last.</summary>
    public IReadOnlyList<Sprite> CardBack => art.CardBack;

    /// <summary>The frame laid over the player's own card back (picture "cardBackRim" of package "cardbackrim" unless set).</summary>
    public Picture? CardBackRim
    {
        get => art.CardBackRim;
        set => art.CardBackRim = value;
    }

    /// <summary>Calendar mark of a day completed on its own date.</summary>
    public Sprite? DayGoldCrown
    {
        get => art.DayGoldCrown;
        set => art.DayGoldCrown = value;
    }

    /// <summary>Calendar mark of a day completed later.</summary>
    public Sprite? DaySilverCrown
    {
        get => art.DaySilverCrown;
        set => art.DaySilverCrown = value;
    }

    /// <summary>Background of the chosen calendar day.</summary>
    public Sprite? ChosenDayBackground
    {
        get => art.ChosenDayBackground;
        set => art.ChosenDayBackground = value;
    }

    /// <summary>The card-back package while it is open.</summary>
    public ResourcePackage? CardBackPackageIfOpen => packages.OpenOrNull(CardBackPackage);

    /// <summary>The shared panel package while it is open.</summary>
    public ResourcePackage? PanelResPackageIfOpen => packages.OpenOrNull(PanelResPackage);

    /// <summary>How many panel templates have been loaded so far.</summary>
    public int PanelTemplatesLoaded => templates.PanelTemplatesLoaded;

    public int BackgroundCount => Backgrounds.Count;

    public int CardBackCount => CardBack.Count;

    /// <summary>The face-set package digit for a face-set setting value: 0 → 2, 1 → 0, 2 → 1, 3 → 3; anything else → 0 (like 1).</summary>
    public static int FaceSetDigit(int setting) => CardArt.FaceSetDigit(setting);

    /// <summary>
    /// The sprite name of entry <paramref name="entry"/> (0…30) of face set <paramref name="digit"/>: digit + "_" + n,
    /// n = (e mod 6) + 13 × (e div 6) + 33 for the 30 cards of the five rows, and 91 for the last entry.
    /// </summary>
    public static string FaceSpriteName(int digit, int entry) => CardArt.FaceSpriteName(digit, entry);

    /// <summary>
    /// Frames a player's picture as a card back: the frame's pixels where the frame's middle column is opaque
    /// (its top and bottom bands), at the outer columns and wherever the frame is not fully clear; elsewhere
    /// the picture, cropped about its centre to the card's proportion and sampled at the nearest pixel.
    /// </summary>
    public static Picture FrameCardBack(Picture frame, Picture picture) => CardArt.FrameCardBack(frame, picture);

    /// <summary>How many times package <paramref name="name"/> has been opened by this manager.</summary>
    public int OpenedCount(string name) => packages.OpenedCount(name);

    /// <summary>True while package <paramref name="name"/> is open.</summary>
    public bool IsOpen(string name) => packages.IsOpen(name);

    public override void Awake()
    {
        Stage? stage = Stage;
        if (stage == null)
        {
            return;
        }

        if (stage.GetService<ResourceManager>() is not { IsDestroyed: false })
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
        packages.CloseAll();
        Stage? stage = Stage;
        stage?.RemoveService(this);
        stage?.RemoveService<IPanelTemplateSource>(this);
        stage?.RemoveService<ICardArt>(this);
        stage?.RemoveService<IUserPictureSink>(this);
    }

    /// <summary>Takes every sprite of package "cardback" into <see cref="CardBack"/>, once; the package stays open until the theme panel's template is loaded.</summary>
    public void LoadCardBack() => art.LoadCardBack();

    /// <summary>Loads the face set that setting value <paramref name="i"/> (0…3) selects, unless it is loaded; other values do nothing.</summary>
    public void LoadCardFront(int i) => art.LoadCardFront(i);

    /// <summary>
    /// The face of the card (suit 0…3 with number 0…5, or a gap: suit 4 with number 0…6) in the face set that
    /// <paramref name="setting"/> selects (values outside 0…3 select set 0, like 1). A set not loaded yet is
    /// loaded now; null (logged) for a card that does not exist or a set that cannot be had.
    /// </summary>
    public Sprite? GetCardFront(int suit, int number, int setting) => art.GetCardFront(suit, number, setting);

    /// <summary>Card back <paramref name="index"/>; an index outside the list is logged and shows the first back.</summary>
    public Sprite? GetCardBack(int index) => art.GetCardBack(index);

    /// <summary>
    /// Background <paramref name="index"/> for the current layout: the landscape picture in layouts 2 and 3, else the
    /// portrait one. A built-in entry not loaded yet is taken from package "bg" + index (closed 1 s later): picture
    /// "bg" + index, and "bg" + index + "_land" for the landscape layouts where the package has one (else the same
    /// picture serves both). An index outside the list is logged and shows the first background.
    /// </summary>
    public Sprite? GetBGSprite(int index) => art.GetBGSprite(index);

    /// <summary>Background <paramref name="index"/>, its landscape picture when <paramref name="landscape"/> (see <see cref="GetBGSprite(int)"/>).</summary>
    public Sprite? GetBackgroundSprite(int index, bool landscape) => art.GetBGSprite(index, landscape);

    /// <summary>The empty slot frame of the table: sprite "slot" of sheet "scene" in package "scene", taken out once.</summary>
    public Sprite? GetSlotFrame() => art.GetSlotFrame();

    public Sprite? GetGapFront(int number, int suit) => art.GetGapFront(number, suit);

    /// <summary>A picture of the "scene" sheet (the suit particles among them), taken out once; null when the package lacks it.</summary>
    public Sprite? GetSceneSprite(string name) => art.GetSceneSprite(name);

    /// <summary>
    /// Puts a background showing <paramref name="sprite"/> in both orientations at <paramref name="id"/>, replacing
    /// the entry there when <paramref name="id"/> is inside the list. Otherwise it replaces the player's background
    /// when there is one (there is at most one) or is appended as the player's background.
    /// </summary>
    public void AddUserBackground(Sprite sprite, int id) => art.AddUserBackground(sprite, id);

    /// <summary>
    /// Frames the player's picture with <see cref="CardBackRim"/> (see <see cref="FrameCardBack"/>) and makes it the
    /// player's card back: it replaces the player's earlier one, which is always the last entry, or is appended.
    /// A built-in back is never replaced, whatever <paramref name="id"/> says. Without the frame nothing changes (logged).
    /// </summary>
    /// <returns>The framed card back, or null when the frame is missing.</returns>
    public Sprite? AddUserCardBack(Sprite sprite, int id) => art.AddUserCardBack(sprite, id);

    /// <summary>
    /// The template of panel type <paramref name="type"/> from the package of the same name (closed 10 s later), after
    /// making sure "panelres" is open for its fonts and UI sheet. Loading the theme panel closes "cardback" 1 s later;
    /// from the 19th template load on, "panelres" is closed 1 s after each load and reopened by the next.
    /// </summary>
    public TemplateDescription? PanelTemplate(PanelId type) => templates.PanelTemplate(type);

    public TemplateDescription? FloatingWindowTemplate() => templates.FloatingWindowTemplate();

    public TemplateDescription? DailyTemplate() => templates.DailyTemplate();

    public TemplateDescription? MessageTemplate() => templates.MessageTemplate();

    /// <summary>The play screen's bars (template "PlayScreen" of package "playscreen"), with the fonts and UI sheet of "panelres".</summary>
    public TemplateDescription? PlayScreenTemplate() => templates.PlayScreenTemplate();

    public TemplateDescription? WinBadgeTemplate() => templates.WinBadgeTemplate();

    /// <summary>The win celebration's template "CardAni" of package "cardani".</summary>
    public TemplateDescription? CardAnimationTemplate() => templates.CardAnimationTemplate();

    /// <summary>
    /// Template <paramref name="template"/> of package <paramref name="package"/>, with every sprite of the package taken
    /// out for it (see <see cref="FindSprite"/>); the package is closed <paramref name="closeAfter"/> seconds later.
    /// </summary>
    public TemplateDescription? LoadTemplate(string package, string template, float closeAfter) => templates.LoadTemplate(package, template, closeAfter);

    /// <summary>Opens "panelres" unless it is open, for the fonts and the sprite sheet "UI" that every panel template uses.</summary>
    public void LoadPanelRes() => templates.LoadPanelRes();

    /// <summary>A sprite a template names: the UI sheet first, then the pictures of the packages templates came from.</summary>
    public Sprite? FindSprite(string name) => templates.FindSprite(name);

    /// <summary>A template component factory with the game's behaviours, resolving sprites through <see cref="FindSprite"/>.</summary>
    public ComponentFactory CreateFactory() => UiComponents.Register(new ComponentFactory(FindSprite));

    void IUserPictureSink.AddUserCardBack(Sprite sprite, int id) => AddUserCardBack(sprite, id);

    public Sprite? GetDayBackground(bool choose) => choose ? ChosenDayBackground : null;

    public Sprite? GetDayCrown(bool sameDay) => sameDay ? DayGoldCrown : DaySilverCrown;

    private static string BundlePathOf(Stage? stage)
    {
        string? packaged = stage?.GetService<IDataFolders>()?.PackagedDataPath;
        packaged ??= Path.Combine(AppContext.BaseDirectory, "Data");
        return Path.Combine(packaged, ResourcePackage.BundleFolder) + "/";
    }
}
