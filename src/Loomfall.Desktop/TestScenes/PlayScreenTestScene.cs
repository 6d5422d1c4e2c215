using System.Numerics;
using Loomfall.CoinsAndWand;
using Loomfall.Engine.Content;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.I18n;
using Loomfall.Layout;
using Loomfall.PlayScreen;
using Loomfall.Store;
using Loomfall.Ui;

namespace Loomfall.Desktop.TestScenes;

/// <summary>
/// A look at the play screen before the game is wired in: the table, the bars and status bar from their
/// template, the panel manager over the packaged templates (the bar buttons open the panels), and the layout
/// following the window's shape. Chosen with LOOMFALL_TEST_SCENE=playscreen; LOOMFALL_LEFT_HAND=1 takes the
/// left-handed layouts; LOOMFALL_OPEN_PANEL=TYPE opens that panel once the texts are loaded ("daily", "message" and "winani" show those screens; "getcoin" hands out 60 coins; "coincount" slides the coin counter in over the theme panel, "magiccount" the wand counter).
/// </summary>
public static class PlayScreenTestScene
{
    public const string EnvironmentSwitch = "LOOMFALL_TEST_SCENE";
    public const string Name = "playscreen";

    public static bool IsChosen() => Environment.GetEnvironmentVariable(EnvironmentSwitch) == Name;

    public static Node Build(Stage stage, string packagedDataPath)
    {
        bool leftHand = Environment.GetEnvironmentVariable("LOOMFALL_LEFT_HAND") == "1";
        stage.GetService<DataManager>()!.SettingLeftHandMode = leftHand;
        Node root = stage.Root;

        Node table = root.CreateChild("Background");
        table.SetAnchors(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        table.AddComponent(new Image { Sprite = TableSprite(packagedDataPath), Color = Color4.White });

        var files = new FolderFileSource(packagedDataPath);
        Node loading = root.CreateChild("Loading");
        LanguageManager lm = loading.AddComponent(new LanguageManager { Files = files, Settings = LanguageSettings.Read(files) });
        new SystemLanguageWatcher(lm).LoadInitialLanguage();

        var game = new SampleGame();
        stage.SetService<IPlayScreenGame>(game);
        AdaptiveController layout = root.CreateChild("Layout").AddComponent(new AdaptiveController { WatchScreen = () => leftHand });
        layout.ChangeLayout(leftHand);

        var source = new BundleTemplateSource(packagedDataPath);
        Node canvas = root.CreateChild("PanelCanvas");
        canvas.SetAnchors(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Node screen = PanelTemplates.Instantiate(source.Template(TemplateNames.PlayScreenPackage, TemplateNames.PlayScreen)!, canvas, source.CreateFactory());
        PanelManager manager = canvas.AddComponent(new PanelManager { Templates = source, Factory = source.CreateFactory() });
        manager.Background = table.GetComponent<Image>();
        manager.BottomBar = screen.FindDeep("BottomPanel0")?.GetComponent<ButtonBar>();
        manager.LeftBar = screen.FindDeep("LeftPanel0")?.GetComponent<ButtonBar>();
        manager.RightBar = screen.FindDeep("RightPanel0")?.GetComponent<ButtonBar>();
        manager.TopBar = screen.FindDeep("TopPanel")?.GetComponent<StatusBar>();
        foreach (ButtonBar? bar in new[] { manager.BottomBar, manager.LeftBar, manager.RightBar })
        {
            bar?.OrderForHand();
        }

        manager.Init();
        lm.WhenLoaded(_ =>
        {
            manager.TopBar?.SetScoreText(0);
            manager.TopBar?.SetTimeText((int)game.Times, true);
            manager.TopBar?.SetMoveText(0);
        });
        layout.ApplyCurrentLayout(screen);
        string? open = Environment.GetEnvironmentVariable("LOOMFALL_OPEN_PANEL");
        lm.WhenLoaded(_ =>
        {
            switch (open)
            {
                case "daily":
                    manager.Daily?.Show();
                    break;
                case "message":
                    manager.ShowMessage(lm.GetString("金币不足"));
                    break;
                case "winani":
                    manager.PlayWinBadge();
                    break;
                case "getcoin":
                    if (manager.GetPanel<PanelBase>(PanelId.CollectCoins) is CollectCoinsPanel get)
                    {
                        get.Count = 60;
                        manager.Open(PanelId.CollectCoins);
                    }

                    break;
                case "coincount":
                    // Over the theme panel, where the counter offers coins for a bonus break.
                    manager.Open(PanelId.Theme);
                    (manager.GetPanel<PanelBase>(PanelId.CoinCounter) as CounterPanel)?.Open();
                    break;
                case "magiccount":
                    // The counters are never pushed: the panels that show them open them.
                    (manager.GetPanel<PanelBase>(PanelId.WandCounter) as CounterPanel)?.Open();
                    break;
                default:
                    if (PanelNames.TryParse(open, out PanelId panel))
                    {
                        manager.Open(panel);
                    }

                    break;
            }
        });

        return screen;
    }

    private static Sprite? TableSprite(string packagedDataPath)
    {
        try
        {
            using ResourcePackage bg = ResourcePackage.Open(Path.Combine(packagedDataPath, ResourcePackage.BundleFolder), "bg0");
            return bg.LoadSprite("bg0");
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>Counters to show: a game an hour in.</summary>
    private sealed class SampleGame : IPlayScreenGame
    {
        public bool Playing => true;

        public bool CanPlay => true;

        public int Score => 1250;

        public int Moves => 48;

        public float Times => 3725f;

        public void StopHint()
        {
        }

        public void CancelPendingHint()
        {
        }

        public void Hint() => Log.Info("hint pressed");

        public void Undo() => Log.Info("undo pressed");

        public bool CanRedo => true;

        public void Redo() => Log.Info("redo pressed");
    }
}
