namespace Loomfall.Solver;

/// <summary>One move: the card <see cref="CardId"/> leaves slot <see cref="From"/> for the gap in slot <see cref="To"/>,
/// and the gap takes the card's old slot. Slots are numbered row × 7 + column.</summary>
public readonly record struct Move(int CardId, int From, int To)
{
    public override string ToString() =>
        $"card {CardId} ({Deck.Row(From)},{Deck.Column(From)})->({Deck.Row(To)},{Deck.Column(To)})";
}
