using System.Numerics;
using Loomfall.Board;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.Flow;

namespace Loomfall.Tests.Scenario;

/// <summary>
/// The board as a player sees it when it stands still: every gap drawn in its slot with the rank that fits it (or
/// the no-card-fits mark), and every card and gap the rules let move reachable by a tap where it is drawn and, for
/// a gap, by a card dropped on it (the drop takes the first fitting gap whose box around its position holds the
/// card, so a gap drawn away from its slot takes no drop).
/// </summary>
internal static class PlayerView
{
    /// <summary>How far from its slot a card may stand still: the distance within which a move's relayout leaves it.</summary>
    public const float SlotTolerance = 5.01f;

    /// <summary>Whether the table is open for play and still: in play, no panel over it, no reshuffle, nothing due this frame.</summary>
    public static bool AtRest(GameFixture f) =>
        f.State == GameState.Playing && f.Game.CanPlay && f.Game.Playing && !f.Host.Reshuffle.IsReshuffling
        && !f.Host.UI.IsWindowShown && f.Host.Stage.SecondsUntilWake > f.Host.Loop!.FrameSeconds;

    /// <summary>What a player would find wrong with the still board, or null.</summary>
    public static string? BoardProblem(GameFixture f)
    {
        Game g = f.Game;
        float scale = g.GetBoardScale();
        for (int r = 0; r < g.Rows.Count; r++)
        {
            BoardRow row = g.Rows[r];
            for (int k = 0; k < row.Cards.Count; k++)
            {
                Card c = row.Cards[k];
                string where = $"{(c.IsGap ? "gap" : "card")} {c.Id} at row {r} slot {k}";
                if (!c.Node.ActiveInHierarchy)
                {
                    return where + " is not shown";
                }

                // A card dropped within five units of its slot is left where it was dropped (the rows' relayout after
                // a move), and a gap fades in one board unit above its slot.
                Vector3 slot = g.SlotPosition(r, k), at = c.GetLocalPosition();
                if (MathF.Abs(at.X - slot.X) > SlotTolerance || MathF.Abs(at.Y - slot.Y) > SlotTolerance + (c.IsGap ? scale : 0f))
                {
                    return $"{where} is drawn at ({at.X:0.#}, {at.Y:0.#}), not in its slot ({slot.X:0.#}, {slot.Y:0.#})";
                }

                if (!c.IsGap)
                {
                    continue;
                }

                int rank = Game.GapNumberFor(row, k);
                if (c.Number != rank)
                {
                    return $"{where} announces {c.Number}, the rank that fits it is {rank}";
                }

                if (c.Image.Sprite == null || c.Image.Sprite != c.GapSprite(rank))
                {
                    return $"{where} shows {c.Image.Sprite?.Name ?? "no picture"}, not the picture of rank {rank}";
                }

                float alpha = DrawnAlpha(c.Node, c.Image);
                if (alpha < 0.99f)
                {
                    return $"{where} is drawn at {alpha:0.00} opacity";
                }
            }
        }

        return Reach(f);
    }

    /// <summary>Every movable card and every gap is what the pointer hits at its drawn centre.</summary>
    private static string? Reach(GameFixture f)
    {
        if (!f.Host.Input.Enabled)
        {
            return "the pointer is switched off while play is open";
        }

        foreach (BoardRow row in f.Game.Rows)
        {
            foreach (Card c in row.MovableCards.Concat(row.Gaps))
            {
                Vector2 at = f.Host.Input.WindowToCanvas(f.Host.Input.WindowPositionOf(c.Node));
                Node? hit = f.Host.Input.Raycast(at);
                if (hit != c.Node)
                {
                    return $"a tap on {(c.IsGap ? "gap" : "card")} {c.Id} reaches {hit?.Path ?? "nothing"}";
                }
            }
        }

        return null;
    }

    /// <summary>The opacity the renderer draws an image at: its colour and tint under the canvas groups above it.</summary>
    public static float DrawnAlpha(Node node, Graphic graphic)
    {
        float alpha = graphic.Color.A * graphic.Tint.A;
        for (Node? n = node; n != null; n = n.Parent)
        {
            if (n.GetComponent<CanvasGroup>() is { Enabled: true } group)
            {
                alpha *= group.Alpha;
                if (group.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return alpha;
    }
}
