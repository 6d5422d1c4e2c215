/*
 * Gives each audio test its own stage, headless platform and in-memory log. The constructor
 * registers the platform's services on the stage, so components added afterwards with Add can find
 * them. Tests then call Step to let delays pass, and read what sounded from Device and what failed
 * from Errors.
 */
using System.Numerics;
using Loomfall.Engine.Audio;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;

namespace Loomfall.Tests.Audio;

/// <summary>A fresh scene stepped in quarter seconds on the headless platform's recording audio device.</summary>
internal sealed class AudioFixture : IDisposable
{
    public const float Frame = 0.25f;

    public AudioFixture(string? packagedData = null)
    {
        // Set first, so errors logged while the stage and platform are built also reach Errors.
        Log.Sink = LogSink;
        Stage = new Stage(new ManualClock(Frame), new Vector2(1080, 1920));
        Platform = new HeadlessPlatform(packagedData ?? Path.Combine(AppContext.BaseDirectory, "Data"));
        Loomfall.Platform.PlatformServices.Register(Stage, Platform);
    }

    public MemoryLogSink LogSink { get; } = new();

    public Stage Stage { get; }

    public HeadlessPlatform Platform { get; }

    public RecordingAudioDevice Device => Platform.Audio;

    public IEnumerable<string> Errors => LogSink.Errors;

    public T Add<T>()
        where T : Component, new() => Stage.Root.CreateChild(typeof(T).Name).AddComponent<T>();

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Stage.Step();
        }
    }

    public void Dispose() => Platform.Dispose();
}
