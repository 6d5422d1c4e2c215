using Loomfall.Engine.Scene;

#pragma warning disable IDE1006 // the game's established member names (docs/architecture.md)

namespace Loomfall.Ui;

/// <summary>An object that hides itself <see cref="timer"/> seconds after it was shown.</summary>
public sealed class UIAutoHide : Component
{
    public float timer { get; set; } = 1f;

    /// <summary>Seconds since shown.</summary>
    public float t { get; private set; }

    public void Show()
    {
        t = 0f;
        Node.SetActive(true);
    }

    public override void Update()
    {
        t += Stage?.DeltaTime ?? 0f;
        if (t >= timer)
        {
            Node.SetActive(false);
        }
        else
        {
            Stage?.WakeWithin(timer - t);
        }
    }
}
