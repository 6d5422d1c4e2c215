namespace Loomfall.Store;

/// <summary>
/// Hands an address (a mail draft, a store or privacy page) to the system to open. The desktop
/// passes it to the OS opener as a single argument, never through a shell.
/// </summary>
public interface IUrlOpener
{
    void OpenUrl(string url);
}
