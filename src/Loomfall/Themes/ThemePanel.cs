using System.Collections;
using System.Globalization;
using System.Numerics;
using Loomfall.CoinsAndWand;
using Loomfall.Engine.Content;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Imaging;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Scene.Templates;
using Loomfall.Engine.Ui;
using Loomfall.Flow;
using Loomfall.I18n;
using Loomfall.Layout;
using Loomfall.Store;
using Loomfall.Ui;


namespace Loomfall.Themes;

/// <summary>
/// The theme panel: three pages (card faces, backgrounds, card backs) behind two tab bars, the portrait one and the
/// landscape one, which always show the same tab. A choice is stored and shown the moment its toggle turns on; a
/// priced one is covered by a lock that sells it for coins (with a bonus break offered when coins are short). The
/// player may add one picture of their own as a background and one as a card back, from the desktop's file dialog
/// or by dropping a picture file on the window while this panel is open.
/// </summary>
public sealed class ThemePanel : AnimatedPanel, IFileDropTarget, IShowsCoinCounter
{
    public const string AddCardBackName = "addCardBack";
    public const string AddBackgroundName = "addBackground";
    public const string UserBackgroundFile = UserPictures.BackgroundFile;
    public const string UserCardBackFile = UserPictures.CardBackFile;

    public const int CardFrontPage = 0;
    public const int BackgroundPage = 1;
    public const int CardBackPage = 2;

    /// <summary>Numbered texts: the price question ({0} the price), not enough coins, the bonus break offer ({0} the coins).</summary>
    public const int PriceQuestionText = 68;
    public const int NotEnoughCoinsText = 69;
    public const int VideoOfferText = 70;

    /// <summary>Coins a bonus break earns.</summary>
    public const int VideoCoins = 60;

    /// <summary>Size of a picture's thumbnail on its toggle.</summary>
    public const int ThumbWidth = 170;
    public const int ThumbHeight = 258;

    /// <summary>Size the player's card back is stored at.</summary>
    public const int CardBackWidth = 170;
    public const int CardBackHeight = 258;

    // Where a lock sits on its toggle.
    public static readonly Vector3 LockPosition = new(-10f, 0f, 0f);

    // Language keys of the messages about the player's pictures.
    public const string NotAPictureKey = "这不是图片";
    public const string TooLargeKey = "图片太大了";
    public const string NoDialogKey = "无法打开文件选择窗口";
    public const string NotStoredKey = "图片无法保存";
    public const string UseAsBackgroundKey = "把这张图片设为背景？";
    public const string UseAsCardBackKey = "把这张图片设为牌背？";
    public const string DropOnPageKey = "请在背景或牌背页放入图片";

    private readonly Dictionary<Toggle, Node> locks = [];
    private IDisposable? layoutListener;
    private bool syncingTabs;
    private bool initialised;

    public override PanelId Type => PanelId.Theme;

    /// <summary>Templates of the toggle for the player's background and card back, and of a lock (authored with the panel).</summary>
    public TemplateDescription? BackgroundToggleTemplate { get; set; }

    public TemplateDescription? CardBackToggleTemplate { get; set; }

    public TemplateDescription? LockMaskTemplate { get; set; }

    public int DefaultBackgroundCount { get; private set; }

    public int DefaultCardBackCount { get; private set; }

    public CoinCounterPanel? CoinCounter { get; private set; }

    public List<Toggle> TabToggles { get; } = [];

    public List<Toggle> LandscapeTabToggles { get; } = [];

    public Node? TabBar { get; private set; }

    public Node? LandscapeTabBar { get; private set; }

    public List<Node> Pages { get; } = [];

    public List<ScrollView?> PageScrollViews { get; } = [];

    public List<Toggle> CardFrontToggles { get; } = [];

    public List<Toggle> BackgroundToggles { get; } = [];

    public List<Toggle> CardBackToggles { get; } = [];

    public GridLayout? CardFrontGrid { get; private set; }

    public GridLayout? BackgroundGrid { get; private set; }

    public GridLayout? CardBackGrid { get; private set; }

    public Node? CardFrontGridNode => CardFrontGrid?.Node;

    public Node? BackgroundGridNode => BackgroundGrid?.Node;

    public Node? CardBackGridNode => CardBackGrid?.Node;

    /// <summary>The page shown.</summary>
    public int CurrentPage { get; private set; }

    /// <summary>The lock on a toggle, or null when the item is free or unlocked.</summary>
    public Node? LockOf(Toggle toggle) => locks.TryGetValue(toggle, out Node? l) && !l.IsDestroyed ? l : null;

