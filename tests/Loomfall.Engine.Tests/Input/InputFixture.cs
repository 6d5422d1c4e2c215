/*
 * Gives pointer tests a stage, its input system and a journal to compare against. Tests place
 * targets with Target, then call Down, Move and Up in canvas coordinates, whose origin is the
 * middle of the stage with y upwards. These calls only queue input; handlers run when the stage
 * steps, which Tap does by itself and the others leave to the test.
 */
using System.Numerics;
using Loomfall.Engine.Input;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;
using Loomfall.Engine.Ui;

namespace Loomfall.Engine.Tests.Input;

/// <summary>A fresh 800×600 stage with helpers that build targets and press at canvas points.</summary>
internal sealed class InputFixture
{
    public InputFixture()
    {
        Stage = new Stage(new ManualClock(), new Vector2(800, 600));
        Input = Stage.GetService<InputSystem>()!;
    }

    public Stage Stage { get; }

    public InputSystem Input { get; }

    public List<string> Journal { get; } = [];

    /// <summary>
    /// The Image is what a ray cast can hit. With record off the node is still hit but handles
    /// nothing, so events go on to its ancestors. All recorders share one journal, which therefore
    /// shows the order across nodes.
    /// </summary>
    public Node Target(Node parent, string name, Vector2 position, Vector2 size, bool record = true)
    {
        Node n = parent.CreateChild(name);
        n.LocalPosition = new Vector3(position, 0);
        n.Size = size;
        n.AddComponent<Image>();
        if (record)
        {
            n.AddComponent(new Recorder(Journal));
        }

        return n;
    }

    public Vector2 Px(float x, float y) => Input.CanvasToWindow(new Vector2(x, y));

    public void Down(float x, float y) => Input.PointerDown(Px(x, y));

    public void Move(float x, float y) => Input.PointerMove(Px(x, y));

    public void Up(float x, float y) => Input.PointerUp(Px(x, y));

    public void Tap(float x, float y)
    {
        Down(x, y);
        Up(x, y);
        Stage.Step();
    }
}
