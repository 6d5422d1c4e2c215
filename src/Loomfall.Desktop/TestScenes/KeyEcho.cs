/*
 * Writes each back press or key from the stage's InputSystem to the Text on its own node and to
 * the log. OnEnable subscribes and OnDisable unsubscribes.
 */
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Input;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;

namespace Loomfall.Desktop.TestScenes;

/// <summary>Shows the last key the scene received ("Back 2", "Key Enter") so scripts can check the key path.</summary>
public sealed class KeyEcho : Component
{
    private InputSystem? input;
    /// <summary>
    /// Never reset, so the count carries on after the component is disabled and enabled again.
    /// </summary>
    private int backs;

    public override void OnEnable()
    {
        if (Stage == null)
        {
            return;
        }

        // Kept in a field so that OnDisable detaches from the same instance; the service must be
        // registered before this component is enabled.
        input = Stage.GetService<InputSystem>()!;
        input.BackPressed += OnBack;
        input.KeyPressed += OnKey;
    }

    public override void OnDisable()
    {
        if (input != null)
        {
            input.BackPressed -= OnBack;
            input.KeyPressed -= OnKey;
            input = null;
        }
    }

    private void OnBack()
    {
        backs++;
        Show("Back " + backs);
    }

    private void OnKey(string name) => Show("Key " + name);

    private void Show(string s)
    {
        if (GetComponent<Text>() is { } t)
        {
            t.Content = s;
        }

        Log.Info("test scene: " + s);
    }
}