    private PanelManager? Manager => Service<PanelManager>();

    private DataManager Data => Service<DataManager>()!;

    private ResourceManager? Res => Service<ResourceManager>();

    private LanguageManager? Lang => Service<LanguageManager>();

    private IAdvertising? Ads => Service<IAdvertising>();

    /// <summary>The persistent data folder with a trailing separator, where the player's pictures are kept.</summary>
    private string DataFolder =>
        Service<IDataFolders>()?.PersistentDataPath is string p && p.Length > 0 ? p + Path.DirectorySeparatorChar : string.Empty;

    public override void Init()
    {
        if (initialised)
        {
            return;
        }

        initialised = true;
        TabBar = Node.FindDeep("MenuToggles");
        LandscapeTabBar = Node.FindDeep("MenuTogglesLan");
        TabToggles.AddRange(TogglesUnder(TabBar));
        LandscapeTabToggles.AddRange(TogglesUnder(LandscapeTabBar));
        CardFrontGrid = Node.FindDeep("glg_CF")?.GetComponent<GridLayout>();
        BackgroundGrid = Node.FindDeep("glg_BG")?.GetComponent<GridLayout>();
        CardBackGrid = Node.FindDeep("glg_CB")?.GetComponent<GridLayout>();
        CardFrontToggles.AddRange(TogglesUnder(CardFrontGridNode));
        BackgroundToggles.AddRange(TogglesUnder(BackgroundGridNode));
        CardBackToggles.AddRange(TogglesUnder(CardBackGridNode));
        DefaultBackgroundCount = BackgroundToggles.Count;
        DefaultCardBackCount = CardBackToggles.Count;

        for (int i = 0; i < TabToggles.Count; i++)
        {
            int tab = i;
            TabToggles[i].OnValueChanged += b => OnMenuToggleChange(tab, b);
        }

        for (int i = 0; i < LandscapeTabToggles.Count; i++)
        {
            int tab = i;
            LandscapeTabToggles[i].OnValueChanged += b => OnMenuToggleChange(tab, b);
        }

        for (int i = 0; i < BackgroundToggles.Count; i++)
        {
            int index = i;
            BackgroundToggles[i].OnValueChanged += b => OnBackgroundToggleChange(index, b);
            Lock(BackgroundToggles[i], PreferenceKeys.LockBackground, i);
        }

        for (int i = 0; i < CardFrontToggles.Count; i++)
        {
            int index = i;
            CardFrontToggles[i].OnValueChanged += b => OnCardFrontToggleChange(index, b);
            Lock(CardFrontToggles[i], PreferenceKeys.LockCardFace, i);
        }

        for (int i = 0; i < CardBackToggles.Count; i++)
        {
            int index = i;
            CardBackToggles[i].OnValueChanged += b => OnCardBackToggleChange(index, b);
            Lock(CardBackToggles[i], PreferenceKeys.LockCardBack, i);
        }

        Node? pages = Node.FindDeep("Pages");
        foreach (string name in new[] { "CardFrontPage", "BackgroundPage", "CardBackPage" })
        {
            Node? page = pages?.FindDeep(name) ?? Node.FindDeep(name);
            if (page == null)
            {
                Log.Error("theme panel: no page \"" + name + "\"");
                continue;
            }

            Pages.Add(page);
            ScrollView? list = page.GetComponentInChildren<ScrollView>(includeInactive: true);
            PageScrollViews.Add(list);
            if (list != null)
            {
                ScrollBarCue.Attach(list);
            }
        }

        for (int i = 0; i < Pages.Count; i++)
        {
            Pages[i].SetActive(i == 0);
            if (PageScrollViews[i] is ScrollView sv)
            {
                sv.Enabled = i == 0;
            }
        }

        if (Res is ResourceManager res)
        {
            AddUserBackground(res.BackgroundCount);
            AddUserCardBack(res.CardBackCount);
        }

        AdaptiveController? layout = Service<AdaptiveController>();
        layoutListener = layout?.AddListener(OnLayoutChange, 100);
        OnLayoutChange(layout?.LayoutId ?? LayoutIds.Portrait, layout?.CurrentScale ?? 1f);

        // Opening the panel shows the stored choices; it changes and reports nothing.
        ShowChoice(BackgroundToggles, Data.SettingBackground);
        ShowChoice(CardFrontToggles, Data.SettingCardFront);
        ShowChoice(CardBackToggles, Data.SettingCardBack);

        CoinCounter = Manager?.GetPanel<PanelBase>(PanelId.CoinCounter) as CoinCounterPanel;
        Stage?.SetService<IFileDropTarget>(this);
    }

