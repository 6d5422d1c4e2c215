namespace Loomfall.Engine.Platform;

/// <summary>Device vibration (a no-op where there is none).</summary>
public interface IVibration
{
    void Vibrate();
}
