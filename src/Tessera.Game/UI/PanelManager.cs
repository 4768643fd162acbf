using Tessera.Engine.Core;
using Tessera.Engine.Hosting;

namespace Tessera.Game;

/// <summary>
/// Holds the ordered list of every panel and switches between them: a full panel replaces whatever
/// was shown, a dialog opens on top. Its set-up (each listed panel learns its manager, then the
/// start panel opens) runs in its Start, which the execution order puts before every ordinary
/// component's: the game controller already opens the loading panel in its own Start. The manager
/// is a panel itself, so one manager can stand in another's list.
/// </summary>
[ExecutionOrder(-100)]
public class PanelManager : Panel
{
    /// <summary>Index in <see cref="panels"/> of the panel opened before the first frame; negative opens none.</summary>
    public int startPanel;

    /// <summary>Every panel the framework opens. The order is the search order of <see cref="GetPanel"/>, the meaning of indices and the order of a switch's calls.</summary>
    public List<Panel> panels = [];

    private Panel? _currentPanel;

    /// <summary>The first active panel manager of the loaded scenes, searched on every call: keep the result.</summary>
    public static PanelManager? Instance
    {
        get
        {
            if (EngineHost.current is not { } host)
            {
                return null;
            }

            foreach (var scene in host.SceneManager.loadedScenes)
            {
                foreach (var manager in scene.FindAll<PanelManager>())
                {
                    if (manager.isActiveAndEnabled)
                    {
                        return manager;
                    }
                }
            }

            return null;
        }
    }

    /// <summary>The current full panel; null until the first switch to one. Dialogs never become current.</summary>
    public Panel? currentPanel => _currentPanel;

    /// <summary>The index of <see cref="currentPanel"/> in <see cref="panels"/>, −1 without one.</summary>
    public int currentPanelIndex => IndexOf(_currentPanel);

    /// <summary>The title of the current panel.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No full panel has been shown yet.</exception>
    public string currentPanelTitle => panels[currentPanelIndex].title;

    /// <summary>Before the first frame: sets up every listed panel in list order, then opens <see cref="startPanel"/> unless it is negative.</summary>
    public override void Start()
    {
        foreach (var panel in panels)
        {
            panel.Setup(this);
        }

        if (startPanel >= 0)
        {
            SetPanel(startPanel);
        }
    }

    /// <summary>
    /// Switches to panel <paramref name="index"/>. A dialog opens and moves above its siblings, and
    /// nothing else changes. Otherwise every listed panel, in list order, is opened (the target,
    /// which moves beneath its siblings and becomes current) or closed; an index outside the list
    /// closes them all and keeps the current panel.
    /// </summary>
    public virtual void SetPanel(int index)
    {
        if (index >= 0 && index < panels.Count && panels[index].dialog)
        {
            panels[index].SetActive(true);
            panels[index].transform.SetAsLastSibling();
            return;
        }

        for (int i = 0; i < panels.Count; i++)
        {
            if (i == index)
            {
                panels[i].transform.SetAsFirstSibling();
                _currentPanel = panels[i];
            }

            panels[i].SetActive(i == index);
        }
    }

    /// <summary>Switches to the first panel titled <paramref name="title"/>; an unknown title closes every panel.</summary>
    public void SetPanel(string title) => SetPanel(IndexOf(GetPanel(title)));

    /// <summary>Switches to <paramref name="p"/>; a panel not in the list closes every panel.</summary>
    public void SetPanel(Panel p) => SetPanel(IndexOf(p));

    /// <summary>The first panel in list order whose title is exactly <paramref name="title"/>, or null.</summary>
    public Panel? GetPanel(string title) => panels.Find(p => string.Equals(p.title, title, StringComparison.Ordinal));

    /// <summary>The index of <paramref name="p"/> in <see cref="panels"/>, −1 if absent (or null).</summary>
    public int IndexOf(Panel? p) => p == null ? -1 : panels.IndexOf(p);

    /// <summary>Switches to the panel after the current one, wrapping to the first; with no current panel, to the first.</summary>
    public void NextPanel() => SetPanel((int)((currentPanelIndex + 1) % (float)panels.Count));

    /// <summary>Switches the whole game to scene <paramref name="name"/>, unloading every loaded scene.</summary>
    public void LoadScene(string name) => host.SceneManager.LoadSceneAsync(name, additive: false);

    /// <summary>Shows or hides the manager; shown, it re-opens the current full panel alone, hidden it closes every panel.</summary>
    public override void SetActive(bool value)
    {
        base.SetActive(value);
        SetPanel(value ? currentPanelIndex : -1);
    }
}
