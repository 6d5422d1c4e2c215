namespace Loomfall.Ui;

/// <summary>The package and template names of the screens that are not stacked panels.</summary>
public static class TemplateNames
{
    public const string FloatingWindowPackage = "floatwindow";
    public const string FloatingWindow = "FloatingWindow";
    public const string DailyPackage = "daily";
    public const string Daily = "DailyChalleng";
    public const string MessagePackage = "message";
    public const string Message = "Message";
    public const string WinAnimationPackage = "winani";
    public const string WinAnimation = "winAni";

    /// <summary>The play screen's bars (not a panel; the scene builder instantiates it).</summary>
    public const string PlayScreenPackage = "playscreen";
    public const string PlayScreen = "PlayScreen";

    /// <summary>The entry of a template inside its package.</summary>
    public static string EntryOf(string templateName) => templateName + ".json";

    /// <summary>Every (package, template) pair the game ships: one per panel type that opens, plus the screens.</summary>
    public static IReadOnlyList<(string Package, string Template)> All { get; } = BuildAll();

    private static (string, string)[] BuildAll()
    {
        var list = new List<(string, string)>();
        foreach (PanelId t in Enum.GetValues<PanelId>())
        {
            if (t != PanelId.Rules)
            {
                list.Add((t.PackageName(), t.PackageName()));
            }
        }

        list.Add((FloatingWindowPackage, FloatingWindow));
        list.Add((DailyPackage, Daily));
        list.Add((MessagePackage, Message));
        list.Add((WinAnimationPackage, WinAnimation));
        list.Add((PlayScreenPackage, PlayScreen));
        return [.. list];
    }
}
