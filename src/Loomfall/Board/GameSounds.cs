using Loomfall.Audio;

namespace Loomfall.Board;

/// <summary>The board's sounds through the game's two players: the short sounds on the sound pool, the deal clip on the audio sources.</summary>
public sealed class GameSounds : IBoardSounds
{
    /// <summary>The board's sounds are in the pool's loading order, so a sound's number is its place there.</summary>
    public void Play(BoardSound sound)
    {
        AndroidAutio? pool = AndroidAutio.Instance;
        int i = (int)sound;
        if (pool != null && i >= 0 && i < pool.SoundIds.Count)
        {
            AndroidAutio.Play(pool.SoundIds[i]);
        }
    }

    public void PlayDealClip() => AudioManager.Instance?.Play(0, 0f);
}
