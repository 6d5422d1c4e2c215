using Loomfall.Engine.Scene;


namespace Loomfall.PlayScreen;

/// <summary>An object that hides itself <see cref="Seconds"/> seconds after it was shown.</summary>
public sealed class AutoHider : Component
{
    public float Seconds { get; set; } = 1f;

    /// <summary>Seconds since shown.</summary>
    public float Elapsed { get; private set; }

    public void Show()
    {
        Elapsed = 0f;
        Node.SetActive(true);
    }

    public override void Update()
    {
        Elapsed += Stage?.DeltaTime ?? 0f;
        if (Elapsed >= Seconds)
        {
            Node.SetActive(false);
        }
        else
        {
            Stage?.WakeWithin(Seconds - Elapsed);
        }
    }
}
