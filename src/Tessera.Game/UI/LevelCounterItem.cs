using Tessera.Engine.Core;

namespace Tessera.Game;

/// <summary>One marker of the menu's level row: shows exactly one of its selected, unlocked or locked faces.</summary>
public class LevelCounterItem : PoolObject
{
    /// <summary>Shown when the marker's level can be played and is not the selected one.</summary>
    public Node? unlocked;

    /// <summary>Shown when the marker's level has not been reached.</summary>
    public Node? locked;

    /// <summary>Shown when the marker's level is the selected one.</summary>
    public Node? selected;

    /// <summary>Shows the face for a level that is <paramref name="isSelected"/> and/or <paramref name="isUnlocked"/>; selection wins.</summary>
    public void Setup(bool isSelected, bool isUnlocked)
    {
        selected?.SetActive(isSelected);
        unlocked?.SetActive(isUnlocked && !isSelected);
        locked?.SetActive(!isUnlocked && !isSelected);
    }
}
