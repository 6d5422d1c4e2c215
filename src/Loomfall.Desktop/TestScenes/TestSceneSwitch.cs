using Loomfall.Engine.Audio;
using Loomfall.Engine.Scene;

namespace Loomfall.Desktop.TestScenes;

/// <summary>
/// The scenes the desktop tests look at instead of the game, chosen by LOOMFALL_TEST_SCENE ("engine", "playscreen").
/// They are compiled only into development builds: a published build has none, and the variable does nothing there.
/// </summary>
internal static class TestSceneSwitch
{
    public const string EnvironmentVariable = PlayScreenTestScene.EnvironmentSwitch;

    /// <summary>LOOMFALL_TEST_SCENE=engine shows the engine's test scene.</summary>
    public const string EngineSceneName = "engine";

    /// <summary>Builds the test scene the variable names on <paramref name="stage"/>; false (play the game) when it names none.</summary>
    public static bool TryBuild(Stage stage, string packagedDataPath, ISoundPool? sounds, string languageCountry, out Color4 background)
    {
        background = EngineTestScene.Background;
        string? chosen = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (chosen == PlayScreenTestScene.Name)
        {
            PlayScreenTestScene.Build(stage, packagedDataPath);
            return true;
        }

        if (chosen == EngineSceneName)
        {
            EngineTestScene.Build(stage, sounds, languageCountry);
            return true;
        }

        return false;
    }
}
