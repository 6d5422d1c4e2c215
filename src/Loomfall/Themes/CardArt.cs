using System.Globalization;
using Loomfall.Board;
using Loomfall.Engine.Content;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Imaging;
using Loomfall.Engine.Ui;
using Loomfall.Layout;


namespace Loomfall.Themes;

/// <summary>
/// The board's and table's pictures behind <see cref="ResourceManager"/>: the card faces, the card backs (the player's
/// own one framed and last), the backgrounds (the player's own one last), the empty slot frame and the calendar marks,
/// each taken out of its package once.
/// </summary>
internal sealed class CardArt
{
    /// <summary>Package (and sheet) of the gap-suit pictures.</summary>
    public const string GapSuitPackage = "gapsuit";

    private readonly PackageCache packages;
    private readonly Func<int> layoutId;
    private readonly Sprite?[]?[] faceSets = new Sprite?[6][];
    private readonly List<Sprite> cardBacks = [];
    private readonly Dictionary<string, Sprite?> sceneSprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite?> gapSprites = new(StringComparer.Ordinal);
    private bool cardBacksLoaded;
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

    /// <param name="packages">The open resource packages the faces, backs, backgrounds and sheets are taken from.</param>
    /// <param name="layoutId">The layout in use, which picks a background's landscape or portrait picture.</param>
    public CardArt(PackageCache packages, Func<int> layoutId)
    {
        this.packages = packages;
        this.layoutId = layoutId;
    }

    public List<BackgroundSprites> Backgrounds { get; } = [.. Enumerable.Repeat(default(BackgroundSprites), ResourceManager.BuiltInBackgroundCount)];

    public IReadOnlyList<Sprite?>? FaceSetIfLoaded(int digit) => faceSets[digit];

    public IReadOnlyList<Sprite> CardBack
    {
        get
        {
            LoadCardBack();
            return cardBacks;
        }
    }

    public Picture? CardBackRim
    {
        get
        {
            if (!rimLoaded)
            {
                rimLoaded = true;
                rim ??= packages.TakeOut(ResourceManager.CardBackRimPackage, p => p.LoadPicture(ResourceManager.CardBackRimPicture));
            }

            return rim;
        }

        set
        {
            rim = value;
            rimLoaded = true;
        }
    }

    public Sprite? DayGoldCrown
    {
        get => Daily(ref dayGold);
        set => dayGold = value;
    }

    public Sprite? DaySilverCrown
    {
        get => Daily(ref daySilver);
        set => daySilver = value;
    }

    public Sprite? ChosenDayBackground
    {
        get => Daily(ref dayItem);
        set => dayItem = value;
    }

    /// <summary>
    /// The face-set package digit for a face mode: the settings 0 → 2, 1 → 0, 2 → 1, 3 → 3; with large indices
    /// (modes 4…7) the classic and large-index sets → 0, four-colour → 4, dark → 5; anything else → 0 (like 1).
    /// </summary>
    public static int FaceSetDigit(int setting) => setting switch
    {
        0 => 2,
        1 => 0,
        2 => 1,
        3 => 3,
        4 or 5 => 0,
        6 => 4,
        7 => 5,
        _ => 0,
    };

    /// <summary>
    /// The sprite name of entry <paramref name="entry"/> (0…30) of face set <paramref name="digit"/>: digit + "_" + n,
    /// n = (e mod 6) + 13 × (e div 6) + 33 for the 30 cards of the five rows, and 91 for the last entry.
    /// </summary>
    public static string FaceSpriteName(int digit, int entry)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(entry);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(entry, ResourceManager.FaceSetSize);
        int n = entry == ResourceManager.FaceSetSize - 1 ? 91 : (entry % 6) + (13 * (entry / 6)) + 33;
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
        bool cropVertically = r <= ResourceManager.CardProportion;
        double c = cropVertically ? r / ResourceManager.CardProportion : ResourceManager.CardProportion / r;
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

