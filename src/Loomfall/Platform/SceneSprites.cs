using Loomfall.Engine.Scene;
using Loomfall.Engine.Scene.Templates;
using Loomfall.Engine.Ui;
using Loomfall.Themes;
using Loomfall.Ui;

namespace Loomfall.Platform;

/// <summary>
/// The UI sheet's sprites for controls the game builds in code (the reshuffle button, the bonus break):
/// through the stage's template factory, else the resource manager, else the packaged templates' source;
/// null where the scene has none (headless scenes without packages draw plain rectangles).
/// </summary>
public static class SceneSprites
{
    public static Func<string, Sprite?> Of(Stage? stage)
    {
        if (stage?.GetService<ComponentFactory>() is ComponentFactory f)
        {
            return f.Sprites;
        }

        if (stage?.GetService<ResourceManager>() is { IsDestroyed: false } m)
        {
            return m.FindSprite;
        }

        return stage?.GetService<IPanelTemplateSource>() switch
        {
            ResourceManager r => r.FindSprite,
            BundleTemplateSource b => b.FindSprite,
            _ => _ => null,
        };
    }
}
