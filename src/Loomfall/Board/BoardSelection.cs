using System.Numerics;
using Loomfall.Engine.Input;
using Loomfall.Engine.Scene;
using Loomfall.Flow;
using Loomfall.Ui;

namespace Loomfall.Board;

/// <summary>
/// The keyboard's place on the board: one of the 28 slots, framed while the keys are in use. The arrow keys
/// move it to the nearest slot in that direction on the screen (so it follows whatever layout the board has),
/// Enter acts on what stands there as a tap does. A press of the pointer hides the frame until the next key.
/// </summary>
public sealed class BoardSelection : Component
{
    private Node? frame;
    private int pressesSeen;

    /// <summary>Row of the selected slot (0 is the bottom row).</summary>
    public int Row { get; private set; } = -1;

    public int Column { get; private set; } = -1;

    /// <summary>Whether the frame is shown.</summary>
    public bool Visible { get; private set; }

    /// <summary>The card or gap in the selected slot, or null before a deal.</summary>
    public Card? Selected => Row >= 0 && CurrentGame is Game g && g.Rows[Row].Cards.Count > Column ? g.Rows[Row].Cards[Column] : null;

    private Game? CurrentGame => Service<Game>();

    public override void Awake() => Node.Stage!.GetOrAddService(() => this);

    public override void OnDestroy() => Node?.Stage?.RemoveService(this);

    /// <summary>Shows the frame; the first time, on the first gap of the top row down (where a move can be made).</summary>
    public void Show()
    {
        Game? g = CurrentGame;
        if (g == null || g.Rows.Any(h => h.Cards.Count < BoardRow.SlotCount))
        {
            return;
        }

        if (Row < 0)
        {
            (Row, Column) = FirstGap(g);
        }

        Visible = true;
        pressesSeen = Service<InputSystem>()?.PressCount ?? 0;
        Place();
    }

    public void Hide()
    {
        Visible = false;
        frame?.SetActive(false);
    }

    /// <summary>Selects a slot (and shows the frame).</summary>
    public void Select(int row, int column)
    {
        Row = Math.Clamp(row, 0, Game.RowCount - 1);
        Column = Math.Clamp(column, 0, BoardRow.SlotCount - 1);
        Show();
    }

    /// <summary>An arrow key: the nearest slot whose centre lies that way on the screen (x right, y up); false at the edge.</summary>
    public bool Move(Vector2 direction)
    {
        Game? g = CurrentGame;
        if (g == null)
        {
            return false;
        }

        if (!Visible)
        {
            // The first key only shows where the selection is.
            Show();
            return Visible;
        }

        Vector3 from = g.SlotPosition(Row, Column);
        Vector2 d = Vector2.Normalize(direction);
        float best = float.MaxValue;
        (int Row, int Col)? pick = null;
        for (int r = 0; r < Game.RowCount; r++)
        {
            for (int c = 0; c < BoardRow.SlotCount; c++)
            {
                Vector3 to = g.SlotPosition(r, c);
                var delta = new Vector2(to.X - from.X, to.Y - from.Y);
                float along = Vector2.Dot(delta, d);
                if (along <= 1f)
                {
                    continue;
                }

                // Straight on is preferred to the nearest slot off to the side.
                float across = MathF.Abs((delta.X * d.Y) - (delta.Y * d.X));
                float score = along + (across * 3f);
                if (score < best)
                {
                    best = score;
                    pick = (r, c);
                }
            }
        }

        if (pick is not (int pr, int pc))
        {
            return false;
        }

        Select(pr, pc);
        return true;
    }

    /// <summary>Enter: what a tap on the selected card or gap does (a card to its gap, a gap filled by its card).</summary>
    public void Act()
    {
        if (!Visible)
        {
            Show();
            return;
        }

        if (Selected is Card c && Service<GameController>() is GameController gc)
        {
            gc.Act(c);
        }
    }

    public override void LateUpdate()
    {
        if (!Visible)
        {
            return;
        }

        // The win's celebration has the cards to itself.
        if (CurrentGame is { Playing: false })
        {
            frame?.SetActive(false);
            return;
        }

        // The pointer took over: the frame waits for the next key.
        if ((Service<InputSystem>()?.PressCount ?? 0) != pressesSeen)
        {
            Hide();
            return;
        }

        Place();
    }

    private static (int Row, int Col) FirstGap(Game g)
    {
        for (int r = Game.RowCount - 1; r >= 0; r--)
        {
            List<Card> slots = g.Rows[r].Cards;
            for (int c = 0; c < slots.Count; c++)
            {
                if (slots[c].IsGap)
                {
                    return (r, c);
                }
            }
        }

        return (Game.RowCount - 1, 0);
    }

    private void Place()
    {
        Game? g = CurrentGame;
        if (g == null || Row < 0)
        {
            return;
        }

        if (frame == null || frame.IsDestroyed)
        {
            frame = g.CardLayer.CreateChild("Selection");
            FocusRing.Create(frame, 4f);
        }

        Vector2 size = g.GetCardSize() * 1.08f;
        Vector3 at = g.SlotPosition(Row, Column);
        if (frame.Size != size)
        {
            frame.Size = size;
            FocusRing.SetThickness(frame.Children[0], MathF.Max(3f, size.X * 0.05f));
        }

        if (frame.LocalPosition != at)
        {
            frame.LocalPosition = at;
        }

        if (!frame.ActiveSelf)
        {
            frame.SetActive(true);
        }

        // Cards brought to the front while they move would cover it.
        if (frame.GetSiblingIndex() != frame.Parent!.Children.Count - 1)
        {
            frame.SetAsLastSibling();
        }
    }
}
