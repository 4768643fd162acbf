using Tessera.Engine.Core;
using Tessera.Engine.Input;
using Tessera.Engine.UI;

namespace Tessera.Game;

/// <summary>
/// The keyboard and the field as controls, beside the on-screen buttons: a press on the field (on no
/// control) or Space builds during a play; Enter plays from the menu, starts from the help panel and
/// goes on from the finish panel, accepts the privacy terms and dismisses the notices; Left and Right
/// change the level on the menu while no dialog is over it; M switches the music. The keys act at
/// the frame's input step, right after the interface's pointer, as every input of a play does, so a
/// recorded play finds each of them at the same point of its frame when it is played again.
/// </summary>
public sealed class PlayerControls : Component, IInputDispatcher
{
    /// <summary>After the interface's pointer.</summary>
    public const int Order = 10;

    private GameManager? game;

    /// <inheritdoc cref="Order"/>
    public int dispatchOrder => Order;

    public override void Start()
    {
        game = GameManager.instance;
        UiServices.For(host).input.onFieldPress += _ => BuildIfPlaying();
        host.AddInputDispatcher(this);
    }

    public override void OnDestroy() => host.RemoveInputDispatcher(this);

    /// <summary>The input step: the frame's keys.</summary>
    public void Dispatch(InputState input)
    {
        if (game == null || game.isLoading || !isActiveAndEnabled)
        {
            return;
        }

        if (input.GetKeyDown(Key.Space))
        {
            BuildIfPlaying();
        }

        if (input.GetKeyDown(Key.M) && game.tglMusic != null)
        {
            game.tglMusic.isOn = !game.tglMusic.isOn;
        }

        if (game.isPlaying)
        {
            return;
        }

        if (TopDialog() is { } dialog)
        {
            // A dialog over the menu keeps the menu's keys; Enter answers the privacy terms and the notices.
            if (input.GetKeyDown(Key.Enter))
            {
                if (dialog is PrivacyPanel privacy)
                {
                    privacy.Accept();
                }
                else if (dialog is GameOverPanel or NewBackgroundPanel)
                {
                    dialog.SetActive(false);
                }
            }

            return;
        }

        if (input.GetKeyDown(Key.Enter))
        {
            if (game.finishPanel is { isActive: true })
            {
                game.GoOnAfterFinish();
            }
            else if (game.helpPanel is { isActive: true })
            {
                game.ForcePlay();
            }
            else if (game.menuPanel is { isActive: true })
            {
                game.Play();
            }
        }
        else if (game.menuPanel is { isActive: true })
        {
            if (input.GetKeyDown(Key.Left))
            {
                game.LoadPreviousLevel();
            }
            else if (input.GetKeyDown(Key.Right))
            {
                game.LoadNextReachedLevel();
            }
        }
    }

    /// <summary>The open dialog drawn above the others, or null when none is open.</summary>
    private Panel? TopDialog()
    {
        Panel? top = null;
        if (game?.menuPanel?.panelManager is { } manager)
        {
            foreach (var panel in manager.panels)
            {
                if (panel is { dialog: true, isActive: true } && (top == null || panel.transform.GetSiblingIndex() > top.transform.GetSiblingIndex()))
                {
                    top = panel;
                }
            }
        }

        return top;
    }

    private void BuildIfPlaying()
    {
        if (game is { isPlaying: true, isReviving: false } && game.gamePanel is { isActive: true })
        {
            game.Build();
        }
    }
}
