using Loomfall.Engine.Tweening;

#pragma warning disable IDE1006 // the game's established member names (docs/architecture.md)

namespace Loomfall.Board;

/// <summary>One possible move shown as a hint: a card and the gap it fits.</summary>
public sealed class HintAction
{
    public HintAction(Card card, Card toc)
    {
        this.card = card;
        this.toc = toc;
        heap = toc.gh;
    }

    /// <summary>The card to move.</summary>
    public Card card { get; }

    /// <summary>The gap it fits.</summary>
    public Card toc { get; }

    /// <summary>The gap's row when the hint was built.</summary>
    public GameHeap? heap { get; }

    /// <summary>A copy of the card glides from the card to the gap; then every overlay is put away and <paramref name="callback"/> runs.</summary>
    public void Action(Action? callback)
    {
        Game? game = card.Service<Game>();
        if (game == null)
        {
            return;
        }

        HintCard hc = game.HintCards.GetHintCard();
        hc.Clone(card);
        hc.RaiseLight();
        hc.Node.SetAsLastSibling();
        var to = (heap ?? toc.gh)?.Pos(toc) ?? toc.localPos();
        hc.Node.MoveTo(to, game.hintCardMoveTime)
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
        Game? game = card.Service<Game>();
        if (game == null)
        {
            return;
        }

        HintCard hc = game.HintCards.GetHintCard();
        hc.Clone(card);
        hc.Node.SetAsLastSibling();
        hc.Blink(() =>
        {
            game.HintCards.Recycle(false);
            callback?.Invoke();
        });
    }
}
