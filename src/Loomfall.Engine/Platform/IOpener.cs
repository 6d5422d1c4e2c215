namespace Loomfall.Engine.Platform;

/// <summary>
/// Hands addresses to the system (browser, mail program). Implementations pass the address as one
/// argument to the opener, never through a shell, and refuse anything but http(s) and mailto addresses.
/// </summary>
public interface IOpener
{
    /// <summary>Opens a web address; returns false when it was refused or nothing could open it.</summary>
    bool OpenUrl(string url);

    /// <summary>Opens a new mail to <paramref name="address"/> (empty: no recipient) with subject and body filled in.</summary>
    bool EmailTo(string address, string subject, string body);

    /// <summary>
    /// The addresses handed on that the system turned out unable to open after all (its opener started, then ended in
    /// failure: no browser or mail program), each given once; a mail draft as its "mailto:" address. Any thread may ask.
    /// </summary>
    IReadOnlyList<string> TakeLateFailures() => [];
}
