using System.Numerics;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;
using Loomfall.Themes;

namespace Loomfall.Tests.Themes;

/// <summary>
/// A fresh scene stepped in quarter seconds, with a resource manager reading the packaged data folder given
/// (the committed packages beside the tests by default).
/// </summary>
internal sealed class ThemeFixture : IDisposable
{
    public const float Frame = 0.25f;

    public ThemeFixture(string? packagedData = null)
    {
        Log.Sink = LogSink;
        Stage = new Stage(new ManualClock(Frame), new Vector2(1080, 1920));
        Platform = new HeadlessPlatform(packagedData ?? CommittedData);
        Loomfall.Platform.PlatformServices.Register(Stage, Platform);
        Manager = Stage.Root.CreateChild("ResoucesManager").AddComponent<ResourceManager>();
    }

    /// <summary>The packaged data folder copied beside the test binaries.</summary>
    public static string CommittedData => Path.Combine(AppContext.BaseDirectory, "Data");

    public MemoryLogSink LogSink { get; } = new();

    public Stage Stage { get; }

    public HeadlessPlatform Platform { get; }

    public ResourceManager Manager { get; }

    public IEnumerable<string> Errors => LogSink.Errors;

    /// <summary>Runs whole frames covering <paramref name="seconds"/>.</summary>
    public void Step(double seconds) => Stage.Advance(seconds);

    public void Dispose() => Platform.Dispose();
}
