using Tessera.Engine.UI;

namespace Tessera.Game;

/// <summary>
/// Asks the player to accept the privacy terms. It opens itself shortly after every start of the game
/// scene until they are accepted; the acceptance is stored, so it never opens again after that.
/// </summary>
public class PrivacyPanel : AnimatedPanel
{
    /// <summary>The address of the privacy-policy page; set in the scene.</summary>
    public string url = string.Empty;

    /// <summary>The stored key that records the acceptance (1 once accepted).</summary>
    public string acceptKey = DefaultAcceptKey;

    /// <summary>The key the game scene's privacy panel stores its answer under.</summary>
    public const string DefaultAcceptKey = "accept";

    /// <summary>
    /// Records the manager and fetches the animator, then checks the acceptance 0.1 s of game time
    /// later, once the start panel is open. Terms about to open have their texts laid out now, before
    /// the first frame, so that their glyphs go up with the first ones instead of in the frame they open.
    /// </summary>
    public override void Setup(PanelManager panelManager)
    {
        base.Setup(panelManager);
        if (!accepted)
        {
            UiAhead.LayOutAll(node);
        }

        Invoke(Check, 0.1f);
    }

    /// <summary>Opens the panel unless a non-zero integer is stored under <see cref="acceptKey"/>.</summary>
    public void Check()
    {
        if (!accepted)
        {
            SetPanel();
        }
    }

    private bool accepted => host.Settings.HasKey(acceptKey) && host.Settings.GetInt(acceptKey) != 0;

    /// <summary>The accept control: stores the acceptance and closes the panel.</summary>
    public void Accept()
    {
        host.Settings.SetInt(acceptKey, 1);
        SetActive(false);
    }

    /// <summary>The policy control: opens <see cref="url"/> in the browser, which refuses (with a log line) an address it cannot open.</summary>
    public void Open() => host.Platform.browser.Open(url);
}
