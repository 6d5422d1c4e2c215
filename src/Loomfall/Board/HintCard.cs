using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;
using Loomfall.Engine.Ui;
using Loomfall.Store;

#pragma warning disable IDE1006 // the game's established member names (docs/architecture.md)

namespace Loomfall.Board;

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

    public Image cardImage { get; private set; } = null!;

    public Image lightImage { get; private set; } = null!;

    /// <summary>The overlay's rectangle (its node).</summary>
    public Node rect => Node;

    /// <summary>The glow strip is raised above its resting place (while a copy glides).</summary>
    public bool LightRaised { get; private set; }

    /// <summary>Builds an overlay under the board's card container, hidden.</summary>
    internal static HintCard Create(Game board)
    {
        Node n = board.GameFront.CreateChild(NodeName);
        HintCard hc = n.AddComponent(new HintCard());
        hc.game = board;
        hc.cardImage = n.AddComponent(new Image { RaycastTarget = false });
        Node light = n.CreateChild("Light");
        hc.lightImage = light.AddComponent(new Image { RaycastTarget = false });
        hc.lightImage.Sprite = board.Service<HintGlow>()!.Sprite;
        hc.lightImage.Color = LightColor;
        n.SetActive(false);
        return hc;
    }

    /// <summary>Shows <paramref name="c"/>'s face in its slot, at the current card size.</summary>
    public void Clone(Card c)
    {
        int faces = Service<DataManager>()!.FaceMode;
        cardImage.Sprite = game.Art?.GetCardFront(c.Suit, c.Number, faces);
        cardImage.Color = Color4.White;
        Node.LocalPosition = c.gh != null ? c.gh.Pos(c) : c.localPos();
        Node.LocalScale = Vector3.One;
        Node.LocalEuler = Vector3.Zero;
        Node.SetActive(true);
        Node.Size = game.cardsize();
        SizeLight();
    }

    /// <summary>Sized and raised for a glide.</summary>
    public void RaiseLight()
    {
        SizeLight();
        LightRaised = true;
        lightImage.Node.LocalPosition = RestingLightPosition() + new Vector3(0f, LightLift(), 0f);
    }

    /// <summary>The glow fades in and out three times (six one-second halves); then <paramref name="callback"/>.</summary>
    public void Blink(Action? callback)
    {
        SizeLight();
        lightImage.Color = LightColor.WithAlpha(0f);
        lightImage.FadeTo(1f, 1f)
            .SetEase(Ease.InOutSine)
            .SetLoops(6, LoopType.Yoyo)
            .SetTag(Game.HintTag)
            .OnComplete(callback);
    }

    /// <summary>
    /// Hidden and back under the card container. The glow strip always goes back to its resting place,
    /// whether or not it was raised, so an interrupted blink never shifts it.
    /// </summary>
    public void Recycle(bool flag)
    {
        if (flag || LightRaised)
        {
            lightImage.Node.LocalPosition = RestingLightPosition();
            LightRaised = false;
        }

        lightImage.Color = LightColor;
        Node.SetActive(false);
        if (Node.Parent != game.GameFront)
        {
            Node.SetParent(game.GameFront);
        }
    }

    /// <summary>How far the glow strip is raised: a little more in portrait than in landscape.</summary>
    private float LightLift()
    {
        float k = game.IsPortrait ? 1.22f : 0.2f;
        return k * game.getBoardScale();
    }

    private void SizeLight()
    {
        Vector2 size = game.cardsize();
        lightImage.Node.Size = new Vector2(size.X * 0.46f, size.Y * 0.3f);
        if (!LightRaised)
        {
            lightImage.Node.LocalPosition = RestingLightPosition();
        }
    }

    // The strip rests along the top of the face, between the corner indices.
    private Vector3 RestingLightPosition() => new(0f, game.cardsize().Y * 0.3f, 0f);
}
