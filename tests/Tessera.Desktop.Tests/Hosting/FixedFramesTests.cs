using Tessera.Desktop.Hosting;

namespace Tessera.Desktop.Tests.Hosting;

public sealed class FixedFramesTests
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>
    /// Whatever rate the window keeps up (its pacer holds it at 60 at most), a second of updates runs
    /// sixty whole game frames, and every update at least one.
    /// </summary>
    [Theory]
    [InlineData(60, 1, 1)]
    [InlineData(30, 2, 2)]
    [InlineData(45, 1, 2)]
    [InlineData(20, 3, 3)]
    [InlineData(59.94, 1, 2)]
    public void ASecondOfUpdates_RunsSixtyFrames_AtAnyDisplayRate(double hertz, int fewest, int most)
    {
        var frames = new FixedFrames();
        int total = 0;
        var perUpdate = new List<int>();
        for (int i = 0; i < (int)Math.Round(hertz * 10); i++)
        {
            int n = frames.Advance(1.0 / hertz, Frame);
            perUpdate.Add(n);
            total += n;
        }

        Assert.InRange(total, 599, 600);
        Assert.InRange(perUpdate.Min(), fewest, most);
        Assert.InRange(perUpdate.Max(), fewest, most);
    }

    [Fact]
    public void AHitch_RunsAtMostFourFrames_AndIsNotCaughtUpLater()
    {
        var frames = new FixedFrames();

        Assert.Equal(FixedFrames.MaxFramesPerUpdate, frames.Advance(2.0, Frame));
        Assert.Equal(1, frames.Advance(Frame, Frame));
        Assert.Equal(0, frames.Advance(double.NaN, Frame));
        Assert.Equal(0, frames.Advance(-1.0, Frame));
    }
}
