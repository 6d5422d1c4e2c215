using System.Numerics;
using Loomfall.Board;
using Loomfall.Engine.Input;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.Flow;
using Loomfall.Layout;


namespace Loomfall.Themes;

/// <summary>
/// The table: the chosen background scaled to cover the window, and the 28 empty slot frames of the board
/// (child 7 × row + column). A touch on the table outside the cards ends a hint and collapses an expanded row.
/// </summary>
public sealed class PlayBackground : Component, IPointerDownHandler
{
    public const int SlotCount = 28;

    private readonly List<Image> slots = new(SlotCount);
    private IDisposable? layoutListener;

    public int BackgroundIndex { get; private set; }

    public Image BackgroundImage { get; private set; } = null!;

    public IReadOnlyList<Image> SlotFrames => slots;

    public override void Awake()
    {
        Node.Stage?.GetOrAddService(() => this);
        BackgroundImage = Node.GetComponent<Image>() ?? Node.AddComponent(new Image());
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
        layoutListener = Service<AdaptiveController>()?.AddListener(OnLayoutChange, 100);
        Sprite? frame = Service<Game>()?.Art?.GetSlotFrame();
        foreach (Image s in slots)
        {
            s.Sprite = frame;
        }

        SetCardSize();
        ResetPosition();
        ShowSlotFrames();
    }

    public override void OnDestroy()
    {
        layoutListener?.Dispose();
        Node?.Stage?.RemoveService(this);
    }

    /// <summary>Shows background <paramref name="index"/> so that it covers the window, 0.1 % larger against hairlines at the edges.</summary>
    public void SetBackground(int index)
    {
        BackgroundIndex = index;
        Stage? s = Stage;
        if (s == null)
        {
            return;
        }

        Vector2 screen = s.ScreenSize;
        Sprite? sprite = Service<Game>()?.Art?.GetBackgroundSprite(index, screen.X > screen.Y);
        BackgroundImage.Sprite = sprite;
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
        SetCardSize();
        ResetPosition();
        SetBackground(BackgroundIndex);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        Game? game = Service<Game>();
        if (game == null)
        {
            return;
        }

        game.StopHint();
        BoardRow? shown = game.GetHighlightedRow();
        if (shown != null)
        {
            shown.ToggleLockedHighlight(null);
            shown.RefreshCardColors();
            Service<GameController>()?.CollapseRow(shown.MovableCards.Count > 0 ? shown.MovableCards[0] : null);
        }
    }

    public void SetRaycastTarget(bool on) => BackgroundImage.RaycastTarget = on;

    /// <summary>Slot frames visible.</summary>
    public void ShowSlotFrames()
    {
        foreach (Image s in slots)
        {
            s.Color = Color4.FromBytes(255, 255, 255, 220);
        }
    }

    /// <summary>Slot frames hidden.</summary>
    public void HideSlotFrames()
    {
        foreach (Image s in slots)
        {
            s.Color = Color4.FromBytes(24, 23, 23, 0);
        }
    }

    public void SetCardSize()
    {
        Game? game = Service<Game>();
        Stage? st = Stage;
        if (game == null || st == null)
        {
            return;
        }

        float s = game.GetBoardScale();
        bool wide = !game.IsPortrait;
        float kx = wide ? 1.1f : 1.22f;
        float ky = wide ? 1.067f : 1.19f;
        var size = new Vector2(s * 1.15f * 105f * kx, s * 1.15f * 155f * ky);
        foreach (Image img in slots)
        {
            img.Node.Size = size;
        }
    }

    public void ResetPosition()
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
