namespace Tessera.Game;

public partial class GameManager
{
    /// <summary>The finish panel's way on (its button, Enter, the bot): the next level, with the menu showing it.</summary>
    public void GoOnAfterFinish()
    {
        LoadNextLevel();
        menuPanel?.SetPanel();
    }

    /// <summary>The menu's next-level control (its button, Right): moves on only to a level already reached.</summary>
    public void LoadNextReachedLevel()
    {
        if (currentLevelIndex < maxLevelIndex)
        {
            LoadNextLevel();
        }
    }
}
