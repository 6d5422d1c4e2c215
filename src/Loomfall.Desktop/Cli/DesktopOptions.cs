namespace Loomfall.Desktop.Cli;

/// <summary>What the command line asked for. Defaults describe a plain interactive run.</summary>
public sealed record DesktopOptions
{
    public bool ShowHelp { get; init; }

    public bool ShowVersion { get; init; }

    /// <summary>Replaces the OS's persistent data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>Language code (and optional country) that replaces the OS culture, e.g. "de" or "pt-BR".</summary>
    public string? Language { get; init; }

    public int WindowWidth { get; init; } = 720;

    public int WindowHeight { get; init; } = 1280;

    public bool WindowSizeGiven { get; init; }

    public bool FullScreen { get; init; }

    public string? ScriptFile { get; init; }

    public string? ScreenshotFile { get; init; }

    /// <summary>Seconds after start at which <see cref="ScreenshotFile"/> is taken (then the program exits).</summary>
    public double ScreenshotAfter { get; init; }

    /// <summary>Run this many frames, then exit; zero means run until closed.</summary>
    public int Frames { get; init; }

    public bool Report { get; init; }

    public bool Autoplay { get; init; }

    public int? AutoplayMaxMoves { get; init; }

    public bool AutoplayExitOnWin { get; init; }

    /// <summary>Tint the rectangles each frame redraws (also LOOMFALL_SHOW_DAMAGE=1), so that too much damage shows.</summary>
    public bool ShowDamage { get; init; }
}
