using Tessera.Engine.Core;

namespace Tessera.Game;

/// <summary>Shows one set of objects while the hearts are full and another while they are not, following the hearts every frame.</summary>
public class HeartsItem : Component
{
    /// <summary>Shown while the hearts are full.</summary>
    public List<Node> full = [];

    /// <summary>Shown while the hearts are not full.</summary>
    public List<Node> notFull = [];

    private GameManager? game;

    /// <summary>Before the first frame: takes the controller.</summary>
    public override void Start() => game = GameManager.instance;

    /// <summary>Each frame: reads the hearts (storing any that came back) and shows the matching set.</summary>
    public override void Update()
    {
        if (game == null)
        {
            return;
        }

        bool isFull = game.GetHearts(true) >= game.maxHearts;
        foreach (var item in full)
        {
            item.SetActive(isFull);
        }

        foreach (var item in notFull)
        {
            item.SetActive(!isFull);
        }
    }
}