        var result = new Picture(w, h) { Name = UserPictures.CardBackFile };
        result.SetPixels(t);
        return result;
    }

    /// <summary>Takes every sprite of package "cardback" into <see cref="CardBack"/>, once; the package stays open until the theme panel's template is loaded.</summary>
    public void LoadCardBack()
    {
        if (cardBacksLoaded)
        {
            return;
        }

        cardBacksLoaded = true;
        ResourcePackage? p = packages.Open(ResourceManager.CardBackPackage);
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

        int digit = mode is >= 0 and <= 7 ? FaceSetDigit(mode) : 0;
        return FaceSet(digit)?[number + (6 * suit)];
    }

    /// <summary>Card back <paramref name="mode"/>; an index outside the list is logged and shows the first back.</summary>
    public Sprite? GetCardBack(int mode)
    {
        IReadOnlyList<Sprite> backs = CardBack;
        if (backs.Count == 0)
        {
            Log.Error("no card backs: resource package \"" + ResourceManager.CardBackPackage + "\" gave none");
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
    public Sprite? GetBGSprite(int index) => GetBGSprite(index, layoutId() is LayoutIds.Landscape or LayoutIds.LandscapeLeftHand);

    /// <summary>Background <paramref name="index"/>, its landscape picture when <paramref name="landscape"/> (see <see cref="GetBGSprite(int)"/>).</summary>
    public Sprite? GetBGSprite(int index, bool landscape)
    {
        if (Backgrounds.Count == 0)
        {
            Log.Error("no backgrounds to show");
            return null;
        }

        if (index < 0 || index >= Backgrounds.Count)
        {
            Log.Error($"background {index} is outside the {Backgrounds.Count} backgrounds; the first is shown");
            index = 0;
        }

        BackgroundSprites entry = Backgrounds[index];
        if (!entry.Loaded)
        {
            string name = "bg" + index.ToString(CultureInfo.InvariantCulture);
            ResourcePackage? p = packages.Open(name);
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
                Backgrounds[index] = entry;
            }
            catch (ContentException e)
            {
                Log.Error(e.Message);
            }

            packages.CloseLater(p, ResourceManager.BackgroundCloseDelay);
            if (!entry.Loaded)
            {
                return null;
            }
        }

        return landscape ? entry.Landscape : entry.Portrait;
    }

    /// <summary>The empty slot frame of the table: sprite "slot" of sheet "scene" in package "scene", taken out once.</summary>
    public Sprite? GetSlotFrame()
    {
        if (!slotFrameLoaded)
        {
            slotFrameLoaded = true;
            slotFrame = packages.TakeOut(ResourceManager.ScenePackage, p => p.LoadSprite(ResourceManager.SceneSheet, ResourceManager.SlotSprite));
        }

        return slotFrame;
    }

    /// <summary>A picture of the "scene" sheet (the suit particles among them), taken out once; null when the package lacks it.</summary>
    /// <summary>A gap-suit picture, taken out of its package once (the package is only opened when the option is on).</summary>
    public Sprite? GetGapFront(int number, int suit)
    {
        if (ICardArt.GapSpriteName(number, suit) is not string name)
        {
            return null;
        }

        if (!gapSprites.TryGetValue(name, out Sprite? sprite))
        {
            sprite = packages.TakeOut(GapSuitPackage, p => p.LoadSprite(GapSuitPackage, name));
            gapSprites[name] = sprite;
        }

        return sprite;
    }

    public Sprite? GetSceneSprite(string name)
    {
        if (!sceneSprites.TryGetValue(name, out Sprite? sprite))
        {
            sprite = packages.TakeOut(ResourceManager.ScenePackage, p => p.LoadSprite(ResourceManager.SceneSheet, name));
            sceneSprites[name] = sprite;
        }

        return sprite;
    }

    /// <summary>
    /// Puts a background showing <paramref name="sprite"/> in both orientations at <paramref name="id"/>, replacing
    /// the entry there when <paramref name="id"/> is inside the list. Otherwise it replaces the player's background
    /// when there is one (there is at most one) or is appended as the player's background.
    /// </summary>
    public void AddUserBackground(Sprite sprite, int id)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var entry = new BackgroundSprites(true, sprite, sprite);
        if (id >= 0 && id < Backgrounds.Count)
        {
            Backgrounds[id] = entry;
        }
        else if (userBackgroundIndex >= 0 && userBackgroundIndex < Backgrounds.Count)
        {
            Backgrounds[userBackgroundIndex] = entry;
        }
        else
        {
            Backgrounds.Add(entry);
            userBackgroundIndex = Backgrounds.Count - 1;
        }
    }

    /// <summary>
    /// Frames the player's picture with <see cref="CardBackRim"/> (see <see cref="FrameCardBack"/>) and makes it the
    /// player's card back: it replaces the player's earlier one, which is always the last entry, or is appended.
    /// A built-in back is never replaced, whatever <paramref name="id"/> says. Without the frame nothing changes (logged).
    /// </summary>
    /// <returns>The framed card back, or null when the frame is missing.</returns>
    public Sprite? AddUserCardBack(Sprite sprite, int id)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        LoadCardBack();
        Picture? frame = CardBackRim;
        if (frame == null)
        {
            Log.Error("the player's card back cannot be framed: picture \"" + ResourceManager.CardBackRimPicture + "\" is missing");
            return null;
        }

        Picture source = IsWhole(sprite) ? sprite.Picture : Picture.FromSprite(sprite);
        var framed = new Sprite(UserPictures.CardBackFile, FrameCardBack(frame, source));
        if (!ReferenceEquals(source, sprite.Picture))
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

    private Sprite?[]? FaceSet(int digit)
    {
        if (faceSets[digit] is { } known)
        {
            return known;
        }

        string package = "cardfront" + digit.ToString(CultureInfo.InvariantCulture);
        string sheet = "card" + digit.ToString(CultureInfo.InvariantCulture);
        ResourcePackage? p = packages.Open(package);
        if (p == null)
        {
            return null;
        }

        if (!p.SheetNames.Contains(sheet))
        {
            Log.Error($"resource package \"{package}\" has no sprite sheet \"{sheet}\"");
            packages.Close(p);
            return null;
        }

        var set = new Sprite?[ResourceManager.FaceSetSize];
        for (int e = 0; e < ResourceManager.FaceSetSize; e++)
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
        packages.CloseLater(p, ResourceManager.CardFrontCloseDelay);
        return set;
    }

    private Sprite? Daily(ref Sprite? field)
    {
        if (!dailyLoaded)
        {
            dailyLoaded = true;
            (Sprite? Gold, Sprite? Silver, Sprite? Item)? marks = packages.TakeOut(ResourceManager.ScenePackage, p =>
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
            return p.LoadSprite(ResourceManager.SceneSheet, name);
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    private static bool IsWhole(Sprite s) =>
        s.Region.X == 0 && s.Region.Y == 0 && s.Region.Width == s.Picture.Width && s.Region.Height == s.Picture.Height;
}
