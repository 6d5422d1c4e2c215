using System.Numerics;
using Loomfall.Board;
using Loomfall.Engine.Input;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.Flow;
using Loomfall.Layout;

#pragma warning disable IDE1006 // the game's established member names (docs/architecture.md)

namespace Loomfall.Themes;

/// <summary>
/// The table: the chosen background scaled to cover the window, and the 28 empty slot frames of the board
/// (child 7 × row + column). A touch on the table outside the cards ends a hint and collapses an expanded row.
/// </summary>
public sealed class UIBackgroud : Component, IPointerDownHandler
{
    public const int SlotCount = 28;

    private readonly List<Image> slots = new(SlotCount);
    private IDisposable? layoutListener;

    public int bgIndex { get; private set; }

    public Image backGroundImage { get; private set; } = null!;

    public IReadOnlyList<Image> SlotFrames => slots;

    public override void Awake()
    {
        Node.Stage?.GetOrAddService(() => this);
        backGroundImage = Node.GetComponent<Image>() ?? Node.AddComponent(new Image());
        for (int i = 0; i < SlotCount; i++)
        {
            Node n = Node.FindChild("Slot" + i) ?? Node.CreateChild("Slot" + i);
            Image img = n.GetComponent<Image>() ?? n.AddComponent(new Image());
            img.RaycastTarget = false;
            slots.Add(img);
        }
    }

    public override void Start()
    {
        layoutListener = Service<AdaptiveController>()?.AddLinser(OnLayoutChange, 100);
        Sprite? frame = Service<Game>()?.Art?.GetSlotFrame();
        foreach (Image s in slots)
        {
            s.Sprite = frame;
        }

        setCardSize();
        resetPos();
        alpha1();
    }

    public override void OnDestroy()
    {
        layoutListener?.Dispose();
        Node?.Stage?.RemoveService(this);
    }

    /// <summary>Shows background <paramref name="index"/> so that it covers the window, 0.1 % larger against hairlines at the edges.</summary>
    public void SetBackground(int index)
    {
        bgIndex = index;
        Stage? s = Stage;
        if (s == null)
        {
            return;
        }

        Vector2 screen = s.ScreenSize;
        Sprite? sprite = Service<Game>()?.Art?.GetBGSprite(index, screen.X > screen.Y);
        backGroundImage.Sprite = sprite;
        if (sprite == null)
        {
            Node.Size = screen * 1.001f;
            return;
        }

        Node.Size = CoverSize(sprite.Size, screen, s.Root.Size);
    }

    /// <summary>The cover rule: fit the canvas height when the picture is relatively wider than the screen, else its width.</summary>
    public static Vector2 CoverSize(Vector2 picture, Vector2 screen, Vector2 canvas)
    {
        Vector2 size = screen.X / screen.Y < picture.X / picture.Y
            ? new Vector2(canvas.Y * picture.X / picture.Y, canvas.Y)
            : new Vector2(canvas.X, canvas.X * picture.Y / picture.X);
        return size * 1.001f;
    }

    public void OnLayoutChange(int i, float s)
    {
        setCardSize();
        resetPos();
        SetBackground(bgIndex);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        Game? game = Service<Game>();
        if (game == null)
        {
            return;
        }

        game.StopHint();
        GameHeap? shown = game.GetUnMoveShow();
        if (shown != null)
        {
            shown.SetUnMoveShow(null);
            shown.SetCardColor();
            Service<GameController>()?.Shinrk(shown.CanMove.Count > 0 ? shown.CanMove[0] : null);
        }
    }

    public void SetRaycastTarget(bool b) => backGroundImage.RaycastTarget = b;

    /// <summary>Slot frames visible.</summary>
    public void alpha1()
    {
        foreach (Image s in slots)
        {
            s.Color = Color4.FromBytes(255, 255, 255, 220);
        }
    }

    /// <summary>Slot frames hidden.</summary>
    public void alpha0()
    {
        foreach (Image s in slots)
        {
            s.Color = Color4.FromBytes(24, 23, 23, 0);
        }
    }

    public void setCardSize()
    {
        Game? game = Service<Game>();
        Stage? st = Stage;
        if (game == null || st == null)
        {
            return;
        }

        float s = game.getBoardScale();
        bool wide = !game.IsPortrait;
        float kx = wide ? 1.1f : 1.22f;
        float ky = wide ? 1.067f : 1.19f;
        var size = new Vector2(s * 1.15f * 105f * kx, s * 1.15f * 155f * ky);
        foreach (Image img in slots)
        {
            img.Node.Size = size;
        }
    }

    public void resetPos()
    {
        Game? game = Service<Game>();
        Stage? st = Stage;
        if (game == null || st == null)
        {
            return;
        }

        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 7; c++)
            {
                // The frames stand where the board's slots are, fitted into the window as the board is.
                slots[(7 * r) + c].Node.LocalPosition = game.SlotPosition(r, c);
            }
        }
    }
}
