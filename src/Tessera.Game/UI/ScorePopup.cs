using System.Globalization;
using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Core;
using Tessera.Engine.Rendering;
using Tessera.Engine.UI;

namespace Tessera.Game;

/// <summary>
/// The points of one scored piece, floating over it: set up by the build right after it is spawned at
/// the piece, it follows the piece and returns to the pool in the frame after the piece has gone. It
/// has no timer of its own; its rise, pop and fade are the template's animation, restarted on every
/// hand-out.
/// <para>
/// A popup on an interface canvas (a node with a <see cref="RectTransform"/> anchored at the canvas's
/// lower-left corner) is drawn as text over the field: each frame the followed point is seen through
/// the main camera and the popup placed at that spot of the canvas. A popup without a rect simply
/// moves to the piece's position in the world.
/// </para>
/// </summary>
public class ScorePopup : PoolObject
{
    /// <summary>The text showing the points: the whole-number part of the piece's score.</summary>
    public TextHelper? score;

    /// <summary>A second copy of the points drawn under <see cref="score"/> as its shadow or glow; optional.</summary>
    public TextHelper? shadow;

    /// <summary>
    /// The energy the piece brings to the bar, as "+N"; optional. Its parent node is the energy row,
    /// shown only when the piece brings at least one whole unit.
    /// </summary>
    public TextHelper? energy;

    [NonSerialized]
    private Transform? target;

    [NonSerialized]
    private RectTransform? rect;

    [NonSerialized]
    private Canvas? canvas;

    [NonSerialized]
    private Animator? animator;

    /// <summary>The world position followed last: the piece's, as of this frame.</summary>
    public Vector3 worldPosition { get; private set; }

    /// <summary>The points as shown, or empty before the first set-up.</summary>
    public string text => score?.text ?? string.Empty;

    /// <summary>The energy as shown ("+N"), or empty when the popup shows none.</summary>
    public string energyText => energy is { } e && e.node.transform.parent?.node.activeSelf != false ? e.text : string.Empty;

    /// <summary>Once per instance: finds its rect, canvas and animator.</summary>
    public override void OnStart()
    {
        base.OnStart();
        rect = GetComponent<RectTransform>();
        canvas = rect?.FindCanvas();
        animator = GetComponent<Animator>();
    }

    /// <summary>On every hand-out: the animation starts again from its beginning.</summary>
    public override void OnSpawned()
    {
        base.OnSpawned();
        if (rect != null)
        {
            // The pool placed the node at a world position; on a canvas the place comes from the rect.
            transform.localPosition = Vector3.Zero;
        }

        if (animator?.defaultState is { } first)
        {
            animator.Play(first.name);
        }
    }

    /// <summary>Shows <paramref name="points"/> truncated toward zero (37.9 shows 37), in Persian digits in Persian, and follows <paramref name="target"/>.</summary>
    public void Setup(float points, Transform target)
    {
        string shown = InLanguage(((int)points).ToString(CultureInfo.InvariantCulture));
        if (score != null)
        {
            score.text = shown;
        }

        if (shadow != null)
        {
            shadow.text = shown;
        }

        ShowEnergy(target);
        this.target = target;
        Follow();
    }

    /// <summary>
    /// The energy the followed piece brings, as the level's bar takes it (the piece's energy times the
    /// level's factor), so a player learns which builds keep the bar up; in the digits of the points.
    /// </summary>
    private void ShowEnergy(Transform target)
    {
        if (energy == null)
        {
            return;
        }

        float gain = target.node.GetComponent<Polygon>() is { } piece && GameManager.instance?.currentLevel is { } level
            ? piece.energy * level.energyMultiper
            : 0f;
        int whole = (int)gain;
        energy.node.transform.parent?.node.SetActive(whole >= 1);
        energy.text = whole >= 1 ? InLanguage("+" + whole.ToString(CultureInfo.InvariantCulture)) : string.Empty;
    }

    // The digits follow the language of the moment: the player may switch it during a session.
    private static string InLanguage(string number) =>
        LanguageManager.instance?.language == LanguageManager.PersianCode ? number.FaNum() : number;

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
            Follow();
        }
    }

    private void Follow()
    {
        worldPosition = target!.position;
        if (rect != null && canvas != null && Camera.main is { } camera)
        {
            var onScreen = camera.WorldToScreenPoint(worldPosition);
            rect.anchoredPosition = new Vector2(onScreen.X, onScreen.Y) / canvas.scaleFactor;
        }
        else if (rect == null)
        {
            transform.position = worldPosition;
        }
    }
}
