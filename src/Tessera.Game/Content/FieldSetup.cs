using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Rendering;
using Tessera.Game.Content.Pieces;

namespace Tessera.Game.Content;

/// <summary>What every scene with a field of pieces starts with: pieces that drift through each other and the camera on the field.</summary>
public static class FieldSetup
{
    /// <summary>Half the visible height of the field, in world units.</summary>
    public const float HalfHeight = 5f;

    /// <summary>
    /// Isolates the piece layer of the scene's host and adds the main camera, cleared to
    /// <paramref name="background"/>, with the cap on the render width that keeps large screens smooth.
    /// </summary>
    public static Camera Build(Scene scene, Color background)
    {
        if (scene.host != null)
        {
            PieceTemplates.IsolatePieceLayer(scene.host.Physics);
        }

        var cameraNode = new Node("Main Camera", scene) { tag = Camera.MainCameraTag };
        cameraNode.transform.localPosition = new Vector3(0f, 0f, -10f);
        var camera = cameraNode.AddComponent<Camera>();
        camera.orthographicSize = HalfHeight;
        camera.backgroundColor = background;
        cameraNode.AddComponent<CameraResolution>();
        return camera;
    }
}
