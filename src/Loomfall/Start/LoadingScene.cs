using System.Collections;
using System.Globalization;
using System.Numerics;
using Loomfall.Board;
using Loomfall.Engine.Content;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;
using Loomfall.Engine.Ui;
using Loomfall.I18n;
using Loomfall.Themes;


namespace Loomfall.Start;

/// <summary>
/// The start scene's behaviour: shows the splash while the interface language, the win boards and the
/// player's own pictures are read and the play scene loads in the background, and lets the play scene in
/// once all of that is ready. It lives on the object that also carries the language manager, which stays
/// alive across the switch.
/// </summary>
public sealed class LoadingScene : Component
{

    /// <summary>The board file under the packaged data folder.</summary>
    public const string WinBoardFile = "/win.board";

    /// <summary>Width over height of the splash picture (9:16).</summary>
    public const float SplashAspect = 0.5625f;

    private Coroutine? routine;

    /// <summary>The scene loaded next (the play scene).</summary>
    public int SceneIndex { get; set; } = 1;

    /// <summary>The splash picture's node.</summary>
    public Node? SplashPicture { get; set; }

    public SystemLanguageWatcher? LanguageListener { get; private set; }

    public Sprite? UserBackground { get; private set; }

    public Sprite? UserCardBack { get; private set; }

    /// <summary>The application's own data folder, with a trailing separator (where the player's pictures are).</summary>
    public string? DataFolder { get; set; }

    public bool WinBoardsRead { get; private set; }

    /// <summary>The boards of the board file, one array per line, each value one less than written.</summary>
    public IReadOnlyList<int[]> WinBoards { get; private set; } = [];

    public bool UserBackgroundRead { get; private set; }

    public bool UserCardBackRead { get; private set; }

    /// <summary>True from creation: the object outlives the switch to the play scene.</summary>
    public bool KeepAcrossScenes { get; private set; }

    /// <summary>The background load of the play scene, once started.</summary>
    public SceneLoad? Load { get; private set; }

    /// <summary>True once the play scene has been allowed in.</summary>
    public bool Activated => Load?.AllowSceneActivation == true;

    public override void Awake()
    {
        SizeSplash();
        // The orientation is left alone: on the desktop a lock would stop the layout from following the
        // window's shape, which the settings' own lock decides.
        if (Service<IScreen>() is IScreen screen)
        {
            screen.SleepTimeoutSeconds = int.MaxValue;
        }

        KeepAcrossScenes = true;
        LanguageManager? lm = Node.GetComponent<LanguageManager>();
        if (lm != null)
        {
            LanguageListener = new SystemLanguageWatcher(lm);
        }

        if (DataFolder == null && Service<IDataFolders>() is IDataFolders folders)
        {
            DataFolder = Path.TrimEndingDirectorySeparator(folders.PersistentDataPath) + Path.DirectorySeparatorChar;
        }
    }

    public override void Start()
    {
        Stage? s = Stage;
        if (s != null && routine == null)
        {
            routine = s.GetService<CoroutineRunner>()!.Start(StartRoutine(), this);
        }
    }

    /// <summary>Drops the pictures read at start once the play scene has read its own: two copies would only double their memory.</summary>
    public void ReleasePictures()
    {
        UserBackground = null;
        UserCardBack = null;
    }

    /// <summary>Removes this component (the object and its language manager stay).</summary>
    public void DestroySelf() => Destroy();

    /// <summary>The splash size for a screen of aspect <paramref name="a"/> in a parent of <paramref name="parent"/>: 9:16, covering it.</summary>
    public static Vector2 SplashSize(float a, Vector2 parent) =>
        a >= SplashAspect ? new Vector2(parent.X, parent.X * 1.7777778f) : new Vector2(parent.Y * SplashAspect, parent.Y);

    /// <summary>
    /// Reads the board file's text: one board per line, values separated by spaces, each stored one less than
    /// written. Empty lines (a trailing line feed) are passed over; a line that does not parse is logged and
    /// left out, so a damaged file never holds up the start.
    /// </summary>
    public static IReadOnlyList<int[]> ParseWinBoards(string text)
    {
        var boards = new List<int[]>();
        string[] lines = DataLines.Split(text);
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.Trim().Length == 0)
            {
                continue;
            }

            string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var board = new int[parts.Length];
            bool ok = true;
            for (int j = 0; j < parts.Length && ok; j++)
            {
                ok = int.TryParse(parts[j], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) && v != int.MinValue;
                board[j] = ok ? v - 1 : 0;
            }

            if (ok)
            {
                boards.Add(board);
            }
            else
            {
                Log.Error("LoadingScene: " + WinBoardFile + " line " + (i + 1).ToString(CultureInfo.InvariantCulture) + " is not a board: " + line);
            }
        }

        return boards;
    }

    private IEnumerator StartRoutine()
    {
        Stage s = Stage!;
        CoroutineRunner runner = s.GetService<CoroutineRunner>()!;
        LanguageListener?.LoadInitialLanguage();
        runner.Start(ReadWinBoards(s), this);
        runner.Start(ReadPicture(s, UserPictures.BackgroundFile, sprite => UserBackground = sprite, () => UserBackgroundRead = true), this);
        runner.Start(ReadPicture(s, UserPictures.CardBackFile, sprite => UserCardBack = sprite, () => UserCardBackRead = true), this);
        yield return null;

        ISceneLoader? loader = s.GetService<ISceneLoader>();
        if (loader == null)
        {
            Log.Error("LoadingScene: no scene loader; the play scene cannot be loaded");
            yield break;
        }

        Load = loader.LoadSceneAsync(SceneIndex);
        LanguageManager? lm = Node.GetComponent<LanguageManager>();
        while (!(Load.IsReady && WinBoardsRead && (lm?.IsLoaded ?? false) && UserCardBackRead && UserBackgroundRead))
        {
            yield return null;
        }

        Load.AllowSceneActivation = true;
    }

    private IEnumerator ReadWinBoards(Stage s)
    {
        Fetcher? fetcher = s.GetService<Fetcher>();
        if (fetcher == null)
        {
            Log.Error("LoadingScene: no packaged data to read " + WinBoardFile + " from");
            WinBoardsRead = true;
            yield break;
        }

        FetchRequest fetch = fetcher.Fetch(WinBoardFile);
        yield return fetch;
        if (fetch.Error != null)
        {
            // Without the file the play scene still works (it reads its boards itself); waiting would hang the start.
            Log.Error("LoadingScene: " + WinBoardFile + " cannot be read: " + fetch.Error);
        }
        else
        {
            WinBoards = ParseWinBoards(fetch.Text);
        }

        WinBoardsRead = true;
    }

    private IEnumerator ReadPicture(Stage s, string fileName, Action<Sprite> found, Action done)
    {
        yield return UserPictures.Read(s.GetService<Fetcher>(), DataFolder, fileName, picture => found(new Sprite(fileName, picture)),
            aside => s.GetService<Flow.DamagedDataNotice>()?.PictureLost(fileName, aside.Count > 0));
        done();
    }

    private void SizeSplash()
    {
        if (SplashPicture?.Parent is not Node parent || Stage == null)
        {
            return;
        }

        Vector2 screen = Stage.ScreenSize;
        float a = screen.Y > 0f ? screen.X / screen.Y : 1f;
        SplashPicture.Size = SplashSize(a, parent.Size);
    }
}
