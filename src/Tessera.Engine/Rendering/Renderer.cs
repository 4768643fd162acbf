using Tessera.Engine.Core;

namespace Tessera.Engine.Rendering;

/// <summary>Something drawn in the world. Lower sorting orders draw first; equal ones in hierarchy order.</summary>
public abstract class Renderer : Component
{
    public int sortingOrder;
}
