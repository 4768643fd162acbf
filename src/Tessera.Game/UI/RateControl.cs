using Tessera.Engine.Core;

namespace Tessera.Game;

/// <summary>
/// Shows the menu's rate control only while the rate dialog has a page to open: a build for no store
/// (the desktop's default) offers no rating.
/// </summary>
public sealed class RateControl : Component
{
    /// <summary>The menu's rate control.</summary>
    public Node? control;

    /// <summary>The dialog the control opens.</summary>
    public RatePanel? dialog;

    /// <summary>Each frame: the control follows the dialog's page.</summary>
    public override void Update() => control?.SetActive(dialog is { rateUrl.Length: > 0 });
}
