using Loomfall.Engine.Scene;

namespace Loomfall.Feedback;

/// <summary>
/// A panel's button that needs an address (a store page, a mailbox): shown only when the address is real, and
/// without it the panel's text moves down into the button's place, so no gap is left where it was.
/// </summary>
public static class AddressButton
{
    /// <summary>The object name of the panel's text beside the button.</summary>
    public const string TextName = "Text";

    public static void ShowOnlyWith(Node panel, string buttonName, bool hasAddress)
    {
        ArgumentNullException.ThrowIfNull(panel);
        Node? button = panel.FindDeep(buttonName);
        Node? text = panel.FindDeep(TextName);
        if (button == null)
        {
            return;
        }

        bool wasShown = button.ActiveSelf;
        button.SetActive(hasAddress);
        if (text == null || wasShown == hasAddress)
        {
            return;
        }

        // The text and the button share the panel below its header: alone, the text takes the middle of both places
        // (halfway down to the button), and with the button back it returns to where it was.
        float c = text.LocalPosition.Y, b = button.LocalPosition.Y;
        float y = hasAddress ? (2f * c) - b : (c + b) / 2f;
        text.LocalPosition = text.LocalPosition with { Y = y };
    }
}
