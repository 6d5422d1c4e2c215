using System.Numerics;
using Loomfall.Board;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;
using Loomfall.Engine.Ui;
using Loomfall.Store;


namespace Loomfall.Hints;

/// <summary>
/// The overlay a hint draws: a copy of a card's face with a glow strip on it. Overlays are kept in the
/// board's <see cref="HintCardPool"/> and never take pointer events, so a hint never stands between the
/// player and a card.
/// </summary>
public sealed class HintCard : Component
{
    /// <summary>Name of an overlay's node under the card container.</summary>
    public const string NodeName = "HintCard";

    /// <summary>Colour of the glow strip at full strength: the game's warm gold, so it reads on an ivory face.</summary>
    public static readonly Color4 LightColor = new(1f, 0.74f, 0.2f, 1f);

    private Game game = null!;

    public Image CardImage { get; private set; } = null!;

    public Image LightImage { get; private set; } = null!;

    /// <summary>The overlay's rectangle (its node).</summary>
    public Node OverlayNode => Node;

    /// <summary>The glow strip is raised above its resting place (while a copy glides).</summary>
    public bool LightRaised { get; private set; }

    /// <summary>Builds an overlay under the board's card container, hidden.</summary>
    internal static HintCard Create(Game board)
    {
        Node n = board.CardLayer.CreateChild(NodeName);
        HintCard overlay = n.AddComponent(new HintCard());
        overlay.game = board;
        overlay.CardImage = n.AddComponent(new Image { RaycastTarget = false });
        Node light = n.CreateChild("Light");
        overlay.LightImage = light.AddComponent(new Image { RaycastTarget = false });
        overlay.LightImage.Sprite = board.Service<HintGlow>()!.Sprite;
        overlay.LightImage.Color = LightColor;
        n.SetActive(false);
        return overlay;
    }

    /// <summary>Shows <paramref name="card"/>'s face in its slot, at the current card size.</summary>
    public void ShowFaceOf(Card card)
    {
        int faces = Service<DataManager>()!.FaceMode;
        CardImage.Sprite = game.Art?.GetCardFront(card.Suit, card.Number, faces);
        CardImage.Color = Color4.White;
        Node.LocalPosition = card.Row != null ? card.Row.PositionOf(card) : card.GetLocalPosition();
        Node.LocalScale = Vector3.One;
        Node.LocalEuler = Vector3.Zero;
        Node.SetActive(true);
        Node.Size = game.GetCardSize();
        SizeLight();
    }

    /// <summary>Sized and raised for a glide.</summary>
    public void RaiseLight()
    {
        SizeLight();
        LightRaised = true;
        LightImage.Node.LocalPosition = RestingLightPosition() + new Vector3(0f, LightLift(), 0f);
    }

    /// <summary>The glow fades in and out three times (six one-second halves); then <paramref name="callback"/>.</summary>
    public void Blink(Action? callback)
    {
        SizeLight();
        LightImage.Color = LightColor.WithAlpha(0f);
        LightImage.FadeTo(1f, 1f)
            .SetEase(Ease.InOutSine)
            .SetLoops(6, LoopType.Yoyo)
            .SetPace(TweenPace.SlowLight)
            .SetTag(Game.HintTag)
            .OnComplete(callback);
    }

    /// <summary>
    /// Hidden and back under the card container. The glow strip always goes back to its resting place,
    /// whether or not it was raised, so an interrupted blink never shifts it.
    /// </summary>
    public void Recycle(bool resetLight)
    {
        if (resetLight || LightRaised)
        {
            LightImage.Node.LocalPosition = RestingLightPosition();
            LightRaised = false;
        }

        LightImage.Color = LightColor;
        Node.SetActive(false);
        if (Node.Parent != game.CardLayer)
        {
            Node.SetParent(game.CardLayer);
        }
    }

    /// <summary>How far the glow strip is raised: a little more in portrait than in landscape.</summary>
    private float LightLift()
    {
        float k = game.IsPortrait ? 1.22f : 0.2f;
        return k * game.GetBoardScale();
    }

    private void SizeLight()
    {
        Vector2 size = game.GetCardSize();
        LightImage.Node.Size = new Vector2(size.X * 0.46f, size.Y * 0.3f);
        if (!LightRaised)
        {
            LightImage.Node.LocalPosition = RestingLightPosition();
        }
    }

    // The strip rests along the top of the face, between the corner indices.
    private Vector3 RestingLightPosition() => new(0f, game.GetCardSize().Y * 0.3f, 0f);
}
