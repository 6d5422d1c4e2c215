using System.Globalization;
using Loomfall.Engine.Platform;

namespace Loomfall.Desktop.Platform;

/// <summary>
/// The consent module on the desktop: nothing leaves the machine, so there is nothing to ask; each call is
/// recorded in the local analytics log so what the game asked for can be read back.
/// </summary>
public sealed class LocalConsent(IAnalytics log) : IConsent
{
    public const string EventName = "consent";

    public void OnCreate() => Record("onCreate", string.Empty);

    public void SetDebug(bool debug) => Record("setDebug", debug ? "True" : "False");

    public void AddTestDeviceId(string id) => Record("addTestDeviceId", id ?? string.Empty);

    public void SetDebugGeography(int geography) => Record("setDebugGeography", geography.ToString(CultureInfo.InvariantCulture));

    public void Reset() => Record("reset", string.Empty);

    private void Record(string call, string argument) =>
        log.LogEvent(EventName, [new("call", call), new("argument", argument)]);
}
