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

    /// <summary>Resolves targets beyond node names and paths ("card:ID", "slot:ROW,COL"); null when unknown.</summary>
    Node? ResolveTarget(string target);

    void Resize(int width, int height);

    void RequestScreenshot(string file);

    /// <summary>Ends the program with this exit code after the current frame.</summary>
    void Quit(int exitCode);
}
