using System.Globalization;
using System.Text.RegularExpressions;

namespace Tessera.Desktop.Tests;

/// <summary>
/// What a player hears: the real game plays a few seconds with the bot under Xvfb while OpenAL
/// Soft's wave writer records the mixed output. The log stamps the moment the device opened (the
/// recording's start) and every build the bot made, so the recording can be read at those moments.
/// </summary>
public sealed partial class RecordedSoundTests : IDisposable
{
    private const double Window = 0.05;

    // A window's level below which the music counts as gone.
    private const double Silence = 0.008;

    private readonly string folder = Directory.CreateTempSubdirectory("tessera-sound-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void Recording_HoldsTheMusicBed_WithLouderSoundsAtTheBuilds()
    {
        string wav = Path.Combine(folder, "mix.wav");
        string conf = Path.Combine(folder, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\nchannels = stereo\nsample-type = int16\nfrequency = 44100\n\n[wave]\nfile = {wav}\n");
        string script = Path.Combine(folder, "steps.txt");
        File.WriteAllText(script, "at 900 quit\n");
        string data = Path.Combine(folder, "data");

        var (exitCode, _, errors) = DesktopProcess.Run(
            ["--autoplay", "--seed", "4", "--size", "360x640", "--data-dir", data, "--input-script", script],
            withDisplay: true,
            TimeSpan.FromMinutes(2),
            new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "wave", ["ALSOFT_CONF"] = conf });

        Assert.True(exitCode == 0, $"Exit code {exitCode}. Errors: {errors}");
        var log = File.ReadAllLines(Path.Combine(data, "tessera.log"));
        double? opened = log.Where(l => l.Contains("audio: device open", StringComparison.Ordinal)).Select(Stamp).Cast<double?>().FirstOrDefault();
        Assert.True(opened != null, "The log does not say when the sound device opened.\n" + string.Join('\n', log));
        var recording = WaveRecording.Load(wav);
        Assert.True(recording.seconds > 5, $"Only {recording.seconds:0.0} s were recorded.");
        Assert.True(recording.peak > 0.1, $"The recording is all but silent (peak {recording.peak:0.000}).");

        // The recording runs on past the window's closing while the game shuts down (its sound
        // stopped, the device not yet closed), which a busy machine draws out: it is read up to then.
        var levels = recording.Loudness(Window);
        double? closed = log.Where(l => l.Contains("closes the window", StringComparison.Ordinal)).Select(Stamp).Cast<double?>().FirstOrDefault();
        int end = Math.Min(levels.Length - (int)(0.3 / Window), closed is { } closing ? (int)((closing - opened.Value) / Window) : int.MaxValue);
        var builds = log.Where(l => BuildLine().IsMatch(l)).Select(l => Stamp(l) - opened.Value).Where(t => t / Window < end).ToList();
        Assert.True(builds.Count >= 2, $"The bot built {builds.Count} times in the recording.\n" + string.Join('\n', log));

        // The music starts with the game, before the bot's first build, and never drops out once it
        // plays. Its start is where the level first stays up for a second: the tick of a control
        // may sound before it, and a busy machine writes the first piece out later than an idle one.
        int second = (int)(1 / Window);
        int musicStart = Enumerable.Range(0, Math.Max(0, end - second)).FirstOrDefault(w => levels[w..(w + second)].All(l => l > Silence), -1);
        Assert.True(musicStart >= 0 && musicStart * Window < builds[0], $"No music before the first build at {builds[0]:0.00} s.");
        for (int w = musicStart; w < end; w++)
        {
            Assert.True(levels[w] > Silence, $"The music drops out at {w * Window:0.00} s (level {levels[w]:0.0000}).");
        }

        // Each build rings out clearly over the music: the bed is the music's own level, away from
        // the builds.
        int ringing = (int)(0.5 / Window);
        var bed = Enumerable.Range(musicStart, end - musicStart)
            .Where(w => builds.All(at => w < (int)(at / Window) - 1 || w > (int)(at / Window) + ringing))
            .Select(w => levels[w]).Order().ToArray();
        double bedLevel = bed[bed.Length / 2];
        foreach (double at in builds)
        {
            int from = (int)((at - Window) / Window);
            double loudest = levels[from..Math.Min(levels.Length, from + (int)(0.35 / Window))].Max();
            Assert.True(loudest > 1.6 * bedLevel, $"The build at {at:0.00} s peaks at {loudest:0.000}, the music bed at {bedLevel:0.000}.");
        }
    }

    /// <summary>Seconds since midnight of a log line's stamp ("HH:mm:ss.fff ...").</summary>
    private static double Stamp(string line) =>
        TimeSpan.ParseExact(line[..12], @"hh\:mm\:ss\.fff", CultureInfo.InvariantCulture).TotalSeconds;

    [GeneratedRegex(@"^\S+ \[Info\] autoplay: build,")]
    private static partial Regex BuildLine();
}
