using System.Numerics;
using Loomfall.CoinsAndWand;
using Loomfall.Engine.Scene;
using Loomfall.Layout;
using Loomfall.Ui;

namespace Loomfall.Board;

/// <summary>
/// Where the board goes in the window: the slot grid and card size of the layout in use at the board scale,
/// fitted into what the bars leave free together with the reshuffle button, and moved only as far as it must
/// to stay clear of them. In the shapes the layouts were drawn for nothing is shrunk or moved.
/// </summary>
public sealed partial class Game
{
    /// <summary>Room between the board and the reshuffle button, and around both, in board units.</summary>
    private const float FitGap = 12f;
    private const float FitMargin = 6f;

    /// <summary>The reshuffle button's size in board units.</summary>
    internal static readonly Vector2 ReshuffleUnits = new(220f, 83f);

    /// <summary>The board scale, the board's offset from the window centre and the free rectangle it was fitted into.</summary>
    internal readonly record struct BoardFit(float Scale, Vector2 Offset, RectF Free, RectF Board);

    /// <summary>Where the reshuffle button goes: the layout's own place, kept between the board and the bars.</summary>
    internal Vector3 ReshufflePosition(Vector3 preferred)
    {
        BoardFit fit = Fit();
        Vector2 size = ReshuffleUnits * fit.Scale;
        float gap = FitGap * fit.Scale;
        RectF free = fit.Free;
        RectF board = fit.Board;
        if (IsPortrait)
        {
            float x = preferred.X + fit.Offset.X;
            float y = Keep(preferred.Y + fit.Offset.Y, free.Y + (size.Y / 2f), board.Y - gap - (size.Y / 2f));
            return new Vector3(x, y, 0f);
        }

        float yy = Keep(preferred.Y + fit.Offset.Y, free.Y + (size.Y / 2f), free.Top - (size.Y / 2f));
        float xx = Data != null && Data.SettingLeftHandMode
            ? Keep(preferred.X + fit.Offset.X, free.X + (size.X / 2f), board.X - gap - (size.X / 2f))
            : Keep(preferred.X + fit.Offset.X, board.Right + gap + (size.X / 2f), free.Right - (size.X / 2f));
        return new Vector3(xx, yy, 0f);
    }

    /// <summary>
    /// Moves a button of the play screen (the wand) up or down into the band between the board and the bottom
    /// bar in portrait, when where the layout put it would cover a card or the bar.
    /// </summary>
    internal void KeepBelowBoard(Node button)
    {
        if (!IsPortrait)
        {
            return;
        }

        BoardFit fit = Fit();
        RectF at = Drawn(button);
        float gap = FitGap * fit.Scale;
        float y = Keep(at.Center.Y, fit.Free.Y + (at.Height / 2f), fit.Board.Y - gap - (at.Height / 2f));
        if (MathF.Abs(y - at.Center.Y) > 0.01f)
        {
            button.LocalPosition += new Vector3(0f, y - at.Center.Y, 0f);
        }
    }

    private BoardFit Fit()
    {
        Vector2 screen = Screen;
        bool portrait = IsPortrait;
        float layoutScale = portrait ? screen.X / 1080f : screen.Y * 2.2f / 12f / 200f;
        RectF free = FreeArea(screen, portrait);
        RectF unit = BoardBox(1f);
        bool left = Data != null && Data.SettingLeftHandMode;

        // The board and the reshuffle button together: below the board in portrait, beside it on the free side otherwise.
        float reshuffleWidth = ReshuffleUnits.X + FitGap, reshuffleHeight = ReshuffleUnits.Y + FitGap;
        RectF need = portrait
            ? new RectF(unit.X, unit.Y - reshuffleHeight, unit.Width, unit.Height + reshuffleHeight)
            : left ? new RectF(unit.X - reshuffleWidth, unit.Y, unit.Width + reshuffleWidth, unit.Height) : new RectF(unit.X, unit.Y, unit.Width + reshuffleWidth, unit.Height);
        need = new RectF(need.X - FitMargin, need.Y - FitMargin, need.Width + (2f * FitMargin), need.Height + (2f * FitMargin));

        // In portrait the wand button shares the band below the board; it is sized with the bars, not the board.
        float wand = portrait && Service<WandButton>() is { } w && w.Node.ActiveInHierarchy ? DrawnHeight(w.Node) : 0f;
        float scale = layoutScale;
        if (free.Width > 0f && free.Height > 0f && need.Width > 0f && need.Height > 0f)
        {
            scale = MathF.Min(scale, MathF.Min(free.Width / need.Width, free.Height / need.Height));
            if (wand > 0f)
            {
                scale = MathF.Min(scale, (free.Height - wand) / (need.Height - ReshuffleUnits.Y));
            }
        }

        scale = MathF.Max(scale, 0.01f);
        var placed = new RectF(need.X * scale, need.Y * scale, need.Width * scale, need.Height * scale);
        float below = wand - (ReshuffleUnits.Y * scale);
        if (below > 0f)
        {
            placed = new RectF(placed.X, placed.Y - below, placed.Width, placed.Height + below);
        }

        var offset = new Vector2(Shift(placed.X, placed.Right, free.X, free.Right), Shift(placed.Y, placed.Top, free.Y, free.Top));
        RectF board = BoardBox(scale);
        board = new RectF(board.X + offset.X, board.Y + offset.Y, board.Width, board.Height);
        return new BoardFit(scale, offset, free, board);
    }

