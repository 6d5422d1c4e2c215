using Loomfall.Board;
using Loomfall.Engine.Tweening;


namespace Loomfall.Hints;

/// <summary>One possible move shown as a hint: a card and the gap it fits.</summary>
public sealed class HintAction
{
    public HintAction(Card card, Card gap)
    {
        this.CardToMove = card;
        this.Gap = gap;
        Row = gap.Row;
    }

    /// <summary>The card to move.</summary>
    public Card CardToMove { get; }

    /// <summary>The gap it fits.</summary>
    public Card Gap { get; }

    /// <summary>The gap's row when the hint was built.</summary>
    public BoardRow? Row { get; }

    /// <summary>A copy of the card glides from the card to the gap; then every overlay is put away and <paramref name="callback"/> runs.</summary>
    public void Glide(Action? callback)
    {
        Game? game = CardToMove.Service<Game>();
        if (game == null)
        {
            return;
        }

        HintCard overlay = game.HintCards.GetHintCard();
        overlay.ShowFaceOf(CardToMove);
        overlay.RaiseLight();
        overlay.Node.SetAsLastSibling();
        var to = (Row ?? Gap.Row)?.PositionOf(Gap) ?? Gap.GetLocalPosition();
        overlay.Node.MoveTo(to, game.HintCardMoveTime)
            .SetEase(Ease.InOutSine)
            .SetTag(Game.HintTag)
            .OnComplete(() =>
            {
                game.HintCards.Recycle(true);
                callback?.Invoke();
            });
    }

    /// <summary>A copy of the card glows three times where it stands; then the overlays are put away and <paramref name="callback"/> runs.</summary>
    public void Blink(Action? callback)
    {
        Game? game = CardToMove.Service<Game>();
        if (game == null)
        {
            return;
        }

        HintCard overlay = game.HintCards.GetHintCard();
        overlay.ShowFaceOf(CardToMove);
        overlay.Node.SetAsLastSibling();
        overlay.Blink(() =>
        {
            game.HintCards.Recycle(false);
            callback?.Invoke();
        });
    }
}
