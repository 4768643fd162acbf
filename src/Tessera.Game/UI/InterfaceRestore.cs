using Tessera.Engine.Core;

namespace Tessera.Game;

/// <summary>
/// Brings an interface laid out again (in another language) back to where the old one was, on its
/// first frame: right after its panel manager has opened the full panel that was current, the dialogs
/// open again in the order they lay, the switches show the stored sound settings and the level
/// markers the selected level. Then it rests.
/// </summary>
[ExecutionOrder(-99)]
public sealed class InterfaceRestore : Component
{
    /// <summary>Titles of the dialogs to open, lowest first.</summary>
    public List<string> dialogs = [];

    public override void Start()
    {
        var manager = GetComponent<PanelManager>()!;
        foreach (var title in dialogs)
        {
            manager.SetPanel(title);
        }

        if (GameManager.instance is { } game)
        {
            game.LoadSounds();
            game.levelCounter?.Setup();
        }

        enabled = false;
    }
}
