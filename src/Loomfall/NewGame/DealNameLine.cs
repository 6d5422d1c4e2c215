using Loomfall.Board;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.I18n;
using Loomfall.Store;

namespace Loomfall.NewGame;

/// <summary>The "This deal: Deal 123456" line of the new-game menu and the statistics (a node named <see cref="NodeName"/>).</summary>
public static class DealNameLine
{
    public const string NodeName = "DealName";

    /// <summary>Fills the line under <paramref name="panel"/> with the name of the deal in progress; hidden when it has none.</summary>
    public static void Show(Node panel, DataManager? data, LanguageManager? language)
    {
        ArgumentNullException.ThrowIfNull(panel);
        Node? line = panel.FindDeep(NodeName);
        if (line?.GetComponent<Text>() is not Text text)
        {
            return;
        }

        string content = data == null ? string.Empty : DealNames.ThisDeal(data.CurrentDealName, language);
        text.Content = content;
        line.SetActive(content.Length > 0);
    }
}
