using Loomfall.Solver;

namespace Loomfall.Forge.Deals;

/// <summary>One accepted deal: its ids in dealt order, its text line, and its grade when it was graded.</summary>
public sealed record Candidate(long Index, int[] Brand, string Line, Grade? Grade);
