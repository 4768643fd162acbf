using Tessera.Game;

namespace Tessera.Game.Tests.UI;

/// <summary>A plain panel that writes its set-up and switches into a shared log and counts its frames.</summary>
internal sealed class RecordingPanel : Panel
{
    public List<string> log = [];

    public int updates;

    public override void Setup(PanelManager panelManager)
    {
        log.Add($"{title} setup");
        base.Setup(panelManager);
    }

    public override void SetActive(bool value)
    {
        log.Add($"{title} {(value ? "open" : "close")}");
        base.SetActive(value);
    }

    public override void Update() => updates++;
}
