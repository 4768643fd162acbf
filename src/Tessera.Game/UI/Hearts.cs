using Tessera.Engine.Core;

namespace Tessera.Game;

/// <summary>
/// The menu's row of battery cells, one per heart a player can hold, the first ones full. The menu
/// rebuilds it every frame; the cells come from the pooler on the widget's own node, so after the
/// first frames no cell is made.
/// </summary>
public class Hearts : Component
{
    /// <summary>The cell template, hidden once the widget starts.</summary>
    public HeartBar? bar;

    /// <summary>The node the cells are placed under; without one, the widget's own node.</summary>
    public Transform? parent;

    private ObjectPooler? pool;

    [NonSerialized]
    private readonly List<HeartBar> bars = [];

    /// <summary>The cells shown now, in row order.</summary>
    public IReadOnlyList<HeartBar> cells => bars;

    /// <summary>Before the first frame: takes the pooler and hides the template.</summary>
    public override void Start() => Prepare();

    /// <summary>Rebuilds the row: <paramref name="count"/> cells, the first <paramref name="hearts"/> of them full. A count of 0 or less leaves it empty.</summary>
    public void Setup(int count, int hearts)
    {
        // The menu's first frame may come before this widget's.
        Prepare();
        foreach (var cell in bars)
        {
            cell.Destroy(0f);
        }

        bars.Clear();
        if (bar == null || pool == null)
        {
            return;
        }

        for (int i = 0; i < count; i++)
        {
            var cell = pool.Spawn(bar, parent ?? transform);
            cell.SetVisible(i < hearts);
            bars.Add(cell);
        }
    }

    private void Prepare()
    {
        if (pool != null)
        {
            return;
        }

        pool = GetComponent<ObjectPooler>();
        bar?.SetActive(false);
    }
}
