using System.Diagnostics;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Engine.Text;
using Tessera.Engine.UI;
using Texture = Tessera.Engine.Rendering.Texture;

namespace Tessera.Desktop.Rendering;

/// <summary>
/// Makes every graphic of an interface ready for its first drawing, a little each frame (see
/// <see cref="UiAhead"/>): each label laid out, so that the glyphs of a panel not opened yet go up a
/// band of rows a frame instead of all in the frame it opens, and each small sprite uploaded.
/// </summary>
public sealed class GraphicsAhead
{
    private readonly List<Graphic> pending = [];

    // The top nodes the graphics were taken from: one of them destroyed means that part of the
    // interface was made anew (in another language), and the new graphics are taken in turn.
    private readonly List<Node> roots = [];
    private EngineHost? following;
    private int done;

    // The label whose texts to come are being laid out, a character a turn, and the next one's place.
    private Label? aheadOf;
    private int aheadAt;

    /// <summary>Graphics still to be made ready (a label still laying out its texts to come among them).</summary>
    public int left => pending.Count - done + (aheadOf != null ? 1 : 0);

    /// <summary>
    /// Takes every graphic of <paramref name="host"/>'s loaded scenes, shown or not, in hierarchy
    /// order, in place of any still pending; and takes them again whenever a top node that held
    /// some is destroyed.
    /// </summary>
    public void Start(EngineHost host)
    {
        pending.Clear();
        roots.Clear();
        done = 0;
        aheadOf = null;
        following = host;
        UiAhead.CollectAll(host, pending, roots);
    }

    /// <summary>
    /// Readies graphics in turn for <paramref name="budget"/>, at least one, and no further once
    /// the labels have put new glyphs on <paramref name="bandRows"/> rows or more of the atlas's
    /// current page. Nothing while the page made ahead is not up whole (<paramref name="isUp"/>):
    /// a glyph put on it would have its drawing send it all at once. Sprites of at most
    /// <see cref="TextureCache.SmallTexels"/> go to <paramref name="upload"/>; larger pictures are
    /// left to their drawing, as their copies would soon be released unused.
    /// </summary>
    public void Step(GlyphAtlas? atlas, Func<Texture, bool> isUp, Action<Texture> upload, TimeSpan budget, int bandRows)
    {
        if (following != null && AnyRootGone())
        {
            Start(following);
        }

        if (left == 0 || (atlas?.nextPage is { } next && !isUp(next)))
        {
            return;
        }

        long start = Stopwatch.GetTimestamp();
        int pages = atlas?.pages.Count ?? 0;
        var page = pages > 0 ? atlas!.pages[^1] : null;
        int pageVersion = page?.version ?? 0;
        while (left > 0)
        {
            if (aheadOf != null)
            {
                // The characters a label is to show later, one a turn: a large glyph takes a while.
                aheadAt = aheadOf.IsDestroyed ? aheadOf.aheadText.Length : aheadOf.LayOutAheadAt(aheadAt);
                if (aheadAt >= aheadOf.aheadText.Length)
                {
                    aheadOf = null;
                }
            }
            else
            {
                var graphic = pending[done++];
                if (graphic.IsDestroyed)
                {
                    // Gone with an interface rebuilt since (another language): nothing to ready.
                    continue;
                }

                if (graphic is Label label)
                {
                    UiAhead.LayOutText(label);
                    if (label.aheadText.Length > 0)
                    {
                        (aheadOf, aheadAt) = (label, 0);
                    }
                }
                else if (UiAhead.TextureOf(graphic) is { } texture && TextureCache.IsSmall(texture))
                {
                    upload(texture);
                }
            }

            // A page begun is a band of its own: its first drawing sends it whole.
            bool bandFull = atlas != null && (atlas.pages.Count != pages ||
                (page != null && page.version != pageVersion && (!page.ChangedRowsSince(pageVersion, out _, out int rows) || rows >= bandRows)));
            if (bandFull || Stopwatch.GetElapsedTime(start) >= budget)
            {
                break;
            }
        }

        if (left == 0)
        {
            pending.Clear();
            done = 0;
        }
    }

    private bool AnyRootGone()
    {
        for (int r = 0; r < roots.Count; r++)
        {
            if (roots[r].IsDestroyed)
            {
                return true;
            }
        }

        return false;
    }
}
