using Loomfall.Engine.Platform;


namespace Loomfall.Platform;

/// <summary>The analytics consent module's front; the game calls only <see cref="OnCreate"/>, once at start.</summary>
public sealed class ConsentUtil(IConsent module)
{
    public IConsent Module { get; } = module;

    public void OnCreate() => Module.OnCreate();

    public void SetDebug(bool debug) => Module.SetDebug(debug);

    public void AddTestDeviceId(string id) => Module.AddTestDeviceId(id);

    public void SetDebugGeography(DebugGeography geography) => Module.SetDebugGeography((int)geography);

    public void Reset() => Module.Reset();
}
