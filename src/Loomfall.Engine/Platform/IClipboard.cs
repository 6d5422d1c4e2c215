namespace Loomfall.Engine.Platform;

/// <summary>The system's clipboard, written only when the player is handed something to paste elsewhere.</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; false when the system has none or refused it.</summary>
    bool SetText(string text);
}

/// <summary>A system without a clipboard: nothing is copied.</summary>
public sealed class NoClipboard : IClipboard
{
    public bool SetText(string text) => false;
}
