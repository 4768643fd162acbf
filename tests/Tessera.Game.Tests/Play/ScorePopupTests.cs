using System.Numerics;
using Tessera.Engine.Core;

namespace Tessera.Game.Tests.Play;

public sealed class ScorePopupTests
{
    [Theory]
    [InlineData(149.99f, "149")]
    [InlineData(37.9f, "37")]
    [InlineData(0.5f, "0")]
    [InlineData(70f, "70")]
    public void Setup_ShowsTheWholeNumberPart(float score, string shown)
    {
        var play = new PlayScene();
        var target = play.PlaceRect(5f, 0f, 1f, 1f);
        var popup = play.pool.Spawn(play.game.popups[0], target.transform.position, 0f);

        popup.Setup(score, target.transform);

        Assert.Equal(shown, popup.text);
    }

    [Fact]
    public void Popup_FollowsItsPiece_AndIsFreeForReuseOnceThePieceHasGone()
    {
        var play = new PlayScene();
        var target = play.PlaceRect(5f, 0f, 1f, 1f);
        var template = play.game.popups[1];
        var popup = play.pool.Spawn(template, target.transform.position, 0f, template.transform.parent);
        popup.Setup(12f, target.transform);
        Assert.Same(template.transform.parent, popup.transform.parent);

        target.transform.position = new Vector3(-3f, 2f, 0f);
        play.Step();
        Assert.Equal(new Vector3(-3f, 2f, 0f), popup.transform.position);

        target.Destroy(0f);
        play.Step();
        Assert.False(popup.isActive);
        Assert.Same(popup, play.pool.Spawn(template, Vector3.Zero, 0f));
    }
}
