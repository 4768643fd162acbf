/*
 * Checks the score popups that appear over a scored piece: their text, their placement, their
 * looks and their reuse through the pool. Most tests use GameFixture, which loads the real game
 * scene, where popups lie on a canvas and must be converted to screen positions. The last one uses
 * PlayScene, whose popups hang under plain nodes and so take world positions. In both, a popup is
 * spawned from a template, then given its points and target by Setup, and follows the target as
 * frames are stepped.
 */
using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Engine.Rendering;
using Tessera.Engine.UI;
using Tessera.Game.Content;

namespace Tessera.Game.Tests.Play;

public sealed class ScorePopupTests
{
    /// <summary>The real game scene at 540 × 960, with a node standing in for a scored piece.</summary>
    private sealed class GameFixture
    {
        public GameFixture()
        {
            GameContent.Register();
            GameRandom.Seed(5);
            // The host is made current and given its screen size before the scene loads; the
            // stepped second then lets the asynchronous load finish before the controller is read.
            host.MakeCurrent();
            host.Screen.SetSize(540, 960, false);
            host.SceneManager.LoadSceneAsync(GameScene.Name);
            host.StepSeconds(1f);
            game = GameManager.instance!;
            piece = new Node("Piece", host.SceneManager.loadedScenes.First(s => s.name == GameScene.Name));
        }

        public EngineHost host { get; } = new();

        public GameManager game { get; }

        public Node piece { get; }

        /// <summary>
        /// Takes a popup from the pool under its template's own parent, so that it stays on the
        /// same canvas, then binds it to the piece. Reuse may return an earlier instance, so Setup
        /// has to run after each spawn.
        /// </summary>
        public ScorePopup Spawn(int range, float points)
        {
            var template = game.popups[range];
            var popup = game.pool!.Spawn(template, piece.transform.position, 0f, template.transform.parent);
            popup.Setup(points, piece.transform);
            return popup;
        }
    }

    /// <summary>
    /// The fraction is cut off, not rounded: 149.99 shows 149 and 0.5 shows 0.
    /// </summary>
    [Theory]
    [InlineData(149.99f, 0, "149")]
    [InlineData(37.9f, 1, "37")]
    [InlineData(0.5f, 2, "0")]
    [InlineData(70f, 3, "70")]
    public void Setup_ShowsTheWholeNumberPart(float score, int range, string shown)
    {
        var f = new GameFixture();

        var popup = f.Spawn(range, score);

        Assert.Equal(shown, popup.text);
        Assert.Equal(shown, popup.score!.tmpText!.text);
        Assert.Equal(shown, popup.shadow!.tmpText!.text);
    }

    [Fact]
    public void PopupOnTheCanvas_StaysOverItsPieceOnScreen_AsThePieceMoves()
    {
        var f = new GameFixture();
        f.piece.transform.position = new Vector3(1.5f, -2f, 0f);
        var popup = f.Spawn(2, 55f);
        var rect = popup.GetComponent<RectTransform>()!;
        var canvas = rect.FindCanvas()!;

        foreach (var place in new[] { new Vector3(-2f, 3f, 0f), new Vector3(2.4f, -4f, 0f) })
        {
            f.piece.transform.position = place;
            // The popup takes up the piece's new place when a frame runs, so a step must follow
            // the move.
            f.host.Step(1f / 60f);

            var expected = Camera.main!.WorldToScreenPoint(place);
            // The anchored position is in canvas units; the scale factor turns it into pixels, the
            // unit WorldToScreenPoint gives.
            var placed = rect.anchoredPosition * canvas.scaleFactor;
            Assert.Equal(expected.X, placed.X, 2);
            Assert.Equal(expected.Y, placed.Y, 2);
            Assert.Equal(place, popup.worldPosition);
        }

        // Drawn over the field, under every panel.
        Assert.True(canvas.sortingOrder < 0);
    }

    [Fact]
    public void EachRange_HasItsOwnLook_GrowingWithTheRange_AndRestartsItsMotionOnReuse()
    {
        var f = new GameFixture();
        var templates = f.game.popups;
        Assert.Equal(4, templates.Length);
        var sizes = templates.Select(t => t.score!.tmpText!.fontSize).ToArray();
        // Being equal to its own sorted copy shows the sizes never fall; the distinct count of 4
        // on the next line rules out ties.
        Assert.Equal(sizes.OrderBy(s => s), sizes);
        Assert.Equal(4, sizes.Distinct().Count());
        Assert.Equal(4, templates.Select(t => t.score!.tmpText!.color).Distinct().Count());
        Assert.Equal(4, templates.Select(t => t.GetComponent<Animator>()!.defaultState!.clip).Distinct().Count());

        var popup = f.Spawn(3, 90f);
        f.host.StepSeconds(1f);
        var animator = popup.GetComponent<Animator>()!;
        Assert.True(popup.transform.localPosition.Y > 50f, "a superb popup rises");
        float risen = popup.transform.localPosition.Y;

        // Hiding the piece makes the popup put itself away on the next frame, which frees it for
        // the pool.
        f.piece.SetActive(false);
        f.host.Step(1f / 60f);
        Assert.False(popup.isActive);

        // The piece is shown again first, since a popup bound to a hidden piece is put away.
        f.piece.SetActive(true);
        var again = f.Spawn(3, 95f);
        Assert.Same(popup, again);
        f.host.Step(1f / 60f);
        // One frame of 1/60 s after reuse the animation must be near its start, although the same
        // instance had already played for a second.
        Assert.True(animator.stateTime < 0.1f);
        Assert.True(again.transform.localPosition.Y < risen);
    }

    [Fact]
    public void PopupInTheWorld_FollowsItsPiece_AndIsFreeForReuseOnceThePieceHasGone()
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

        // A destroyed target must release its popup just as a hidden one does; the next spawn
        // returning the same instance proves it was free.
        target.Destroy(0f);
        play.Step();
        Assert.False(popup.isActive);
        Assert.Same(popup, play.pool.Spawn(template, Vector3.Zero, 0f));
    }
}
