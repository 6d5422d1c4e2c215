using Loomfall.Board;
using Loomfall.Tests.Scenario;
using Loomfall.Themes;

namespace Loomfall.Tests.Board;

/// <summary>The large-indices option: every face set is shown with large indices, in its own colours.</summary>
public sealed class LargeIndicesTests
{
    [Theory]
    [InlineData(0, 0)] // classic → the large-indices set
    [InlineData(1, 0)] // the large-indices set stays itself
    [InlineData(2, 4)] // four-colour → four-colour with large indices
    [InlineData(3, 5)] // dark → dark with large indices
    public void EveryFaceShowsItsSetsLargeIndexPictureWhileTheOptionIsOn(int faceSet, int largeDigit)
    {
        using var f = new GameFixture(launches: 1, setup: d => d.SettingCardFront = faceSet);
        f.ToPlay();
        Assert.Equal(largeDigit, CardArt.FaceSetDigit(faceSet + 4));
        ICardArt art = f.Game.Art!;
        Card card = f.Game.AllCards.First(c => !c.IsGap && c.IsFaceUp);
        Engine.Ui.Sprite? normal = art.GetCardFront(card.Suit, card.Number, faceSet);
        Assert.Same(normal, card.Image.Sprite);

        f.Data.SettingLargeIndices = true;
        f.Game.RedrawFaces();
        Assert.Equal(faceSet + 4, f.Data.FaceMode);
        Assert.All(f.Game.AllCards.Where(c => !c.IsGap && c.IsFaceUp), c =>
        {
            Engine.Ui.Sprite? large = art.GetCardFront(c.Suit, c.Number, faceSet + 4);
            Assert.NotNull(large);
            Assert.Same(large, c.Image.Sprite);
        });
        Assert.Equal(faceSet == 1, ReferenceEquals(normal, card.Image.Sprite));

        f.Data.SettingLargeIndices = false;
        f.Game.RedrawFaces();
        Assert.Same(normal, card.Image.Sprite);
        Assert.Empty(f.LogSink.Errors);
    }
}
