using Loomfall.Engine.Scene;

namespace Loomfall.Desktop.TestScenes;

/// <summary>Keeps its node as large as the window.</summary>
public sealed class FillScreen : Component
{
    public override void Update()
    {
        if (Stage != null && Node.Size != Stage.ScreenSize)
        {
            Node.Size = Stage.ScreenSize;
        }
    }
}
