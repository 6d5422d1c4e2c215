using Loomfall.Engine.Ui;

namespace Loomfall.Flow;

/// <summary>Takes the player's own background and card back found at start-up (the resource manager implements it).</summary>
public interface IUserPictureSink
{
    void AddUserBackground(Sprite sprite, int id);

    void AddUserCardBack(Sprite sprite, int id);
}
