using Tessera.Engine.Animation;
using Tessera.Game;

namespace Tessera.Game.Tests.UI;

/// <summary>An animated panel that writes its set-up, switches and closes into a shared log and counts its frames.</summary>
internal sealed class RecordingAnimatedPanel : AnimatedPanel
{
    public List<string> log = [];

    public int updates;

    public Animator panelAnimator => animator;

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

    public override void Close()
    {
        log.Add($"{title} Close()");
        base.Close();
    }

    public override void Update() => updates++;
}
