using Tessera.Engine.Core;

namespace Tessera.Game;

/// <summary>
/// The menu's row of level markers: one per level of the group (of <see cref="count"/> levels)
/// that holds the selected level. Rebuilt from the controller's level indices after each level load;
/// markers come from the pooler on the counter's own node.
/// </summary>
public class LevelCounter : Component
{
    /// <summary>The marker template, a hidden child of the counter.</summary>
    public LevelCounterItem? itemTemplate;

    /// <summary>Markers in the row, which is also the size of a level group; the controller sets it to its background length.</summary>
    public int count = 10;

    private ObjectPooler? pool;
    private GameManager? game;

    [NonSerialized]
    private readonly List<LevelCounterItem> currentItems = [];

    /// <summary>The markers shown now, in row order.</summary>
    public IReadOnlyList<LevelCounterItem> items => currentItems;

    /// <summary>Before the first frame: takes the pooler and the controller and hides the template.</summary>
    public override void Start() => Prepare();

    /// <summary>
    /// Rebuilds the row: the selected level's marker is selected; in the furthest group the markers up
    /// to the furthest level are unlocked, and in an earlier group all of them are. Called by the
    /// loading routine after each load.
    /// </summary>
    public void Setup()
    {
        // The first load can finish before this counter's first frame.
        Prepare();
        foreach (var item in currentItems)
        {
            item.Destroy(0f);
        }

        currentItems.Clear();
        int c = count;
        int cur = game!.currentLevelIndex;
        int max = game.maxLevelIndex;
        for (int i = 0; i < c; i++)
        {
            var item = pool!.Spawn(itemTemplate!, transform);
            item.Setup(i == cur % c, i <= max % c || cur / c != max / c);
            currentItems.Add(item);
        }
    }

    private void Prepare()
    {
        if (pool != null)
        {
            return;
        }

        pool = GetComponent<ObjectPooler>();
        game = GameManager.instance;
        itemTemplate?.SetActive(false);
    }
}
