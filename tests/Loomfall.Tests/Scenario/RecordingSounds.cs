using Loomfall.Board;

namespace Loomfall.Tests.Scenario;

/// <summary>Notes every sound the board asks for.</summary>
internal sealed class RecordingSounds : IBoardSounds
{
    public List<BoardSound> Played { get; } = [];

    public int DealClips { get; private set; }

    public void Play(BoardSound sound) => Played.Add(sound);

    public void PlayDealClip() => DealClips++;
}
