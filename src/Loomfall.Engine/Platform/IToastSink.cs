namespace Loomfall.Engine.Platform;

/// <summary>Short messages shown for a moment in the middle of the screen.</summary>
public interface IToastSink
{
    void ShowToast(string message);
}