    public override void OnDestroy()
    {
        layoutListener?.Dispose();
        Stage?.RemoveService<IFileDropTarget>(this);
        base.OnDestroy();
    }

    public override void Open()
    {
        OnMenuToggleChange(0, true);
        CoinCounter?.Open();
        base.Open();
    }

    public override void Close()
    {
        foreach (ScrollView? sv in PageScrollViews)
        {
            if (sv != null)
            {
                sv.NormalizedPosition = 1f;
                sv.Enabled = false;
            }
        }

        CoinCounter?.Close();
        CoinCounter?.HideAddBadge();
        base.Close();
    }

    /// <summary>Page <paramref name="i"/> shown or hidden, with tab <paramref name="i"/> of both bars.</summary>
    public void OnMenuToggleChange(int i, bool b)
    {
        if (i < 0 || i >= Pages.Count)
        {
            return;
        }

        Pages[i].SetActive(b);
        if (PageScrollViews[i] is ScrollView sv)
        {
            sv.Enabled = b;
        }

        if (b)
        {
            CurrentPage = i;
        }

        if (syncingTabs)
        {
            return;
        }

        syncingTabs = true;
        try
        {
            if (i < TabToggles.Count)
            {
                TabToggles[i].IsOn = b;
            }

            if (i < LandscapeTabToggles.Count)
            {
                LandscapeTabToggles[i].IsOn = b;
            }
        }
        finally
        {
            syncingTabs = false;
        }
    }

    public void OnBackgroundToggleChange(int i, bool b)
    {
        if (b && Stage is Stage s)
        {
            ThemeChoices.ChooseBackground(s, i);
        }
    }

    public void OnCardFrontToggleChange(int i, bool b)
    {
        if (b && Stage is Stage s)
        {
            ThemeChoices.ChooseCardFront(s, i);
        }
    }

    public void OnCardBackToggleChange(int i, bool b)
    {
        if (b && Stage is Stage s)
        {
            ThemeChoices.ChooseCardBack(s, i);
        }
    }

    public void SelectBackground(int i) => TurnOn(BackgroundToggles, i);

    public void SelectCardFront(int i) => TurnOn(CardFrontToggles, i);

    public void SelectCardBack(int i) => TurnOn(CardBackToggles, i);

    public override void OnButtonClick(string buttonName)
    {
        switch (buttonName)
        {
            case AddCardBackName:
                AddCardBackClick();
                return;
            case AddBackgroundName:
                AddBackgroundClick();
                return;
        }

        base.OnButtonClick(buttonName);
    }

    /// <summary>Asks for a picture for the player's background, stored at the window's upright size.</summary>
    public void AddBackgroundClick()
    {
        (int shorter, int longer) = BackgroundBox(Stage?.ScreenSize ?? Vector2.Zero);
        Pick(UserBackgroundFile, shorter, longer, DownloadBackground);
    }

    /// <summary>
    /// The size a player's background is stored at: the window's shorter side by its longer one, but never below the
    /// portrait screen the layouts are made for, so a window made larger later still shows a sharp picture.
    /// </summary>
    public static (int Shorter, int Longer) BackgroundBox(Vector2 screen) =>
        (Math.Max(1080, (int)MathF.Min(screen.X, screen.Y)), Math.Max(1920, (int)MathF.Max(screen.X, screen.Y)));

    /// <summary>Asks for a picture for the player's card back.</summary>
    public void AddCardBackClick() => Pick(UserCardBackFile, CardBackWidth, CardBackHeight, DownloadCardBack);

    /// <summary>The picked background is in the data folder: show it.</summary>
    public void DownloadBackground() => StartCoroutine(LoadUserPicture(UserBackgroundFile, true));

    /// <summary>The picked card back is in the data folder: show it.</summary>
    public void DownloadCardBack() => StartCoroutine(LoadUserPicture(UserCardBackFile, false));

