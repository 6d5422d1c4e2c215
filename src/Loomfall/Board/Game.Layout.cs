using System.Numerics;
using Loomfall.CoinsAndWand;
using Loomfall.Engine.Scene;
using Loomfall.Layout;
using Loomfall.Ui;

namespace Loomfall.Board;

/// <summary>
/// Where the board goes in the window: the slot grid and card size of the layout in use at the board scale,
/// fitted with its buttons into what the bars leave free and centred there, so the margins between the bars and
/// the group of the board, the reshuffle button and the wand are even on every side. The buttons keep to the
/// board: below it in portrait (the reshuffle in the middle, the wand at the board's edge on the playing hand's
/// side), in a column beside it on the free side otherwise (the reshuffle at the board's middle, the wand at its foot).
/// </summary>
public sealed partial class Game
{
    /// <summary>Room between the board and the buttons beside it, in board units.</summary>
    private const float FitGap = 12f;

    /// <summary>
    /// Room left around the board and its buttons where the window is the limit, in board units: a portrait window
    /// is as wide as the board is drawn for, so its sides get a hairline; elsewhere the group keeps clear of the
    /// bars and the window's edges by about a third of a card.
    /// </summary>
    private const float FitMargin = 6f;
    private const float RoomyMargin = 40f;

    /// <summary>The reshuffle button's size in board units.</summary>
    internal static readonly Vector2 ReshuffleUnits = new(220f, 83f);

    /// <summary>The board scale, the board's offset from the window centre, the free rectangle it was fitted into and the cards' box.</summary>
    internal readonly record struct BoardFit(float Scale, Vector2 Offset, RectF Free, RectF Board);

    /// <summary>Where the reshuffle button goes: under the board's middle in portrait, beside the board's middle otherwise.</summary>
    internal Vector3 ReshufflePosition()
    {
        BoardFit fit = Fit();
        Vector2 size = ReshuffleUnits * fit.Scale;
        float gap = FitGap * fit.Scale;
        RectF board = fit.Board;
        Vector2 wand = WandSize();
        if (IsPortrait)
        {
            float band = MathF.Max(size.Y, wand.Y);
            return new Vector3(board.Center.X, board.Y - gap - (band / 2f), 0f);
        }

        float column = MathF.Max(size.X, wand.X);
        float x = IsLeftHanded ? board.X - gap - (column / 2f) : board.Right + gap + (column / 2f);

        // Above the wand at the board's foot when the board is too low for both side by side.
        float y = board.Center.Y;
        if (wand.Y > 0f)
        {
            y = MathF.Max(y, board.Y + wand.Y + gap + (size.Y / 2f));
        }

        return new Vector3(x, y, 0f);
    }

    /// <summary>
    /// Puts a button of the play screen (the wand) with the board: in portrait in the band below it, flush with the
    /// board's edge on the playing hand's side; otherwise in the column beside it, at the board's foot.
    /// </summary>
    internal void PlaceWand(Node button)
    {
        ArgumentNullException.ThrowIfNull(button);
        BoardFit fit = Fit();
        RectF at = Drawn(button);
        float gap = FitGap * fit.Scale;
        RectF board = fit.Board;
        Vector2 size = ReshuffleUnits * fit.Scale;
        bool left = IsLeftHanded;
        float x, y;
        if (IsPortrait)
        {
            float band = MathF.Max(size.Y, at.Height);
            x = left ? board.X + (at.Width / 2f) : board.Right - (at.Width / 2f);
            y = board.Y - gap - (band / 2f);
        }
        else
        {
            float column = MathF.Max(size.X, at.Width);
            x = left ? board.X - gap - (column / 2f) : board.Right + gap + (column / 2f);
            y = board.Y + (at.Height / 2f);
        }

        var move = new Vector3(x - at.Center.X, y - at.Center.Y, 0f);
        if (move.LengthSquared() > 0.0001f)
        {
            button.LocalPosition += move;
        }
    }

    private bool IsLeftHanded => Data != null && Data.SettingLeftHandMode;

    private BoardFit Fit()
    {
        Vector2 screen = Screen;
        bool portrait = IsPortrait;
        float layoutScale = portrait ? screen.X / 1080f : screen.Y * 2.2f / 12f / 200f;
        RectF free = FreeArea(screen, portrait);
        RectF unit = BoardBox(1f);
        bool left = IsLeftHanded;

        // The board and the reshuffle button together: below the board in portrait, beside it on the free side otherwise.
        float reshuffleWidth = ReshuffleUnits.X + FitGap, reshuffleHeight = ReshuffleUnits.Y + FitGap;
        RectF need = portrait
            ? new RectF(unit.X, unit.Y - reshuffleHeight, unit.Width, unit.Height + reshuffleHeight)
            : left ? new RectF(unit.X - reshuffleWidth, unit.Y, unit.Width + reshuffleWidth, unit.Height) : new RectF(unit.X, unit.Y, unit.Width + reshuffleWidth, unit.Height);
        float mx = portrait ? FitMargin : RoomyMargin, my = RoomyMargin;
        need = new RectF(need.X - mx, need.Y - my, need.Width + (2f * mx), need.Height + (2f * my));

        // The wand shares the band below the board in portrait and the column beside it otherwise; it is sized
        // with the bars, not the board, so where it is larger than the reshuffle button the group grows by the rest.
        Vector2 wand = WandSize();
        float scale = layoutScale;
        if (free.Width > 0f && free.Height > 0f && need.Width > 0f && need.Height > 0f)
        {
            scale = MathF.Min(scale, MathF.Min(free.Width / need.Width, free.Height / need.Height));
            if (portrait && wand.Y > 0f)
            {
                scale = MathF.Min(scale, (free.Height - wand.Y) / (need.Height - ReshuffleUnits.Y));
            }
            else if (!portrait && wand.X > 0f)
            {
                scale = MathF.Min(scale, (free.Width - wand.X) / (need.Width - ReshuffleUnits.X));
            }
        }

        scale = MathF.Max(scale, 0.01f);
        var placed = new RectF(need.X * scale, need.Y * scale, need.Width * scale, need.Height * scale);
        if (portrait && wand.Y - (ReshuffleUnits.Y * scale) is float below and > 0f)
        {
            placed = new RectF(placed.X, placed.Y - below, placed.Width, placed.Height + below);
        }
        else if (!portrait && wand.X - (ReshuffleUnits.X * scale) is float beside and > 0f)
        {
            placed = left ? new RectF(placed.X - beside, placed.Y, placed.Width + beside, placed.Height) : new RectF(placed.X, placed.Y, placed.Width + beside, placed.Height);
        }

        // Centred between the bars: the same room on both sides and above as below.
        var offset = new Vector2(free.Center.X - placed.Center.X, free.Center.Y - placed.Center.Y);
        RectF board = BoardBox(scale);
        board = new RectF(board.X + offset.X, board.Y + offset.Y, board.Width, board.Height);
        return new BoardFit(scale, offset, free, board);
    }

    // The wand button's size as drawn, from its scale alone (where it stands must not change the board's scale); none while it is hidden.
    private Vector2 WandSize()
    {
        if (Service<WandButton>() is not { } w || !w.Node.ActiveInHierarchy)
        {
            return Vector2.Zero;
        }

        Matrix4x4 m = w.Node.WorldMatrix;
        RectF r = w.Node.LocalRect;
        return new Vector2(r.Width * MathF.Sqrt((m.M11 * m.M11) + (m.M12 * m.M12)), r.Height * MathF.Sqrt((m.M21 * m.M21) + (m.M22 * m.M22)));
    }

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
