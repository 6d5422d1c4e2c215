namespace Loomfall.Engine.Platform;

/// <summary>
/// The consent module of the analytics clients. On the desktop nothing leaves the machine, so there is
/// nothing to consent to: implementations only keep the settings.
/// </summary>
public interface IConsent
{
    /// <summary>Starts the module (once, when the game starts).</summary>
    void OnCreate();

    void SetDebug(bool debug);

    void AddTestDeviceId(string id);

    /// <summary>0 disabled, 1 inside the EEA, 2 outside it.</summary>
    void SetDebugGeography(int geography);

    void Reset();
}