    /// <summary>Reads the player's stored picture <paramref name="name"/> and installs it as their background or card back.</summary>
    public IEnumerator LoadUserPicture(string name, bool isBackground)
    {
        Picture? read = null;
        yield return UserPictures.Read(Service<Fetcher>(), DataFolder, name, p => read = p);
        if (read == null)
        {
            // The reader logged why; the player hears that nothing changed.
            Say(NotAPictureKey);
            yield break;
        }

        var sprite = new Sprite(name, read);
        ResourceManager? res = Res;
        if (res == null)
        {
            yield break;
        }

        if (isBackground)
        {
            res.AddUserBackground(sprite, DefaultBackgroundCount);
            if (!AddUserBackground(DefaultBackgroundCount + 1))
            {
                Log.Info("addbackground1");
                SetPicture(BackgroundToggles[^1], CropThumbnail(sprite));
            }

            if (BackgroundToggles[^1].IsOn)
            {
                Log.Info("else background");
                Service<PlayBackground>()?.SetBackground(BackgroundToggles.Count - 1);
            }
            else
            {
                Log.Info("!bgtogglesison");
                BackgroundToggles[^1].IsOn = true;
            }
        }
        else
        {
            if (res.AddUserCardBack(sprite, DefaultCardBackCount) == null)
            {
                yield break;
            }

            if (!AddUserCardBack(DefaultCardBackCount + 1))
            {
                Log.Info("addbackground1");
                SetPicture(CardBackToggles[^1], res.GetCardBack(CardBackToggles.Count - 1));
            }

            if (CardBackToggles[^1].IsOn)
            {
                Log.Info("else background");
                OnCardBackToggleChange(DefaultCardBackCount, true);
            }
            else
            {
                Log.Info("!bgtogglesison");
                CardBackToggles[^1].IsOn = true;
            }
        }

        AdaptiveController? layout = Service<AdaptiveController>();
        OnLayoutChange(layout?.LayoutId ?? LayoutIds.Portrait, layout?.CurrentScale ?? 1f);
    }

    /// <summary>A toggle for the player's background when the resources hold more backgrounds than the page has toggles.</summary>
    public bool AddUserBackground(int backgroundCount)
    {
        if (BackgroundToggles.Count >= backgroundCount || BackgroundToggles.Count == 0 || Res is not ResourceManager res)
        {
            return false;
        }

        Toggle? t = NewToggle(BackgroundToggleTemplate, BackgroundToggles[0], DefaultBackgroundCount, b => OnBackgroundToggleChange(DefaultBackgroundCount, b));
        if (t == null)
        {
            return false;
        }

        Sprite? bg = res.GetBGSprite(DefaultBackgroundCount);
        SetPicture(t, bg == null ? null : CropThumbnail(bg));
        BackgroundToggles.Add(t);
        return true;
    }

    /// <summary>A toggle for the player's card back when the resources hold more card backs than the page has toggles.</summary>
    public bool AddUserCardBack(int cardBackCount)
    {
        if (CardBackToggles.Count >= cardBackCount || CardBackToggles.Count == 0 || Res is not ResourceManager res)
        {
            return false;
        }

        Toggle? t = NewToggle(CardBackToggleTemplate, CardBackToggles[0], DefaultCardBackCount, b => OnCardBackToggleChange(DefaultCardBackCount, b));
        if (t == null)
        {
            return false;
        }

        SetPicture(t, res.GetCardBack(DefaultCardBackCount));
        CardBackToggles.Add(t);
        return true;
    }

    /// <summary>
    /// A 170 × 258 thumbnail of a picture, cropped about its centre to the card proportion (nearest pixel), as the
    /// toggles show the built-in pictures.
    /// </summary>
    public static Sprite CropThumbnail(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        using Picture p = Picture.FromSprite(sprite);
        Rgba32[] src = p.GetPixels();
        int pw = p.Width, ph = p.Height;
        double r = (double)pw / ph;
        const double q = ResourceManager.CardProportion;
        bool vertical = r <= q;
        double c = vertical ? r / q : q / r;
        var dst = new Rgba32[ThumbWidth * ThumbHeight];
        for (int y = 0; y < ThumbHeight; y++)
        {
            for (int x = 0; x < ThumbWidth; x++)
            {
                double u = vertical ? (double)x / ThumbWidth : ((1 - c) / 2) + (c * x / ThumbWidth);
                double v = vertical ? ((1 - c) / 2) + (c * y / ThumbHeight) : (double)y / ThumbHeight;
                int sx = Math.Clamp((int)(u * pw), 0, pw - 1);
                int sy = Math.Clamp((int)(v * ph), 0, ph - 1);
                dst[(y * ThumbWidth) + x] = src[(sy * pw) + sx];
            }
        }

        var thumb = new Picture(ThumbWidth, ThumbHeight) { Name = sprite.Name + "_thumb" };
        thumb.SetPixels(dst);
        return new Sprite(thumb.Name, thumb);
    }

