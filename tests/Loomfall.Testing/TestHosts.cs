using System.Numerics;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Timing;

namespace Loomfall.Testing;

/// <summary>
/// The play scene as every test starts it: the headless platform over the packaged data copied beside the test
/// assembly (tests/PackagedData.props), a manual clock of 60 frames a second, and a persistent folder of the test's own.
/// </summary>
public static class TestHosts
{
    public const float Frame = 1f / 60f;

    /// <summary>The packaged data folder beside the test assembly.</summary>
    public static string PackagedData => Path.Combine(AppContext.BaseDirectory, "Data");

    /// <summary>A headless platform of the given window size over the packaged data and <paramref name="persistentPath"/>.</summary>
    public static HeadlessPlatform Platform(string persistentPath, Vector2 screen) =>
        new(PackagedData, persistentPath) { Size = screen };

    /// <summary>
    /// A play scene on a fresh headless platform. Without <see cref="GameHostOptions.Preferences"/> the host keeps the
    /// preferences in the persistent folder, as the game does, so a second host on the folder is a restart.
    /// </summary>
    public static GameHost Start(string persistentPath, Vector2 screen, GameHostOptions? options = null) =>
        Start(Platform(persistentPath, screen), screen, options);

    /// <summary>A play scene on the given platform.</summary>
    public static GameHost Start(HeadlessPlatform platform, Vector2 screen, GameHostOptions? options = null) =>
        new(platform, screen, new ManualClock(Frame), options ?? new GameHostOptions());
}
