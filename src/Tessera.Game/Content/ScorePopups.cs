using Tessera.Engine.Core;

namespace Tessera.Game.Content;

/// <summary>The score popup templates of the game scene, one per score range, under the controller's pooled root.</summary>
public static class ScorePopups
{
    /// <summary>Adds the templates under <paramref name="root"/> and hands them to <paramref name="game"/>.</summary>
    public static void Add(Node root, GameManager game)
    {
        var popups = new Node("Popups", root.transform);
        game.popups = Enumerable.Range(0, 4).Select(i =>
        {
            var node = new Node("Popup " + i, popups.transform);
            node.SetActive(false);
            return node.AddComponent<ScorePopup>();
        }).ToArray();
    }
}
