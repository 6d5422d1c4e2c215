using Loomfall.Engine.Diagnostics;

namespace Loomfall.Flow;

/// <summary>
/// Tells the player, once, that progress is not being kept (a read-only folder, a full disk, a data folder that is
/// a file): play goes on, every later save tries again, and a save that works again ends the streak so a new failure
/// is told anew. A failure met while the game is paused (the window in the background) waits for the player's return.
/// </summary>
public sealed class SaveFailureNotice(Action<string> show)
{
    /// <summary>The key of the toast's text in the language files.</summary>
    public const string TextKey = "无法保存进度，游戏继续，稍后会再次尝试";

    /// <summary>How long the toast stays: longer than a plain message, as it asks the player to act.</summary>
    public const float Seconds = 5f;

    private bool told;
    private bool due;

    /// <summary>Whether the player has been told of the current run of failures.</summary>
    public bool Told => told;

    /// <summary>After every save: <paramref name="kept"/> is whether everything reached the disk.</summary>
    public void Saved(bool kept, bool paused)
    {
        if (kept)
        {
            if (told || due)
            {
                Log.Info("progress is kept again");
            }

            told = due = false;
            return;
        }

        if (!told)
        {
            due = true;
            if (!paused)
            {
                ShowDue();
            }
        }
    }

    /// <summary>The player is back: a failure met meanwhile is shown now.</summary>
    public void ShowDue()
    {
        if (due)
        {
            due = false;
            told = true;
            Log.Info("progress is not being kept; the player is told");
            show(TextKey);
        }
    }
}
