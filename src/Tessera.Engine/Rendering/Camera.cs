using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;

namespace Tessera.Engine.Rendering;

/// <summary>
/// An orthographic camera looking down z at its node's position. <see cref="orthographicSize"/> is half
/// the visible height in world units. Screen points are pixels from the bottom-left of the viewport.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public float orthographicSize = 5f;

    public Color backgroundColor = new(0.05f, 0.05f, 0.08f);

    /// <summary>The active camera tagged "MainCamera" of the host now running, or null.</summary>
    public static Camera? main => EngineHost.current?.mainCamera;

    private Screen screen => host.Screen;

    public float aspect => (float)screen.width / screen.height;

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = transform.position;
        float halfH = orthographicSize;
        float halfW = orthographicSize * aspect;
        float x = ((world.X - p.X) / halfW * 0.5f + 0.5f) * screen.width;
        float y = ((world.Y - p.Y) / halfH * 0.5f + 0.5f) * screen.height;
        return new Vector3(x, y, world.Z - p.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var p = transform.position;
        float halfH = orthographicSize;
        float halfW = orthographicSize * aspect;
        float x = p.X + (((screenPoint.X / screen.width) - 0.5f) * 2f * halfW);
        float y = p.Y + (((screenPoint.Y / screen.height) - 0.5f) * 2f * halfH);
        return new Vector3(x, y, p.Z + screenPoint.Z);
    }

    /// <summary>The visible world rectangle.</summary>
    public RectF worldBounds
    {
        get
        {
            var p = transform.position;
            float halfW = orthographicSize * aspect;
            return new RectF(p.X - halfW, p.Y - orthographicSize, halfW * 2f, orthographicSize * 2f);
        }
    }
}
