using Loomfall.Engine.Scene;

namespace Loomfall.Engine.Input;

/// <summary>
/// Marks a layer whose pointer targets can be switched off together: while this component is disabled,
/// nothing in its node's subtree is hit and the pointer reaches whatever lies below.
/// </summary>
public sealed class GraphicRaycaster : Component
{
}