    /// <summary>The tab bar of the layout shown, and every page's content tall enough for its toggles.</summary>
    public void OnLayoutChange(int i, float s)
    {
        bool portrait = LayoutIds.IsPortrait(i);
        TabBar?.SetActive(portrait);
        LandscapeTabBar?.SetActive(!portrait);
        foreach (GridLayout? g in new[] { BackgroundGrid, CardBackGrid, CardFrontGrid })
        {
            if (g == null)
            {
                continue;
            }

            int columns = Math.Max(1, g.FixedColumnCount);
            int rows = (g.Node.Children.Count + 2) / columns;
            int height = ((int)(g.Spacing.Y + g.CellSize.Y) * rows) + ((int)(g.Padding.Top + g.Padding.Bottom) / 2);
            g.Node.Size = new Vector2(g.Node.Size.X, height);
        }

        // The grids flowed anew: each page starts again at its top.
        foreach (ScrollView? sv in PageScrollViews)
        {
            sv?.ScrollToTop();
        }
    }

    /// <summary>Covers a priced item with a lock that sells it; a free or unlocked item is left as it is.</summary>
    public void Lock(Toggle toggle, string lockKey, int index)
    {
        ArgumentNullException.ThrowIfNull(toggle);
        int price = Data.GetResourcePrice(lockKey, index);
        if (price <= 0 || LockMaskTemplate == null || Service<ComponentFactory>() is not ComponentFactory factory)
        {
            return;
        }

        Node mask;
        try
        {
            mask = Template.Instantiate(LockMaskTemplate, toggle.Node, factory);
        }
        catch (TemplateException e)
        {
            Log.Error("theme panel: the lock could not be made: " + e.Message);
            return;
        }

        mask.LocalPosition = LockPosition;
        if ((mask.FindDeep("Price") ?? mask).GetComponentInChildren<Text>(includeInactive: true) is Text label)
        {
            label.Content = price.ToString(CultureInfo.InvariantCulture);
        }

        locks[toggle] = mask;
        if (mask.GetComponent<Button>() is Button button)
        {
            button.OnClick += _ => AskToUnlock(toggle, mask, lockKey, index, price);
        }
    }

    /// <summary>A picture file dropped on the window while the panel is open: offered for the page shown.</summary>
    public bool OnFilesDropped(IReadOnlyList<string> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        if (Manager?.GetTop() != PanelId.Theme || files.Count == 0 || !Group.BlocksRaycasts)
        {
            return false;
        }

        string file = files[0];
        if (CurrentPage == CardFrontPage)
        {
            Say(DropOnPageKey);
            return true;
        }

        // Check first, then ask: a file that is no picture (or too large) is said at once, not after a yes.
        if (PictureImport.Probe(file) is PictureRefusal why)
        {
            Say(MessageKey(why));
            return true;
        }

        bool background = CurrentPage == BackgroundPage;
        string question = Lang?.GetString(background ? UseAsBackgroundKey : UseAsCardBackKey) ?? string.Empty;
        Ask(question, () =>
        {
            if (background)
            {
                (int shorter, int longer) = BackgroundBox(Stage?.ScreenSize ?? Vector2.Zero);
                Import(file, UserBackgroundFile, shorter, longer, DownloadBackground);
            }
            else
            {
                Import(file, UserCardBackFile, CardBackWidth, CardBackHeight, DownloadCardBack);
            }
        });
        return true;
    }

    /// <summary>The message the player sees when a picture was not taken.</summary>
    public static string MessageKey(PictureRefusal why) => why switch
    {
        PictureRefusal.TooLarge => TooLargeKey,
        PictureRefusal.NoDialog => NoDialogKey,
        PictureRefusal.NotStored => NotStoredKey,
        _ => NotAPictureKey,
    };

    private static List<Toggle> TogglesUnder(Node? parent)
    {
        var list = new List<Toggle>();
        if (parent == null)
        {
            return list;
        }

        foreach (Node child in parent.Children)
        {
            if (child.GetComponent<Toggle>() is Toggle t)
            {
                list.Add(t);
            }
        }

        return list;
    }

    private static void TurnOn(List<Toggle> toggles, int i)
    {
        if (i >= 0 && i < toggles.Count)
        {
            toggles[i].IsOn = true;
        }
    }

    private static void ShowChoice(List<Toggle> toggles, int i)
    {
        if (i >= 0 && i < toggles.Count)
        {
            toggles[i].SetIsOnWithoutNotify(true);
        }
        else
        {
            Log.Error("theme panel: the stored choice " + i.ToString(CultureInfo.InvariantCulture) + " has no toggle");
        }
    }

