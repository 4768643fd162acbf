/*
 * Runs the built game as a separate process and judges it from outside, by its exit code, its
 * output and the files it leaves. One test plays a fixed number of frames on a display; the others
 * end at the command line and need none. Each run has a time limit.
 */
namespace Tessera.Desktop.Tests;

public sealed class SmokeTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so each has its own folder, deleted
    /// by Dispose.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("tessera-smoke-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void Game_RunsItsFramesAndSavesTheLastOneAsAPicture()
    {
        // The shots folder is not created here, so the game has to create it before saving the
        // picture.
        string shot = Path.Combine(folder, "shots", "last.png");
        string data = Path.Combine(folder, "data");

        var (exitCode, output, errors) = DesktopProcess.Run(
            ["--frames", "300", "--autoplay", "--seed", "4", "--size", "360x640", "--screenshot", shot, "--data-dir", data],
            withDisplay: true,
            TimeSpan.FromMinutes(2));

        // The error output goes into the failure message, since the exit code alone would not tell
        // why the run failed.
        Assert.True(exitCode == 0, $"Exit code {exitCode}. Errors: {errors}");
        Assert.Matches(@"frames: 300, mean frame ms: [0-9.]+ \(update [0-9.]+, draw [0-9.]+\)", output);
        Assert.Matches(@"frame times \(ms\): update p50 [0-9.]+ p99 [0-9.]+ p99\.9 [0-9.]+ max [0-9.]+; draw p50 [0-9.]+ p99 [0-9.]+ p99\.9 [0-9.]+ max [0-9.]+; intervals over 16\.7 ms: [0-9]+, over 8\.3 ms: [0-9]+", output);
        Assert.DoesNotContain("[Error]", errors, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(data, "tessera.log")));
        var image = PngImage.Load(shot);
        Assert.Equal((360, 640), (image.width, image.height));
        image.AssertLooksRendered();
    }

    [Theory]
    [InlineData("--frames", "--frames")]
    [InlineData("--size 10by20", "--size")]
    [InlineData("--wat", "--wat")]
    [InlineData("--scene NoSuchScene", "NoSuchScene")]
    public void Game_WithBadArguments_ExitsWithCodeTwoNamingThem(string arguments, string named)
    {
        // The row is split at each space, so no single argument in these rows may contain one.
        var (exitCode, _, errors) = DesktopProcess.Run(arguments.Split(' '), withDisplay: false, TimeSpan.FromMinutes(1));

        Assert.Equal(2, exitCode);
        Assert.Contains(named, errors, StringComparison.Ordinal);
    }

    [Fact]
    public void Game_WithHelp_PrintsTheUsageAndExitsCleanly()
    {
        var (exitCode, output, _) = DesktopProcess.Run(["--help"], withDisplay: false, TimeSpan.FromMinutes(1));

        Assert.Equal(0, exitCode);
        Assert.Contains("--screenshot FILE", output, StringComparison.Ordinal);
    }
}
