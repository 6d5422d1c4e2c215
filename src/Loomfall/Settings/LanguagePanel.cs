using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.I18n;
using Loomfall.Store;
using Loomfall.Ui;

namespace Loomfall.Settings;

/// <summary>
/// The interface language picker of the settings: the system's language, or any language the game has a file
/// for, each named in itself. The choice is kept in the settings; <see cref="SettingsBinder"/> loads it at once.
/// </summary>
public sealed class LanguagePanel : ScrollingPanel
{
    public const string Prefix = "lang_";
    public const string SystemChoice = Prefix + "System";

    public override PanelId Type => PanelId.Language;

    public override void Open()
    {
        Mark();
        base.Open();
    }

    public override void OnButtonClick(string buttonName)
    {
        if (!buttonName.StartsWith(Prefix, StringComparison.Ordinal))
        {
            base.OnButtonClick(buttonName);
            return;
        }

        // Only the choice is written; the settings' binder loads the language, and every label redraws itself.
        DataManager data = Service<DataManager>()!;
        if (buttonName == SystemChoice)
        {
            data.SettingLanguage = string.Empty;
        }
        else if (Enum.TryParse(buttonName[Prefix.Length..], out InterfaceLanguage chosen))
        {
            data.SettingLanguage = chosen.ToString();
        }
        else
        {
            base.OnButtonClick(buttonName);
            return;
        }

        Mark();
        Service<PanelManager>()?.Close();
    }

    /// <summary>Only languages with a file are offered; the one in use is ticked.</summary>
    private void Mark()
    {
        LanguageManager? lm = Service<LanguageManager>();
        string choice = Service<DataManager>()?.SettingLanguage ?? string.Empty;
        foreach (Button b in Node.GetComponentsInChildren<Button>(includeInactive: true))
        {
            string name = b.Node.Name;
            if (!name.StartsWith(Prefix, StringComparison.Ordinal))
            {
                continue;
            }

            bool ticked;
            if (name == SystemChoice)
            {
                ticked = choice.Length == 0;
            }
            else if (Enum.TryParse(name[Prefix.Length..], out InterfaceLanguage l))
            {
                b.Node.SetActive(lm == null || lm.Languages.Contains(l));
                ticked = choice == l.ToString();
            }
            else
            {
                continue;
            }

            b.Node.FindChild("Check")?.SetActive(ticked);
        }
    }
}
