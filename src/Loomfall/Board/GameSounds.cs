using Loomfall.Audio;
using Loomfall.Engine.Scene;

namespace Loomfall.Board;

/// <summary>The board's sounds through the game's two players: the short sounds on the sound pool, the deal clip on the audio sources.</summary>
public sealed class GameSounds(Stage stage) : IBoardSounds
{
    /// <summary>The pool loads one sound per board sound in the enum's order (<see cref="GameSoundPool.Files"/>), so a sound's number is its place there.</summary>
    public void Play(BoardSound sound)
    {
        GameSoundPool? pool = stage.GetService<GameSoundPool>();
        int i = (int)sound;
        if (pool is { IsDestroyed: false } && i >= 0 && i < pool.SoundIds.Count)
        {
            pool.PlaySound(pool.SoundIds[i]);
        }
    }

    public void PlayDealClip() => stage.GetService<AudioManager>()?.Play(0, 0f);
}
