using System.Globalization;
using Tessera.Engine.Core;
using Tessera.Engine.UI;

namespace Tessera.Game;

/// <summary>
/// Shows the value of the <see cref="Slider"/> on its node as a number in <see cref="text"/>, each
/// frame: rounded to a multiple of 1 / <see cref="round"/>, halves to the even neighbour (with the
/// default 100, 0.4567 shows "0.46", 0.125 "0.12" and 1 "1"). It can also show or hide
/// <see cref="panel"/> for the scene's own controls.
/// </summary>
public sealed class SliderHelper : Component
{
    /// <summary>The object <see cref="SetActive"/> shows or hides.</summary>
    public Node? panel;

    /// <summary>Where the value is shown.</summary>
    public TextHelper? text;

    /// <summary>The precision factor: the value is shown as a multiple of 1 / round.</summary>
    public float round = 100f;

    /// <summary>Whether <see cref="SetActive"/> may show <see cref="panel"/> at all.</summary>
    public bool active;

    private Slider? slider;

    /// <summary>The value as shown: <paramref name="value"/> rounded to a multiple of 1 / <paramref name="round"/>, as a plain decimal.</summary>
    public static string Format(float value, float round)
    {
        // In single precision, as the slider holds it: 0.35 × 10 is exactly 3.5 there and goes to 4.
        float scaled = value * round;
        return (MathF.Round(scaled, MidpointRounding.ToEven) / round).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Before the first frame: takes the slider on the node.</summary>
    public override void Start() => slider = GetComponent<Slider>();

    /// <summary>Each frame: shows the slider's value.</summary>
    public override void Update()
    {
        if (slider != null && text != null)
        {
            text.text = Format(slider.value, round);
        }
    }

    /// <summary>Shows <see cref="panel"/> when <see cref="active"/> and <paramref name="b"/> are both true, else hides it.</summary>
    public void SetActive(bool b) => panel?.SetActive(active && b);
}
