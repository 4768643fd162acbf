using System.Globalization;
using Tessera.Engine.Core;

namespace Tessera.Game;

/// <summary>
/// Opens the scene's two notice dialogs at their moments: the game-over notice over the menu when a
/// play stops without a finish, and the new-world notice when a level loads that is the first of a
/// background group never reached before in this run of the game.
/// </summary>
public sealed class PanelCues : Component
{
    /// <summary>The dialog shown after a game over.</summary>
    public Panel? gameOver;

    /// <summary>The dialog shown on reaching a new background group.</summary>
    public Panel? newWorld;

    private GameManager? game;
    private int furthestGroupSeen = -1;

    public override void Start()
    {
        game = GameManager.instance ?? throw new InvalidOperationException("The panel cues need the game controller.");
        game.onStop += OnStop;
        game.onLoad += OnLoad;
    }

    public override void OnDestroy()
    {
        if (game != null)
        {
            game.onStop = (game.onStop - OnStop) ?? (static () => { });
            game.onLoad = (game.onLoad - OnLoad) ?? (static () => { });
        }
    }

    private void OnStop()
    {
        if (game!.finishPanel is not { isActive: true } && game.menuPanel is { isActive: true } && !game.isEndedByPlayer)
        {
            gameOver?.SetPanel();
        }
    }

    private void OnLoad()
    {
        int group = game!.currentLevelIndex / Math.Max(1, game.backgroundLength);
        bool first = furthestGroupSeen < 0;
        if (group > furthestGroupSeen)
        {
            furthestGroupSeen = group;
            if (!first && game.currentLevelIndex == game.maxLevelIndex)
            {
                newWorld?.SetPanel();
            }
        }
    }
}
