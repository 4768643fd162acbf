using Tessera.Engine.Core;

namespace Tessera.Game;

/// <summary>
/// The game controller: the hub every other component reaches through <see cref="instance"/>.
/// It owns the live pieces of the field.
/// </summary>
public partial class GameManager : Component
{
    /// <summary>The controller of the game scene.</summary>
    public static GameManager? instance;

    /// <summary>
    /// The live pieces, made with the controller and never replaced: the overlap builder works on
    /// this very list.
    /// </summary>
    [NonSerialized]
    public readonly List<Polygon> currentPolygons = [];

    public override void Awake()
    {
        instance = this;
    }

    public override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Adds a piece to the live pieces (no duplicate check: each piece joins once).</summary>
    public void AddPolygon(Polygon polygon) => currentPolygons.Add(polygon);

    /// <summary>Removes the first occurrence of a piece; a piece that is not live changes nothing.</summary>
    public void RemovePolygon(Polygon polygon) => currentPolygons.Remove(polygon);
}
