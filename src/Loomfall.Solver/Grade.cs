namespace Loomfall.Solver;

/// <summary>
/// How hard a winnable deal is. <see cref="Difficulty"/> = 10 · log2((playouts + 2) / (playout wins + 1))
/// + (24 − mean locked cards at the end of a playout) + 0.1 · shortest line: how rarely a sensible but unplanned
/// player wins it, how far such a player gets when they lose, and the length of the shortest win for near ties.
/// The other figures describe the deal and are not part of the number.
/// </summary>
/// <param name="Difficulty">The figure the level lists are ordered by (lower is easier).</param>
/// <param name="ShortestLine">Moves in the shortest win; -1 when the search bound was hit first.</param>
/// <param name="PlayoutWins">Playouts won out of <paramref name="Playouts"/>.</param>
/// <param name="Playouts">Playouts run.</param>
/// <param name="MeanLocked">Locked cards at the end of a playout, on average (24 when every playout wins).</param>
/// <param name="Positions">Positions reachable from the deal (up to the search bound).</param>
/// <param name="DeadEnds">Reachable positions where no card fits any gap and the game is not won.</param>
/// <param name="ForcedMoves">Positions along the solver's line where exactly one move was legal.</param>
/// <param name="AverageBranching">Legal moves per position along the solver's line.</param>
public sealed record Grade(
    double Difficulty,
    int ShortestLine,
    int PlayoutWins,
    int Playouts,
    double MeanLocked,
    long Positions,
    long DeadEnds,
    int ForcedMoves,
    double AverageBranching);
