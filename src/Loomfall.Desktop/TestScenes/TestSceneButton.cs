/*
 * Counts the click before anything else, so the label and the log line both show the new total; a
 * missing image, label or sound pool is skipped and the remaining steps still run.
 */
using Loomfall.Engine.Audio;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Input;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;

namespace Loomfall.Desktop.TestScenes;

/// <summary>The test scene's button: each click counts, recolours the button, relabels it and plays a tone.</summary>
public sealed class TestSceneButton : Component, IPointerClickHandler
{
    public static readonly Color4 Idle = Color4.FromHex("#D4A017");
    public static readonly Color4 Pressed = Color4.FromHex("#2E9E5B");

    public int Clicks { get; private set; }

    public ISoundPool? Sounds { get; set; }

    public int SoundId { get; set; }

    public void OnPointerClick(PointerEventData eventData)
    {
        Clicks++;
        if (GetComponent<Image>() is { } img)
        {
            // Nothing in this class sets Idle again, so later clicks assign the same colour and
            // show only in the label.
            img.Color = Pressed;
        }

        if (Node.FindChild("Label")?.GetComponent<Text>() is { } label)
        {
            label.Content = "Clicked " + Clicks;
        }

        Sounds?.Play(SoundId, 1f);
        Log.Info("test scene: button clicked " + Clicks.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
