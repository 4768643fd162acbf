using Tessera.Engine.Rendering;
using Tessera.Engine.UI;

namespace Tessera.Game;

/// <summary>One battery cell of the menu's hearts row, pooled: full or empty by its image's colour.</summary>
public class HeartBar : PoolObject
{
    /// <summary>The cell's image.</summary>
    public Image? image;

    /// <summary>The colour of a full heart.</summary>
    public Color visible = new(1f, 1f, 1f, 1f);

    /// <summary>The colour of an empty heart.</summary>
    public Color invisible = new(1f, 1f, 1f, 1f);

    /// <summary>Colours the cell as a full heart (<paramref name="value"/> true) or an empty one.</summary>
    public void SetVisible(bool value)
    {
        if (image != null)
        {
            image.color = value ? visible : invisible;
        }
    }
}
