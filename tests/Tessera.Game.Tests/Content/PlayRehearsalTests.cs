using Tessera.Engine.Core;
using Tessera.Game.Content;

namespace Tessera.Game.Tests.Content;

public class PlayRehearsalTests
{
    [Fact]
    public void Rehearsal_RunsTheGeometryOfAPlay_WithoutAWordInTheLog()
    {
        // It runs on a worker beside the menu: whatever it logs would reach the player's log.
        using var capture = Log.Capture();

        PlayRehearsal.Run();

        Assert.Empty(capture.Entries);
    }
}
