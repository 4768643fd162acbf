using Tessera.Engine.Core;

namespace Tessera.Game;

/// <summary>
/// Sits on the parent of per-language variants, each a direct child whose name begins with its
/// language's code ("en…", "fa…"), and shows only the variants of the configured language. It
/// decides once, before its first frame; <see cref="Setup"/> decides again. A child whose name
/// begins with neither code is hidden in both languages.
/// </summary>
public sealed class LanguageItem : Component
{
    private Node[] targets = [];

    private LanguageManager? languageManager;

    /// <summary>Before the first frame: takes the language manager and the children, then <see cref="Setup"/>.</summary>
    public override void Start()
    {
        languageManager = LanguageManager.instance;
        targets = new Node[transform.childCount];
        for (int i = 0; i < targets.Length; i++)
        {
            targets[i] = transform.GetChild(i).node;
        }

        Setup();
    }

    /// <summary>Shows each child taken at start whose name begins with the language's code (case-sensitive) and hides the others.</summary>
    /// <exception cref="InvalidOperationException">No language manager existed when the item started.</exception>
    public void Setup()
    {
        var manager = languageManager
            ?? throw new InvalidOperationException($"The language item on '{node.path}' started before any language manager was created.");
        foreach (var target in targets)
        {
            target.SetActive(target.name.StartsWith(manager.language, StringComparison.Ordinal));
        }
    }
}
