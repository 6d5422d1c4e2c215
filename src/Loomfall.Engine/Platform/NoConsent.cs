namespace Loomfall.Engine.Platform;

/// <summary>A consent module that keeps nothing: where nothing leaves the machine there is nothing to ask.</summary>
public sealed class NoConsent : IConsent
{
    public void OnCreate()
    {
    }

    public void SetDebug(bool debug)
    {
    }

    public void AddTestDeviceId(string id)
    {
    }

    public void SetDebugGeography(int geography)
    {
    }

    public void Reset()
    {
    }
}
