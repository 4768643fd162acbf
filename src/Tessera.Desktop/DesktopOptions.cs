namespace Tessera.Desktop;

/// <summary>What the command line asked for. Null means "not given": the game picks its own default.</summary>
public sealed record DesktopOptions
{
    /// <summary>Where settings, logs and screenshots go, overriding the usual data folder.</summary>
    public string? dataDir { get; init; }

    /// <summary>"en" or "fa".</summary>
    public string? language { get; init; }

    /// <summary>Seeds the game's random choices, for runs that repeat.</summary>
    public int? seed { get; init; }

    /// <summary>Quit after this many frames.</summary>
    public int? frames { get; init; }

    /// <summary>Where to save the last frame as PNG.</summary>
    public string? screenshot { get; init; }

    /// <summary>Let a bot play.</summary>
    public bool autoplay { get; init; }

    /// <summary>Window client size in pixels.</summary>
    public int? width { get; init; }

    /// <summary>Window client height in pixels.</summary>
    public int? height { get; init; }

    /// <summary>Start in borderless full screen.</summary>
    public bool fullscreen { get; init; }

    /// <summary>The registered scene to start with.</summary>
    public string? scene { get; init; }

    /// <summary>
    /// Diagnostics only, not in the usage text (<c>--settings-churn</c>): change and write the settings
    /// every frame, for the test that kills the game while it writes them.
    /// </summary>
    public bool settingsChurn { get; init; }

    /// <summary>
    /// Diagnostics only, not in the usage text (<c>--crash-at-frame N</c>): throw an error nothing
    /// catches at the end of frame N, for the test that the evidence of a crash survives.
    /// </summary>
    public int? crashAtFrame { get; init; }

    /// <summary>A file of timed input steps to play into the window (see <see cref="Scripting.InputScript"/>).</summary>
    public string? inputScript { get; init; }

    /// <summary>A replay file to play back (in the window, or headless under <see cref="frames"/>) instead of the game.</summary>
    public string? replay { get; init; }

    /// <summary>Print the usage and quit.</summary>
    public bool help { get; init; }
}
