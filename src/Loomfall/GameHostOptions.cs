using Loomfall.Engine.Scene.Templates;
using Loomfall.Engine.Storage;
using Loomfall.Ui;

namespace Loomfall;

/// <summary>What a host may set up differently from the packaged game (tests mostly).</summary>
public sealed record GameHostOptions
{
    public GameTimings Timings { get; init; } = GameTimings.Default;

    /// <summary>The store to use instead of the one in the persistent data folder.</summary>
    public PreferencesStore? Preferences { get; init; }

    /// <summary>Panel templates instead of the packaged ones.</summary>
    public IPanelTemplateSource? Templates { get; init; }

    public ComponentFactory? Factory { get; init; }

    /// <summary>A fixed generator for the deals instead of the platform's.</summary>
    public Random? Random { get; init; }

    /// <summary>
    /// On a manual clock: steps skip the frames the desktop's sleeping loop skips (the clock jumps to the next thing
    /// due) instead of running every frame.
    /// </summary>
    public bool SleepWhileIdle { get; init; }

    /// <summary>
    /// The writer of the files the game keeps (the desktop's, shared with its platform); null: the host makes its own
    /// and stops it when disposed.
    /// </summary>
    public SaveWriter? Writer { get; init; }

    /// <summary>The game history to record into instead of the data folder's (null: the data folder's, or one in memory without a folder).</summary>
    public History.IGameHistory? History { get; init; }

    /// <summary>The celebration figure every win plays (null: drawn at random, unless the developer's switch names one).</summary>
    public Celebration.WinFigure? WinFigure { get; init; }
}
