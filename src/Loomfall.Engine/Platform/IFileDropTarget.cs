namespace Loomfall.Engine.Platform;

/// <summary>Takes files the player dropped on the window (a stage service; the desktop window hands its drops to it).</summary>
public interface IFileDropTarget
{
    /// <summary>The dropped files' full paths; false when nothing could take them now.</summary>
    bool OnFilesDropped(IReadOnlyList<string> files);
}
