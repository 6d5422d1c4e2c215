namespace Loomfall.Desktop.Input;

/// <summary>
/// A controller's left stick read as the four arrows. A stick at rest never sits exactly at its centre, so nothing
/// counts until it is pushed past <see cref="PressAt"/> of its travel; it then points the way of its larger axis and
/// keeps pointing there until it comes back inside <see cref="ReleaseAt"/>, or the other axis clearly takes over, so a
/// stick held near a threshold or near a diagonal does not chatter between arrows.
/// </summary>
public sealed class PadStick
{
    /// <summary>Share of the stick's travel that makes a press.</summary>
    public const float PressAt = 0.5f;

    /// <summary>Share of the travel under which a held direction lets go (the dead zone around the centre).</summary>
    public const float ReleaseAt = 0.3f;

    /// <summary>How much longer the other axis must be before a held direction turns to it.</summary>
    public const float TurnRatio = 1.5f;

    private const float Full = 32767f;

    private float x;
    private float y;

    /// <summary>The arrow the stick points now ("Left", "Right", "Up", "Down"), or null at rest.</summary>
    public string? Direction { get; private set; }

    /// <summary>The horizontal axis moved (SDL's value, -32768 … 32767, right positive); true when the direction changed.</summary>
    public bool SetX(int value)
    {
        x = Math.Clamp(value / Full, -1f, 1f);
        return Update();
    }

    /// <summary>The vertical axis moved (SDL's value, down positive); true when the direction changed.</summary>
    public bool SetY(int value)
    {
        y = Math.Clamp(value / Full, -1f, 1f);
        return Update();
    }

    private bool Update()
    {
        string? next = Next();
        if (next == Direction)
        {
            return false;
        }

        Direction = next;
        return true;
    }

    private string? Next()
    {
        float ax = Math.Abs(x);
        float ay = Math.Abs(y);
        bool horizontal = Direction is "Left" or "Right";
        if (Direction != null)
        {
            float along = horizontal ? ax : ay;
            float across = horizontal ? ay : ax;
            if (across >= PressAt && across > along * TurnRatio)
            {
                return Named(!horizontal);
            }

            if (along >= ReleaseAt && Math.Sign(horizontal ? x : y) == (Direction is "Right" or "Down" ? 1 : -1))
            {
                return Direction;
            }

            // Back in the dead zone, or flicked straight through to the other side.
        }

        if (Math.Max(ax, ay) < PressAt)
        {
            return null;
        }

        return Named(ax >= ay);
    }

    private string Named(bool horizontal) => horizontal ? (x > 0 ? "Right" : "Left") : (y > 0 ? "Down" : "Up");
}