    // Clamped into [min, max]; before the bars have found their places the range can be empty, and the value stays.
    private static float Keep(float value, float min, float max) => min > max ? value : Math.Clamp(value, min, max);

    // As little as brings [lo, hi] inside [min, max]; nothing when it is inside already.
    private static float Shift(float lo, float hi, float min, float max) =>
        hi - lo > max - min ? ((min + max) / 2f) - ((lo + hi) / 2f) : lo < min ? min - lo : hi > max ? max - hi : 0f;

    /// <summary>The cards' bounding box (every slot with a card of the current size) at a scale, before any offset.</summary>
    private RectF BoardBox(float scale)
    {
        Vector2 half = CardSizeAt(scale) / 2f;
        Vector3 low = SlotAt(0, 0, scale);
        Vector3 high = SlotAt(RowCount - 1, BoardRow.SlotCount - 1, scale);
        return new RectF(low.X - half.X, low.Y - half.Y, high.X - low.X + (2f * half.X), high.Y - low.Y + (2f * half.Y));
    }

    /// <summary>The window less the bars of the layout in use (the status bar, and the bottom or side bar with the banner below it), in canvas units.</summary>
    private RectF FreeArea(Vector2 screen, bool portrait)
    {
        float left = -screen.X / 2f, right = screen.X / 2f, bottom = -screen.Y / 2f, top = screen.Y / 2f;
        // Until a layout is chosen the bars stand where they were made, not where they will be.
        PanelManager? ui = Service<AdaptiveController>() is { HasSwitched: true } ? Service<PanelManager>() : null;
        if (ui?.TopBar?.Node is Node status)
        {
            top = MathF.Min(top, Drawn(status).Y);
        }

        bool leftHand = Data != null && Data.SettingLeftHandMode;
        if (portrait && ui?.BottomBar?.Node is Node bar)
        {
            bottom = MathF.Max(bottom, Drawn(bar).Top);
        }
        else if (!portrait && leftHand && ui?.LeftBar?.Node is Node leftBar)
        {
            left = MathF.Max(left, Drawn(leftBar).Right);
        }
        else if (!portrait && !leftHand && ui?.RightBar?.Node is Node rightBar)
        {
            right = MathF.Min(right, Drawn(rightBar).X);
        }

        return new RectF(left, bottom, MathF.Max(0f, right - left), MathF.Max(0f, top - bottom));
    }

    // Its height as drawn, from its scale alone: where the button stands must not change the board's scale.
    private static float DrawnHeight(Node n)
    {
        Matrix4x4 m = n.WorldMatrix;
        return n.LocalRect.Height * MathF.Sqrt((m.M21 * m.M21) + (m.M22 * m.M22));
    }

    private static RectF Drawn(Node n)
    {
        var p = new PlaneTransform(n.WorldMatrix);
        RectF r = n.LocalRect;
        Vector2 a = p.ToCanvas(new Vector2(r.X, r.Y));
        Vector2 b = p.ToCanvas(new Vector2(r.Right, r.Top));
        return new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    private Vector2 CardSizeAt(float scale)
    {
        float s = scale * 1.15f;
        return IsPortrait ? new Vector2(s * 106f * 1.22f, s * 156f * 1.19f) : new Vector2(s * 106f * 1.1f, s * 156f * 0.97f * 1.1f);
    }

    private Vector3 SlotAt(int row, int col, float scale)
    {
        float columnStep, leftOffset, rowStep, topOffset, stretch;
        if (IsPortrait)
        {
            (columnStep, leftOffset, rowStep, topOffset, stretch) = (132.15f, 405f, 204f, SlotLayout[3], 1.15f);
        }
        else
        {
            bool left = Data != null && Data.SettingLeftHandMode;
            (columnStep, leftOffset, rowStep, topOffset, stretch) = (SlotLayout[0], left ? 208f : 608f, SlotLayout[2], 260f, 1.1f);
        }

        // Canvas y grows upwards, so row 0 is the bottom row and the board sits a little above the centre,
        // leaving room for the bars below it.
        float x = (stretch * scale * col * columnStep) - ((stretch - 0.03f) * scale * leftOffset);
        float y = (stretch * scale * row * rowStep) - (scale * topOffset);
        return new Vector3(x, y, 0f);
    }
}
