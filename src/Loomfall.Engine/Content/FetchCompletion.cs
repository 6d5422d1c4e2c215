namespace Loomfall.Engine.Content;

/// <summary>When a fetch's result becomes visible.</summary>
public enum FetchCompletion
{
    /// <summary>
    /// In the next frame's input phase, waiting there for the read if it has not finished: a fetch started in
    /// frame N is always done in frame N + 1, so scripted runs and tests repeat exactly.
    /// </summary>
    NextFrame,

    /// <summary>In the first frame's input phase after the read has finished; the main thread never waits.</summary>
    WhenReady,
}
