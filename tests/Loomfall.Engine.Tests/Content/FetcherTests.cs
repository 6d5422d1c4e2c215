using System.Collections;
using System.Numerics;
using Loomfall.Engine.Content;
using Loomfall.Engine.Imaging;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;
using Loomfall.Testing;

namespace Loomfall.Engine.Tests.Content;

public sealed class FetcherTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly Stage stage = new(new ManualClock(), new Vector2(800, 600));
    private readonly Fetcher fetcher;

    public FetcherTests()
    {
        Directory.CreateDirectory(folder.Combine("Data", "Winboard"));
        File.WriteAllText(folder.Combine("Data", "win.board"), "1 2 3\n4 5 6\n");
        File.WriteAllText(folder.Combine("Data", "Winboard", "win15.board"), "7 8\n");
        // Lies beside Data, not in it, so ../persistent/ leads to a real place outside the served
        // folder.
        Directory.CreateDirectory(folder.Combine("persistent"));
        fetcher = Fetcher.Install(stage, folder.Combine("Data"));
    }

    public void Dispose()
    {
        // The fetcher goes first, while the folder it reads from still exists.
        fetcher.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void APackagedFileArrivesOnTheMainThreadInTheNextFrame()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        // The leading slash still means a path below Data, not the file system root.
        FetchRequest request = fetcher.Fetch("/win.board");
        Assert.False(request.IsDone);
        Assert.Equal(string.Empty, request.Text);

        int seenOn = -1;
        using IDisposable watch = stage.AddHook(FramePhase.Update, _ =>
        {
            // Records the first Update in which the request is done; seenOn stays -1, and the
            // thread check fails, if completion comes after this phase of the frame.
            if (request.IsDone && seenOn < 0)
            {
                seenOn = Environment.CurrentManagedThreadId;
            }
        });

        stage.Step();
        Assert.True(request.Succeeded);
        Assert.Equal(mainThread, seenOn);
        Assert.Equal("1 2 3\n4 5 6\n", request.Text);
    }

    [Fact]
    public void ACoroutineWaitingOnAFetchResumesInTheSameLaterFrameEveryTime()
    {
        for (int run = 0; run < 5; run++)
        {
            // A new stage per run starts the frame count afresh, so the five runs must give the
            // same log.
            var local = new Stage(new ManualClock(), new Vector2(10, 10));
            using Fetcher f = Fetcher.Install(local, folder.Combine("Data"));
            var log = new List<string>();
            IEnumerator Routine()
            {
                log.Add($"start {local.Clock.FrameCount}");
                FetchRequest a = f.Fetch("Winboard/win15.board");
                yield return a;
                log.Add($"got {a.Text.Trim()} in {local.Clock.FrameCount}");
                FetchRequest b = f.Fetch("no/such.board");
                yield return b;
                log.Add($"error {b.Error != null} in {local.Clock.FrameCount}");
            }

            local.Step();
            local.GetService<CoroutineRunner>()!.Start(Routine());
            for (int i = 0; i < 4; i++)
            {
                local.Step();
            }

            // Each wait costs one frame: the fetch begun in frame 1 is seen in 2, and the failing
            // one begun there is seen in 3. An error resumes the coroutine just as a result does.
            Assert.Equal(["start 1", "got 7 8 in 2", "error True in 3"], log);
        }
    }

    [Fact]
    public void FileAddressesReadAbsolutePathsAndPicturesDecodeOnRequest()
    {
        var picture = new Picture(4, 3);
        picture.SetPixel(1, 2, new Rgba32(200, 100, 50, 255));
        string path = folder.Combine("persistent", "userdefined-background");
        File.WriteAllBytes(path, picture.EncodePng());
        File.WriteAllText(folder.Combine("persistent", "userdefined_backcard"), "not a picture");

        FetchRequest good = fetcher.Fetch("file://" + path);
        FetchRequest bad = fetcher.Fetch("file://" + folder.Combine("persistent", "userdefined_backcard"));
        stage.Step();

        Assert.True(good.Succeeded);
        Assert.Equal(new Rgba32(200, 100, 50, 255), good.Picture!.GetPixel(1, 2));
        // Order matters: the bytes arrived, so there is no error yet. Reading Picture is what
        // decodes them, and a failed decode returns null and sets Error.
        Assert.Null(bad.Error);
        Assert.Null(bad.Picture);
        Assert.Contains("not a readable picture", bad.Error);
    }

    [Theory]
    [InlineData("missing.board", "file not found")]
    [InlineData("file:///no/such/file.png", "file not found")]
    [InlineData("http://example.org/win.board", "only packaged data paths")]
    [InlineData("https://example.org/x", "only packaged data paths")]
    [InlineData("jar:file:///data/app.apk!/assets/win.board", "only packaged data paths")]
    [InlineData("../persistent/secret.txt", "outside the packaged data folder")]
    [InlineData("Winboard/../../persistent/secret.txt", "outside the packaged data folder")]
    [InlineData("file://relative/path.txt", "absolute path")]
    [InlineData("", "empty address")]
    public void FailuresAreErrorsOnTheRequestNeverExceptions(string url, string reason)
    {
        // The file exists, so the ../ cases fail for lying outside the folder and not because
        // nothing is there.
        File.WriteAllText(folder.Combine("persistent", "secret.txt"), "x");
        FetchRequest request = fetcher.Fetch(url);
        stage.Step();
        Assert.True(request.IsDone);
        Assert.False(request.Succeeded);
        Assert.Contains(reason, request.Error);
        Assert.Empty(request.Bytes);
        Assert.Equal(string.Empty, request.Text);
        Assert.Null(request.Picture);
    }

    [Fact]
    public void AbsolutePathsInsideThePackagedFolderAreRead()
    {
        FetchRequest request = fetcher.Fetch(folder.Combine("Data", "Winboard", "win15.board"));
        stage.Step();
        Assert.Equal("7 8\n", request.Text);
    }

    [Fact]
    public void DisposingTheFetcherEndsWhatIsPendingWithAnError()
    {
        var local = new Stage(new ManualClock(), new Vector2(10, 10));
        Fetcher f = Fetcher.Install(local, folder.Combine("Data"));
        FetchRequest request = f.Fetch("win.board");
        // No step runs here, so Dispose itself must complete the request; otherwise a coroutine
        // waiting on it would hang.
        f.Dispose();
        Assert.True(request.IsDone);
        Assert.NotNull(request.Error);
        Assert.Null(local.GetService<Fetcher>());
    }
}
