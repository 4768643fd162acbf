using Tessera.Engine.UI;

namespace Tessera.Game;

/// <summary>
/// Shown while a level loads: the loading routine opens it at the start of every load and closes it
/// when the load is over. Its bar shows the progress last handed to <see cref="Action"/>.
/// </summary>
public class LoadingPanel : Panel
{
    /// <summary>The load progress, 0 to 1.</summary>
    public Slider? slider;

    /// <summary>Takes the load progress, a float from 0 to 1, from <paramref name="args"/>[0] into the bar and opens the panel.</summary>
    /// <exception cref="ArgumentException"><paramref name="args"/> is empty.</exception>
    /// <exception cref="InvalidCastException">The first argument is not a float; nothing changes.</exception>
    public override void Action(object[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Length == 0)
        {
            throw new ArgumentException("The loading panel needs the load progress as its first argument.", nameof(args));
        }

        if (args[0] is not float progress)
        {
            throw new InvalidCastException($"The loading panel's progress must be a float, not {args[0]?.GetType().Name ?? "null"}.");
        }

        if (slider != null)
        {
            slider.value = progress;
        }

        SetActive(true);
    }
}
