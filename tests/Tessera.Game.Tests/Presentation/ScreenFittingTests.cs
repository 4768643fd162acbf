/*
 * Checks how the game fits the screen, on engine hosts created inside each test. The first test
 * adds a CameraResolution to a camera node and reads the render size back from the host's screen.
 * The second builds a camera and a background scene, steps the host once and compares the sprites
 * with the camera's world bounds.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Engine.Rendering;
using Tessera.Game.Content.Levels;

namespace Tessera.Game.Tests.Presentation;

public sealed class ScreenFittingTests
{
    /// <summary>
    /// Below the cap the render size equals the window, as with 480 x 1040. Above it the width
    /// becomes 600 and the height follows, its fraction dropped: 1440 x 2560 gives 2560 * 600 /
    /// 1440 = 1066.67, so 1066.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 600, 600, 1300)]
    [InlineData(480, 1040, 600, 480, 1040)]
    [InlineData(600, 1067, 600, 600, 1067)]
    [InlineData(1440, 2560, 600, 600, 1066)]
    public void CameraResolution_CapsTheRenderWidth_KeepingTheAspect(int width, int height, int maxWidth, int renderWidth, int renderHeight)
    {
        var host = new EngineHost();
        host.MakeCurrent();
        host.Screen.SetSize(width, height, false);
        var scene = host.SceneManager.CreateScene("field");

        new Node("Main Camera", scene).AddComponent<CameraResolution>().maxWidth = maxWidth;

        Assert.Equal((renderWidth, renderHeight), (host.Screen.renderWidth, host.Screen.renderHeight));

        // The viewport itself (pointer, layout) is left alone; the cap holds when the window changes.
        Assert.Equal((width, height), (host.Screen.width, host.Screen.height));
        // The component is already in place here, so this covers a later resize: 480 doubles to
        // 960 and is now capped at 600.
        host.Screen.SetSize(width * 2, height * 2, true);
        Assert.Equal(Math.Min(width * 2, maxWidth), host.Screen.renderWidth);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(600, 1300)]
    public void Background_CoversTheCameraView_AtAnyWindowShape(int width, int height)
    {
        var host = new EngineHost();
        host.MakeCurrent();
        host.Screen.SetSize(width, height, false);
        var scene = host.SceneManager.CreateScene("B_3");
        var camera = Tessera.Game.Content.FieldSetup.Build(scene, Color.black);
        BackgroundScenes.Build(scene, 3);

        host.Step(1f / 60f);

        var view = camera.worldBounds;
        foreach (var renderer in scene.FindAll<SpriteRenderer>(includeInactive: true))
        {
            var sprite = renderer.sprite!;
            var scale = renderer.transform.lossyScale;
            // Pixels divided by pixels per unit give world units, and the scale stretches those to
            // the size on screen, comparable with the view's.
            float w = sprite.rect.width / sprite.pixelsPerUnit * scale.X;
            float h = sprite.rect.height / sprite.pixelsPerUnit * scale.Y;
            Assert.Equal(view.width, w, 3);
            Assert.Equal(view.height, h, 3);
            Assert.Equal(Vector2.Zero, new Vector2(renderer.transform.position.X, renderer.transform.position.Y));
        }
    }
}
