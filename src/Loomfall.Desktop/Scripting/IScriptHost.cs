using Loomfall.Engine.Input;
using Loomfall.Engine.Scene;

namespace Loomfall.Desktop.Scripting;

/// <summary>What a scripted run needs from the program around it.</summary>
public interface IScriptHost
{
    Stage Stage { get; }

    /// <summary>The input system the mouse and keyboard feed: a scripted tap travels as a real one does.</summary>
    InputSystem Input { get; }

    /// <summary>The window pixel where a tap on the node lands (the centre of its rectangle as drawn).</summary>
    System.Numerics.Vector2 WindowPositionOf(Node node);

    /// <summary>Name of the game state machine's current state, or null when the scene has none.</summary>
    string? CurrentState { get; }

    bool ScreenshotPending { get; }

    /// <summary>Name of the panel on top of the panel stack ("mask" with none open), or null when the scene has no panel manager.</summary>
    string? TopPanel { get; }

    /// <summary>Lets the solver play the deal on the table as a person would, until it is won; false when the scene has no game.</summary>
    bool StartAutoplay();

    /// <summary>Resolves targets beyond node names and paths ("card:ID", "slot:ROW,COL"); null when unknown.</summary>
    Node? ResolveTarget(string target);

    void Resize(int width, int height);

    /// <summary>Hands files to the scene as a drop on the window does; false when nothing took them.</summary>
    bool DropFiles(IReadOnlyList<string> files);

    void RequestScreenshot(string file);

    /// <summary>Ends the program with this exit code after the current frame.</summary>
    void Quit(int exitCode);
}
