using System.Numerics;
using Loomfall.Engine.Content;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Imaging;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;
using Loomfall.I18n;
using Loomfall.Start;
using Loomfall.Tests.I18n;
using Loomfall.Themes;

namespace Loomfall.Tests.Start;

/// <summary>The start scene waits for the scene, the language, the board file and the player's pictures, and no longer.</summary>
public sealed class LoadingSceneTests : IDisposable
{
    private readonly MemoryLogSink log = new();
    private readonly HeadlessPlatform platform = new();
    private readonly Stage stage = new(new ManualClock(), new Vector2(1080, 1920));
    private readonly MemoryFiles languages = new();
    private readonly FakeLoader loader = new();

    public LoadingSceneTests()
    {
        Log.Sink = log;
        Loomfall.Platform.PlatformServices.Register(stage, platform);
        stage.SetService<ISceneLoader>(loader);
        Fetcher.Install(stage, platform.PackagedDataPath);
        languages.Add(InterfaceLanguage.English, ("设置", "Settings"));
    }

    public void Dispose() => platform.Dispose();

    [Fact]
    public void AFreshInstallationWaitsOnlyForTheSceneTheBoardFileAndTheLanguage()
    {
        WriteBoards("1 2 3\n4 5 6");
        languages.HoldBack = true;
        LoadingScene scene = Start();
        Assert.True(scene.UserBackgroundRead);
        Assert.True(scene.UserCardBackRead);
        Assert.Equal(int.MaxValue, platform.SleepTimeoutSeconds);
        Assert.False(platform.OrientationLocked);
        Assert.True(scene.KeepAcrossScenes);

        stage.Step();
        stage.Step();
        Assert.True(scene.WinBoardsRead);
        Assert.Equal([[0, 1, 2], [3, 4, 5]], scene.WinBoards);
        Assert.NotNull(scene.Load);
        Assert.False(scene.Activated);

        loader.Current!.Progress = SceneLoad.ReadyProgress;
        stage.Step();
        Assert.False(scene.Activated);

        languages.Release(LanguageFile.PathOf(InterfaceLanguage.English));
        stage.Step();
        stage.Step();
        Assert.True(scene.Activated);
        Assert.Equal(1, loader.Current.SceneIndex);
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData("1 2 x\n4 5 6\n", 1)]
    [InlineData("", 0)]
    [InlineData("1 2 3\n\n4 5 6\r\n", 2)]
    public void AMissingOrMalformedBoardFileCountsAsRead(string? content, int boards)
    {
        if (content != null)
        {
            WriteBoards(content);
        }

        loader.ReadyAtOnce = true;
        LoadingScene scene = Start();
        stage.Advance(0.2);
        Assert.True(scene.WinBoardsRead);
        Assert.Equal(boards, scene.WinBoards.Count);
        Assert.True(scene.Activated);
        Assert.Equal(content == null || content.Contains('x'), log.Errors.Any());
    }

    [Fact]
    public void ThePlayersPicturesAreReadAndADamagedOneIsLoggedWithoutStoppingTheStart()
    {
        WriteBoards("1");
        using (var picture = new Picture(34, 52))
        {
            File.WriteAllBytes(Path.Combine(platform.PersistentDataPath, UserPictures.BackgroundFile), picture.EncodePng());
        }

        File.WriteAllBytes(Path.Combine(platform.PersistentDataPath, UserPictures.CardBackFile), [1, 2, 3, 4]);
        loader.ReadyAtOnce = true;
        LoadingScene scene = Start();
        Assert.False(scene.UserBackgroundRead);
        stage.Advance(0.2);
        Assert.True(scene.UserBackgroundRead);
        Assert.True(scene.UserCardBackRead);
        Assert.Equal(new Vector2(34, 52), scene.UserBackground!.Size);
        Assert.Equal(new Vector2(0.5f, 0.5f), scene.UserBackground.Pivot);
        Assert.Null(scene.UserCardBack);

        // The damaged card back, with no copy to recover from, is named in the log and kept aside.
        Assert.NotEmpty(log.Errors);
        Assert.All(log.Errors, e => Assert.Contains(UserPictures.CardBackFile, e));
        Assert.Single(Directory.GetFiles(platform.PersistentDataPath, UserPictures.CardBackFile + Loomfall.Engine.Storage.AtomicFileWriter.DamagedMarker + "*"));
        Assert.True(scene.Activated);
    }

    [Theory]
    [InlineData(1080, 1920, 1080, 1920)]
    [InlineData(1080, 2340, 1080 * 0.5625 * 2340 / 1080, 2340)]
    [InlineData(1920, 1080, 1920, 1920 * 1.7777778)]
    public void TheSplashKeepsNineBySixteenAndCoversTheScreen(float w, float h, double sw, double sh)
    {
        Vector2 s = LoadingScene.SplashSize(w / h, new Vector2(w, h));
        Assert.Equal(sw, s.X, 1);
        Assert.Equal(sh, s.Y, 1);
    }

    private LoadingScene Start()
    {
        Node root = stage.Root.CreateChild("Loading");
        root.SetActive(false);
        root.AddComponent(new LanguageManager { Files = languages });
        LoadingScene scene = root.AddComponent(new LoadingScene());
        root.SetActive(true);
        stage.Step();
        return scene;
    }

    private void WriteBoards(string text) => File.WriteAllText(Path.Combine(platform.PackagedDataPath, "win.board"), text);

    private sealed class FakeLoader : ISceneLoader
    {
        public SceneLoad? Current { get; private set; }

        public bool ReadyAtOnce { get; set; }

        public SceneLoad LoadSceneAsync(int sceneIndex)
        {
            Current = new SceneLoad(sceneIndex) { Progress = ReadyAtOnce ? SceneLoad.ReadyProgress : 0.3f };
            return Current;
        }
    }
}
