using System.Numerics;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Timing;
using Loomfall.Flow;
using Loomfall.Testing;
using Loomfall.Ui;

namespace Loomfall.Tests.Scenario;

/// <summary>
/// The packaged language file, without which no text can be shown, replaced by what is no language file: the start
/// never hangs on the splash. The window names the file and why it cannot be read, and the game goes no further.
/// Any other packaged text the game reads at start in that shape only costs what it held.
/// </summary>
public sealed class UnreadablePackagedFileTests : IDisposable
{
    private static readonly Vector2 Screen = new(1080, 1920);
    private readonly TempFolder temp = new("packaged");
    private readonly MemoryLogSink log = new();

    public UnreadablePackagedFileTests() => Log.Sink = log;

    public void Dispose() => temp.Dispose();

    public static TheoryData<FileShape> Shapes =>
        [FileShape.Missing, FileShape.Empty, FileShape.Folder, FileShape.Fifo, FileShape.EndlessLink, FileShape.Oversized, FileShape.DanglingLink];

    [Theory]
    [MemberData(nameof(Shapes))]
    public void AnUnreadableLanguageFileIsNamedInTheWindowInsteadOfAnEndlessSplash(FileShape shape)
    {
        string packaged = CopyPackagedData();
        string english = Path.Combine(packaged, "Language", "English.json");
        FileShapes.Make(english, shape);

        using GameHost host = Start(packaged);
        bool failed = FileShapes.Bounded(() => host.StepUntil(() => host.StartupFailure != null, 600));

        Assert.True(failed, "no failure reported; errors: " + string.Join(" | ", log.Errors));
        Assert.Contains(english, host.StartupFailure);
        Assert.Contains("Loomfall cannot start", host.StartupFailure);
        Engine.Scene.Node screen = Assert.IsType<Engine.Scene.Node>(host.Stage.Root.FindChild(StartupFailureScreen.NodeName));
        Assert.Same(host.Stage.Root.Children[^1], screen);
        Assert.Equal(host.StartupFailure, screen.GetComponentInChildren<Engine.Ui.Text>()!.Content);
        Assert.Equal(GameState.Init, host.Controller.CurrentState);
    }

    [Theory]
    [InlineData("app.json")]
    [InlineData("Language/languages.json")]
    [InlineData("win.board")]
    public void AnUnreadableOptionalPackagedFileOnlyCostsWhatItHeld(string file)
    {
        foreach (FileShape shape in new[] { FileShape.Fifo, FileShape.EndlessLink, FileShape.Folder })
        {
            string packaged = CopyPackagedData();
            FileShapes.Make(Path.Combine(packaged, file), shape);

            using GameHost host = Start(packaged);
            bool played = FileShapes.Bounded(() => host.StepUntilState(GameState.Playing, 1200));

            Assert.True(played, $"{file} as {shape}: never reached play; errors: " + string.Join(" | ", log.Errors));
            Assert.Null(host.StartupFailure);
        }
    }

    private GameHost Start(string packaged)
    {
        string data = Path.Combine(temp.Path, "data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var platform = new HeadlessPlatform(packaged, data) { Size = Screen };
        var host = new GameHost(platform, Screen, new ManualClock(TestHosts.Frame), new GameHostOptions { Random = new Random(3) });
        host.Data.LaunchCount = 1;
        return host;
    }

    private string CopyPackagedData()
    {
        string to = Path.Combine(temp.Path, "Data-" + Guid.NewGuid().ToString("N"));
        foreach (string dir in Directory.GetDirectories(TestHosts.PackagedData, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(dir.Replace(TestHosts.PackagedData, to, StringComparison.Ordinal));
        }

        foreach (string file in Directory.GetFiles(TestHosts.PackagedData, "*", SearchOption.AllDirectories))
        {
            string target = file.Replace(TestHosts.PackagedData, to, StringComparison.Ordinal);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);

            // Links to the packaged files stand in for copies: only the one a test replaces is changed.
            File.CreateSymbolicLink(target, file);
        }

        return to;
    }
}
