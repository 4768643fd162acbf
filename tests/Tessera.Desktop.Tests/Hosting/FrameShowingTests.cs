using Tessera.Desktop.Hosting;

namespace Tessera.Desktop.Tests.Hosting;

public sealed class FrameShowingTests
{
    private const double Period = 1000.0 / 60.0;

    // What showing takes once the renderer has had the next update's time to finish the frame.
    private const double ShowLateMs = 0.3;

    /// <summary>
    /// A loop paced at 60 frames a second whose update and drawing take <paramref name="workMs"/>
    /// and whose showing at once takes <paramref name="showMs"/> more: frames go late only when both
    /// do not fit in a frame, and stay as they settled, without going back and forth.
    /// </summary>
    [Theory]
    [InlineData(6, 3, false)] // room to spare
    [InlineData(13, 3, false)] // tight, but the pacer still waits
    [InlineData(15, 3, true)] // 18 ms at once, 15.3 late: late, though late leaves a little room
    [InlineData(20, 3, true)] // behind either way
    public void APacedLoop_ShowsLate_OnlyWhenShowingAtOnceDoesNotFit(double workMs, double showMs, bool late)
    {
        var showing = new FrameShowing(softwareRenderer: true);
        var lateness = Run(showing, Enumerable.Repeat(workMs, 600), showMs);

        Assert.Equal(late, showing.late);
        Assert.True(Switches(lateness) <= 1, $"switched {Switches(lateness)} times");
    }

    [Fact]
    public void ALoadSpike_ShowsLateWhileItLasts_ThenAtOnceAgain()
    {
        var showing = new FrameShowing(softwareRenderer: true);
        var work = Enumerable.Repeat(6.0, 120).Concat(Enumerable.Repeat(20.0, 200)).Concat(Enumerable.Repeat(6.0, 200));
        var lateness = Run(showing, work, 3);

        Assert.False(lateness[119]);
        Assert.True(lateness[120 + FrameShowing.FramesBehindToShowLate - 1]);
        Assert.False(lateness[120 + FrameShowing.FramesBehindToShowLate - 2]);
        Assert.True(lateness[319]);
        Assert.True(lateness[320 + FrameShowing.FramesWithRoomToShowAtOnce - 2]);
        Assert.False(lateness[320 + FrameShowing.FramesWithRoomToShowAtOnce - 1]);
        Assert.Equal(2, Switches(lateness));
    }

    [Fact]
    public void ABehindFrameNowAndThen_DoesNotShowLate()
    {
        var showing = new FrameShowing(softwareRenderer: true);
        var work = Enumerable.Range(0, 600).Select(i => i % FrameShowing.FramesBehindToShowLate == 0 ? 25.0 : 6.0);

        Assert.DoesNotContain(true, Run(showing, work, 3));
    }

    [Fact]
    public void WithAGraphicsCard_FramesAreAlwaysShownAtOnce()
    {
        var showing = new FrameShowing(softwareRenderer: false);

        Assert.DoesNotContain(true, Run(showing, Enumerable.Repeat(30.0, 100), 3));
        showing.Note(null, 3);
        Assert.False(showing.late);
    }

    [Fact]
    public void ALoopThatIsNotPaced_ShowsLateFromItsFirstFrame()
    {
        var showing = new FrameShowing(softwareRenderer: true);

        showing.Note(null, 3);

        Assert.True(showing.late);
    }

    // Runs a frame for each work time, noting what the pacer waited and what the showing took
    // the way the window's loop does; returns, for each frame, whether the next is shown late.
    private static List<bool> Run(FrameShowing showing, IEnumerable<double> workMs, double showAtOnceMs)
    {
        var lateness = new List<bool>();
        foreach (double work in workMs)
        {
            double show = showing.late ? ShowLateMs : showAtOnceMs;
            double waited = Math.Max(0, Period - work - show);
            showing.Note(waited, show);
            lateness.Add(showing.late);
        }

        return lateness;
    }

    private static int Switches(List<bool> lateness) => lateness.Zip(lateness.Skip(1)).Count(p => p.First != p.Second);
}
