namespace Loomfall.Engine.Scene;

/// <summary>
/// A service the stage makes for itself the first time anyone asks it for one (the input system, the tween
/// engine, the coroutine runner, the player's data), so a component reaches it through
/// <see cref="Component.Service{T}"/> like any registered service, whoever asked first.
/// </summary>
public interface IStageService<TSelf>
    where TSelf : class, IStageService<TSelf>
{
    /// <summary>Makes the service of <paramref name="stage"/>; the stage registers what this returns.</summary>
    static abstract TSelf Create(Stage stage);
}
