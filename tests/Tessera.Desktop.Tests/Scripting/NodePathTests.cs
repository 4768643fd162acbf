/*
 * Checks how a slash-separated path is matched to a node of the interface that ScriptedInterface
 * builds, where the menu panel is open at the start.
 */
using Tessera.Desktop.Scripting;

namespace Tessera.Desktop.Tests.Scripting;

public sealed class NodePathTests
{
    /// <summary>
    /// A path starts at or below an open panel and may skip levels, so Menu/Play finds
    /// Menu/Box/Play, but names must stay in order, so Play/Box finds nothing. Row/Go must try the
    /// second Row, as the first has no Go.
    /// </summary>
    [Theory]
    [InlineData("Menu/Play", "ui:Canvas/Panels/Menu/Box/Play")]
    [InlineData("Menu/Box/Play", "ui:Canvas/Panels/Menu/Box/Play")]
    [InlineData("Box/Play", "ui:Canvas/Panels/Menu/Box/Play")]
    [InlineData("Play", "ui:Canvas/Panels/Menu/Box/Play")]
    [InlineData("Menu", "ui:Canvas/Panels/Menu")]
    [InlineData("Row/Go", "ui:Canvas/Panels/Menu/Row/Go")]
    [InlineData("Menu/Row/Go", "ui:Canvas/Panels/Menu/Row/Go")]
    [InlineData("Help/Play", null)]
    [InlineData("Menu/Hidden", null)]
    [InlineData("Menu/Nothing", null)]
    [InlineData("Closing/Button", null)]
    [InlineData("Menu/Closing/Button", "ui:Canvas/Panels/Menu/Closing/Button")]
    [InlineData("Play/Box", null)]
    [InlineData("Canvas/Panels", null)]
    public void Find_GivesTheFirstActiveNodeUnderAnOpenPanel(string path, string? expected)
    {
        var ui = new ScriptedInterface();

        Assert.Equal(expected, NodePath.Find(ui.host, path)?.path);
    }

    [Fact]
    public void Find_FollowsThePanelsAsTheyOpen()
    {
        var ui = new ScriptedInterface();

        // Opening Help shuts Menu, so the bare name Play now leads to the other button.
        ui.manager.SetPanel("Help");

        Assert.Null(NodePath.Find(ui.host, "Menu/Play"));
        Assert.Equal("ui:Canvas/Panels/Help/Play", NodePath.Find(ui.host, "Help/Play")?.path);
        Assert.Equal("ui:Canvas/Panels/Help/Play", NodePath.Find(ui.host, "Play")?.path);
    }
}
