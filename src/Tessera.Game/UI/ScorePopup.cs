using System.Globalization;
using Tessera.Engine.Core;

namespace Tessera.Game;

/// <summary>
/// The points of one scored piece, floating over it: set up by the build right after it is spawned at
/// the piece, it follows the piece and returns to the pool in the frame after the piece has gone. It
/// has no timer of its own; any fade or rise belongs to the template's look.
/// </summary>
public class ScorePopup : PoolObject
{
    /// <summary>The points shown: the whole-number part of the piece's score.</summary>
    public string text = string.Empty;

    [NonSerialized]
    private Transform? target;

    /// <summary>Shows <paramref name="score"/> truncated toward zero (37.9 shows 37) and follows <paramref name="target"/>.</summary>
    public void Setup(float score, Transform target)
    {
        text = ((int)score).ToString(CultureInfo.InvariantCulture);
        this.target = target;
    }

    /// <summary>Each frame: expiry, then retire once the piece is hidden, else follow it.</summary>
    public override void Update()
    {
        base.Update();
        if (target != null && !target.node.activeInHierarchy)
        {
            target = null;
            Destroy(0f);
        }

        if (target != null)
        {
            transform.position = target.position;
        }
    }
}
