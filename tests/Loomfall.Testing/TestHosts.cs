using System.Numerics;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;

namespace Loomfall.Testing;

/// <summary>
/// The play scene as every test starts it: the headless platform over the packaged data copied beside the test
/// assembly (tests/PackagedData.props), a manual clock of 60 frames a second, and a persistent folder of the test's own.
/// Unless a test asks for every frame, its steps run as the desktop's sleeping loop runs them: after a frame that
/// changed nothing the clock jumps to the next thing due, so what forgets to say when it is due fails there.
/// </summary>
public static class TestHosts
{
    public const float Frame = 1f / 60f;

    /// <summary>The packaged data folder beside the test assembly.</summary>
    public static string PackagedData => Path.Combine(AppContext.BaseDirectory, "Data");

    /// <summary>Seconds a sound plays here, where nothing decodes it to learn its length.</summary>
    public const float SoundSeconds = 1f;

    /// <summary>
    /// A headless platform of the given window size over the packaged data and <paramref name="persistentPath"/>;
    /// its sounds end by themselves after <see cref="SoundSeconds"/> of the host's clock, as a device's do.
    /// </summary>
    public static HeadlessPlatform Platform(string persistentPath, Vector2 screen)
    {
        var platform = new HeadlessPlatform(PackagedData, persistentPath) { Size = screen };
        platform.Audio.UnknownClipLength = SoundSeconds;
        return platform;
    }

    /// <summary>
    /// A play scene on a fresh headless platform. Without <see cref="GameHostOptions.Preferences"/> the host keeps the
    /// preferences in the persistent folder, as the game does, so a second host on the folder is a restart.
    /// </summary>
    public static GameHost Start(string persistentPath, Vector2 screen, GameHostOptions? options = null, bool sleeping = true) =>
        Start(Platform(persistentPath, screen), screen, options, sleeping);

    /// <summary>A play scene on the given platform; with <paramref name="sleeping"/> false every step is one frame.</summary>
    public static GameHost Start(HeadlessPlatform platform, Vector2 screen, GameHostOptions? options = null, bool sleeping = true)
    {
        ArgumentNullException.ThrowIfNull(platform);
        var host = new GameHost(platform, screen, new ManualClock(Frame), (options ?? new GameHostOptions()) with { SleepWhileIdle = sleeping });

        // The sounds play on the host's clock: a sound still "playing" forever would keep the loop from ever sleeping.
        host.Stage.AddHook(FramePhase.Update, platform.Audio.Advance);

        // A change in a sleep nobody asked for is reported with what it changed on the screen.
        host.Loop!.ChangeWitness = () =>
        {
            IReadOnlyList<DrawList.Item> before = DrawList.Of(host.Stage);
            return () => DrawList.Difference(before, DrawList.Of(host.Stage));
        };
        return host;
    }
}
