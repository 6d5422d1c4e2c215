using Loomfall.Engine.Platform;

#pragma warning disable IDE1006 // the game's established member names (docs/architecture.md)

namespace Loomfall.Platform;

/// <summary>The analytics consent module's front; the game calls only <see cref="onCreate"/>, once at start.</summary>
public sealed class ConsentUtil(IConsent module)
{
    public IConsent Module { get; } = module;

    public void onCreate() => Module.OnCreate();

    public void setDebug(bool debug) => Module.SetDebug(debug);

    public void addTestDeviceId(string id) => Module.AddTestDeviceId(id);

    public void setDebugGeography(DebugGeography geography) => Module.SetDebugGeography((int)geography);

    public void reset() => Module.Reset();
}
