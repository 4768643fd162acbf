using Tessera.Engine.Core;
using Tessera.Engine.Rendering;

namespace Tessera.Desktop.Demo;

/// <summary>
/// A scene with nothing in it but the camera: the window's own cost (clearing, presenting, the
/// frame loop) to set a played frame beside.
/// </summary>
public static class EmptyScene
{
    public const string Name = "Empty";

    /// <summary>Registers the scene under <see cref="Name"/>.</summary>
    public static void Register() => SceneLibrary.Register(Name, Build);

    /// <summary>Builds the scene's nodes into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        var camera = new Node("Camera", scene) { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.orthographicSize = 5f;
        camera.backgroundColor = new Color(0.08f, 0.09f, 0.14f);
    }
}
