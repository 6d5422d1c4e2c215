using System.Globalization;
using Loomfall.Board;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Store;

namespace Loomfall.Themes;

/// <summary>
/// Applying the player's choice of background, card faces or card backs: it is stored at once and shown at once
/// (the table, or every card of the board), and reported to the analytics client. The theme panel's toggles end here.
/// </summary>
public static class ThemeChoices
{
    public static void ChooseBackground(Stage stage, int index)
    {
        ArgumentNullException.ThrowIfNull(stage);
        Report(stage, "change-background", index);
        stage.GetService<DataManager>()!.SettingBackground = index;
        stage.GetService<PlayBackground>()?.SetBackground(index);
    }

    public static void ChooseCardFront(Stage stage, int setting)
    {
        ArgumentNullException.ThrowIfNull(stage);
        Report(stage, "change-card-face", setting);
        stage.GetService<DataManager>()!.SettingCardFront = setting;
    }

    public static void ChooseCardBack(Stage stage, int index)
    {
        ArgumentNullException.ThrowIfNull(stage);
        Report(stage, "change-card-back", index);
        stage.GetService<DataManager>()!.SettingCardBack = index;
        foreach (Card c in stage.GetService<Game>()?.AllCards ?? [])
        {
            c.UpdateCardBackSprite();
        }
    }

    private static void Report(Stage stage, string name, int index) =>
        stage.GetService<IPlatform>()?.Analytics?.LogEvent(name, [new("num", index.ToString(CultureInfo.InvariantCulture))]);
}
