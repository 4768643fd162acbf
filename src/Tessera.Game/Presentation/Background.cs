using Tessera.Engine.Core;

namespace Tessera.Game;

/// <summary>
/// Shows one of its variants and, after every build the cooldown lets through, switches to another
/// one at random: never the one shown and, with three or more, never the one just before it in
/// cyclic order (so three variants rotate and two alternate).
/// </summary>
public class Background : Component
{
    /// <summary>The variants, of which exactly one is shown.</summary>
    public Node[] backgrounds = [];

    private GameManager? game;
    private int index;

    /// <summary>The position of the variant shown.</summary>
    public int currentIndex => index;

    /// <summary>Before the first frame: listens to the controller's builds and shows the current variant.</summary>
    public override void Start()
    {
        game = GameManager.instance;
        if (game != null)
        {
            game.onBuild += Change;
        }

        Setup();
    }

    /// <summary>When destroyed (its scene unloaded) it stops listening to builds.</summary>
    public override void OnDestroy()
    {
        if (game != null)
        {
            // The event starts as a shared no-op, so removing this handler never leaves it empty.
            game.onBuild = (game.onBuild - Change) ?? (static () => { });
        }
    }

    /// <summary>Shows the variant at the current index and hides the others.</summary>
    public void Setup()
    {
        for (int i = 0; i < backgrounds.Length; i++)
        {
            backgrounds[i].SetActive(i == index);
        }
    }

    /// <summary>Steps to another variant: a step drawn from 1 to n − 2 (1 when n is 2).</summary>
    public void Change()
    {
        int n = backgrounds.Length;
        if (n == 0)
        {
            return;
        }

        int step = n == 2 ? 1 : GameRandom.Range(1, Math.Max(2, n - 1));
        index = (index + step) % n;
        Setup();
    }
}