    private static void SetPicture(Toggle toggle, Sprite? sprite)
    {
        if ((toggle.Node.FindDeep("Picture") ?? toggle.Node).GetComponent<Image>() is Image img)
        {
            img.Sprite = sprite;
        }
    }

    private Toggle? NewToggle(TemplateDescription? template, Toggle first, int sibling, Action<bool> changed)
    {
        if (template == null || first.Node.Parent is not Node parent || Service<ComponentFactory>() is not ComponentFactory factory)
        {
            Log.Error("theme panel: no template for the player's toggle");
            return null;
        }

        Node n;
        try
        {
            n = Template.Instantiate(template, parent, factory);
        }
        catch (TemplateException e)
        {
            Log.Error("theme panel: the player's toggle could not be made: " + e.Message);
            return null;
        }

        Toggle t = n.GetComponent<Toggle>() ?? n.AddComponent(new Toggle());
        t.SetIsOnWithoutNotify(false);
        t.Group = first.Group;
        t.OnValueChanged += changed;
        n.SetSiblingIndex(sibling);
        return t;
    }

    private void AskToUnlock(Toggle toggle, Node mask, string lockKey, int index, int price)
    {
        // Check first, then ask: a price the player cannot pay is said at once, not after a yes.
        if (Service<GameController>() is GameController wallet && wallet.CoinsCount < price)
        {
            NotEnoughCoins();
            return;
        }

        Ask(Lang?.FormatCount(PriceQuestionText, price) ?? string.Empty, () =>
        {
            GameController? gc = Service<GameController>();
            if (gc == null || mask.IsDestroyed)
            {
                return;
            }

            if (gc.CoinsCount < price)
            {
                NotEnoughCoins();
                return;
            }

            gc.CoinsCount -= price;
            locks.Remove(toggle);
            mask.Destroy();
            Data.UnlockResource(lockKey, index);
            toggle.IsOn = true;
            if (Manager is PanelManager ui && ui.GetPanel<PanelBase>(PanelId.UnlockedItem) is UnlockedItemPanel show)
            {
                show.SetPicture((toggle.Node.FindDeep("Picture") ?? toggle.Node).GetComponent<Image>()?.Sprite);
                ui.Open(PanelId.UnlockedItem);
            }
        });
    }

    private void NotEnoughCoins()
    {
        IAdvertising? ads = Ads;
        string notEnough = Lang?.GetString(NotEnoughCoinsText) ?? string.Empty;
        if (ads == null || !ads.IsRewardedReady)
        {
            Manager?.ShowMessage(notEnough);
            return;
        }

        string offer = notEnough + "!" + (Lang?.FormatCount(VideoOfferText, VideoCoins) ?? string.Empty);
        Ask(offer, () => ads.ShowRewarded(
            () =>
            {
                if (Manager is PanelManager ui && ui.GetPanel<PanelBase>(PanelId.CollectCoins) is CollectCoinsPanel get)
                {
                    get.Count = VideoCoins;
                    ui.Open(PanelId.CollectCoins);
                }
            },
            () => { }));
    }

    private void Ask(string question, Action yes)
    {
        IConfirmPrompt? prompt = Service<IConfirmPrompt>() ?? (Manager is PanelManager ui ? new ConfirmPrompt(ui) : null);
        if (prompt == null)
        {
            // Coins are never spent and pictures never taken without the player's yes.
            Log.Error("theme panel: no confirmation dialog; nothing done");
            return;
        }

        prompt.Ask(question, yes);
    }

    private void Pick(string saveName, int width, int height, Action picked)
    {
        IGalleryPicker? gallery = Service<IPlatform>()?.Gallery;
        if (gallery == null)
        {
            Say(NoDialogKey);
            return;
        }

        gallery.PickPicture(saveName, width, height, picked, why => Say(MessageKey(why)));
    }

    private void Import(string file, string saveName, int width, int height, Action done)
    {
        string folder = DataFolder;
        if (folder.Length == 0)
        {
            Say(NotStoredKey);
            return;
        }

        PictureRefusal? why = PictureImport.Import(file, folder + saveName, Math.Max(1, width), Math.Max(1, height));
        if (why != null)
        {
            Say(MessageKey(why.Value));
            return;
        }

        done();
    }

    private void Say(string key) => Manager?.ShowMessage(Lang?.GetString(key) ?? key);
}
