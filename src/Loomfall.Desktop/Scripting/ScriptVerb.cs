/*
 * Selects a command's branch in ScriptRunner.Run, and whether completing it ends that frame's
 * step.
 */
namespace Loomfall.Desktop.Scripting;

public enum ScriptVerb
{
    Wait,
    WaitState,
    Tap,
    Drag,
    Key,
    Resize,
    Screenshot,
    AssertState,
    AssertText,
    WaitPanel,
    Autoplay,
    Drop,
    Pad,
    Quit,
}
