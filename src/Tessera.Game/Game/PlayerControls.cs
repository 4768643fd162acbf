using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Input;
using Tessera.Engine.Rendering;
using Tessera.Engine.UI;

namespace Tessera.Game;

/// <summary>
/// The keyboard, the gamepad and the field as controls, beside the pointer on the on-screen ones.
/// During a play a press on the field (on no control), Space, pad A or the right trigger builds, and
/// Escape, P, pad Start or pad B holds the play still (as the window going to the background does);
/// on the pause panel the same keys let it go on. Every panel on top has a focused control, ringed: arrows,
/// the D-pad and Tab move the focus, Enter, Space and pad A press it, Left and Right move a focused
/// slider; a panel may take keys of its own first (<see cref="Panel.OnKey"/>). M switches the music.
/// Back (Escape, pad B) is each panel's own (<see cref="Back"/>). The keys act at the frame's input
/// step, right after the interface's pointer, as every input of a play does, so a recorded play finds
/// each of them at the same point of its frame when it is played again.
/// </summary>
public sealed class PlayerControls : Component, IInputDispatcher
{
    /// <summary>After the interface's pointer.</summary>
    public const int Order = 10;

    /// <summary>How far one key press moves a focused slider, as a fraction of its range.</summary>
    public const float sliderStep = 0.1f;

    /// <summary>The ring's picture around a box-shaped control (nine-sliced).</summary>
    public Sprite? ringBox;

    /// <summary>The ring's picture around a round control.</summary>
    public Sprite? ringDisc;

    /// <summary>The ring's colour.</summary>
    public Color ringColor = Color.white;

    /// <summary>Canvas units the ring stands off the control's edge.</summary>
    public float ringMargin = 14f;

    private readonly FocusNavigator focus = new();
    private GameManager? game;
    private Node? ring;
    private Selectable? ringOn;
    private bool ringShown = true;
    private bool hadFocus = true;

    /// <summary>The focus of the panel on top.</summary>
    public FocusNavigator navigator => focus;

    /// <summary>Whether the focus ring shows: from the start and after a key or pad press, until the next pointer press.</summary>
    public bool isRingShown => ringShown && focus.focused != null;

    /// <inheritdoc cref="Order"/>
    public int dispatchOrder => Order;

    public override void Start()
    {
        game = GameManager.instance;
        UiServices.For(host).input.onFieldPress += _ => BuildIfPlaying();
        host.AddInputDispatcher(this);
    }

    public override void OnDestroy() => host.RemoveInputDispatcher(this);

    /// <summary>The input step: the frame's keys and pad buttons, and the window's focus.</summary>
    public void Dispatch(InputState input)
    {
        if (game == null || !isActiveAndEnabled)
        {
            return;
        }

        if (input.GetKeyDown(Engine.Input.Key.M) && game.tglMusic != null)
        {
            game.tglMusic.isOn = !game.tglMusic.isOn;
        }

        // The ring is for the keys: a pointer press hides it, any key or pad button brings it back.
        if (input.GetMouseButtonDown(0))
        {
            ringShown = false;
        }
        else if (input.anyKeyDown)
        {
            ringShown = true;
        }

        bool lostFocus = hadFocus && !host.Screen.focused;
        hadFocus = host.Screen.focused;
        if (game.isLoading)
        {
            return;
        }

        var top = TopPanel();
        if (game.isPlaying && PauseKeys(top, lostFocus))
        {
            return;
        }

        // The HUD has no control to focus: during a play the focus rests, and costs nothing.
        bool onHud = top == game.gamePanel;
        focus.Follow(onHud ? null : top, LanguageManager.instance?.language == LanguageManager.PersianCode);
        if (onHud)
        {
            if (PlayerKeys.Build(input))
            {
                BuildIfPlaying();
            }

            return;
        }

        Navigate(top);
    }

    /// <summary>Each frame, after every control has moved: the ring goes round the focused control.</summary>
    public override void LateUpdate()
    {
        var target = isRingShown ? focus.focused : null;
        if (target == null)
        {
            ring?.SetActive(false);
            return;
        }

        if (ring == null || ring.IsDestroyed)
        {
            ring = MakeRing();
            ringOn = null;
        }

        if (ringOn != target)
        {
            ringOn = target;
            ring.transform.SetParent(target.transform, worldPositionStays: false);
            bool round = target.GetComponent<Image>() is { } image && image.type == ImageType.Simple;
            var picture = ring.GetComponent<Image>()!;
            picture.sprite = round ? ringDisc : ringBox;
            picture.type = round ? ImageType.Simple : ImageType.Sliced;
        }

        ring.transform.SetAsLastSibling();
        ring.SetActive(true);
    }

    // Pause and resume during a play; true when the frame's keys are spent on them.
    private bool PauseKeys(Panel? top, bool lostFocus)
    {
        // Back (Escape, pad B) from a play is its pause, and back from the pause the play again.
        var g = game!;
        bool pressed = PlayerKeys.Pause(host.Input) || PlayerKeys.Back(host.Input);
        if (!g.isPaused)
        {
            return (lostFocus || pressed) && g.Pause();
        }

        if (top == g.pausePanel && pressed)
        {
            g.Resume();
            return true;
        }

        return false;
    }

    private void Navigate(Panel? top)
    {
        var input = host.Input;
        var key = PlayerKeys.Direction(input);
        if (key != Engine.Input.Key.None)
        {
            if (top != null && top.OnKey(key, focus.focused))
            {
                return;
            }

            if (focus.focused is Slider slider && key is Engine.Input.Key.Left or Engine.Input.Key.Right)
            {
                slider.normalizedValue += key == Engine.Input.Key.Right ? sliderStep : -sliderStep;
                return;
            }

            focus.Move(key, PlayerKeys.Shift(input));
        }
        else if (PlayerKeys.Submit(input) && focus.focused is { } control)
        {
            control.Submit();
        }
    }

    /// <summary>The open panel drawn above the others: the topmost open dialog, else the current full panel; null when none is open.</summary>
    public Panel? TopPanel()
    {
        if (game?.menuPanel?.panelManager is not { } manager)
        {
            return null;
        }

        Panel? top = null;
        foreach (var panel in manager.panels)
        {
            if (panel is { dialog: true, isActive: true } && (top == null || panel.transform.GetSiblingIndex() > top.transform.GetSiblingIndex()))
            {
                top = panel;
            }
        }

        return top ?? (manager.currentPanel is { isActive: true } current ? current : null);
    }

    private Node MakeRing()
    {
        var node = new Node("Focus Ring", transform);
        var rect = node.AddComponent<RectTransform>();
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = new Vector2(2f * ringMargin, 2f * ringMargin);
        var image = node.AddComponent<Image>();
        image.color = ringColor;
        image.border = new Vector4(22f);
        image.raycastTarget = false;
        return node;
    }

    private void BuildIfPlaying()
    {
        if (game is { isPlaying: true, isReviving: false, isPaused: false } && game.gamePanel is { isActive: true })
        {
            game.Build();
        }
    }
}
