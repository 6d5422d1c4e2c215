using Loomfall.I18n;
using Loomfall.Platform;
using Loomfall.Testing;
using Loomfall.Tests.Scenario;

namespace Loomfall.Tests.Feedback;

/// <summary>An app.json of the test's own, read as the game reads the packaged one and put in the play scene's place.</summary>
internal static class AppJson
{
    /// <summary>Addresses that could be real (nothing is opened by the tests: the headless opener records them).</summary>
    public const string Real = """
        { "storePage": "https://store.loomfall-game.net/app/loomfall", "privacyPage": "", "supportAddress": "help@loomfall-game.net", "promotedApps": [] }
        """;

    /// <summary>The placeholders the game ships with until it has pages of its own.</summary>
    public const string Placeholders = """
        // placeholders
        { "storePage": "https://www.example.com/loomfall", "privacyPage": "https://www.example.com/loomfall/privacy", "supportAddress": "support@example.com" }
        """;

    public static AppSettings Use(GameFixture f, string json)
    {
        using var folder = new TempFolder("appjson");
        File.WriteAllText(folder.File(AppSettings.FileName), json);
        AppSettings read = AppSettings.Read(new FolderFileSource(folder.Path));
        f.Host.Stage.SetService(read);
        return read;
    }
}
