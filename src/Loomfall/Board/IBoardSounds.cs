namespace Loomfall.Board;

/// <summary>
/// The board's way to the sound players. The audio manager implements it and registers itself with the
/// stage under this type; with none registered the board is silent.
/// </summary>
public interface IBoardSounds
{
    /// <summary>One of the short game sounds (honouring the sound setting).</summary>
    void Play(BoardSound sound);

    /// <summary>The authored clip of the opening deal.</summary>
    void PlayDealClip();
}
