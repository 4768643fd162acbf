using System.Runtime.Versioning;
using Tessera.Desktop.Hosting;
using Tessera.Desktop.Platform;
using Tessera.Engine.Platform;
using Tessera.Engine.Storage;

namespace Tessera.Desktop.Tests.Platform;

/// <summary>
/// Settings, the log, analytics and the notification schedule may say more about a player than
/// they would show others on a shared machine: the data folder the game creates and every file it
/// writes there are the owner's only, whatever the umask.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class DataFolderPermissionsTests : IDisposable
{
    private const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly string temp = Directory.CreateTempSubdirectory("tessera-modes-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    [Fact]
    public void DataFolder_AndEveryFileTheGameWritesInIt_AreTheOwnersOnly()
    {
        string folder = DataFolder.Resolve(Path.Combine(temp, "nested", "data"));

        var settings = new Settings(Path.Combine(folder, Settings.DefaultFileName));
        settings.SetInt("level", 3);
        Assert.True(settings.Save());
        using (new FileLogSink(folder, TextWriter.Null))
        {
        }

        new DesktopAnalytics(folder).Initialize();
        using (var notifications = new DesktopNotifications(folder))
        {
            notifications.Schedule("Hearts", "full again", DateTime.UtcNow.AddHours(1), "game_default");
        }

        Assert.Equal(OwnerOnlyFolder, File.GetUnixFileMode(folder));
        string[] files = Directory.GetFiles(folder).Select(Path.GetFileName).ToArray()!;
        Assert.Equal(
            new[] { DesktopAnalytics.FileName, DesktopNotificationsFile.FileName, Settings.DefaultFileName, FileLogSink.FileName }.Order(),
            files.Order());
        Assert.All(files, name => Assert.Equal(OwnerOnlyFile, File.GetUnixFileMode(Path.Combine(folder, name))));
    }

    // The real game, played for a few seconds with a picture of its last frame saved into its data
    // folder: the folder and everything in it, the picture too, are the owner's only.
    [DisplayFact]
    public void RealRun_LeavesADataFolder_WithNothingInItForOthers()
    {
        string data = Path.Combine(temp, "run", "data");

        var (exitCode, _, errors) = DesktopProcess.Run(
            ["--frames", "240", "--autoplay", "--seed", "2", "--size", "360x640", "--data-dir", data, "--screenshot", Path.Combine(data, "last.png")],
            withDisplay: true,
            TimeSpan.FromMinutes(2),
            new Dictionary<string, string> { ["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=/nonexistent/tessera/bus" });

        Assert.True(exitCode == 0, $"Exit code {exitCode}. Errors: {errors}");
        Assert.Equal(OwnerOnlyFolder, File.GetUnixFileMode(data));
        string[] files = Directory.GetFiles(data);
        Assert.Contains(Path.Combine(data, "last.png"), files);
        Assert.Contains(Path.Combine(data, Settings.DefaultFileName), files);
        Assert.All(files, file => Assert.True(File.GetUnixFileMode(file) == OwnerOnlyFile, $"{file} is {File.GetUnixFileMode(file)}"));
    }

    [Fact]
    public void LogLeftReadableByAnOlderVersion_IsMadeTheOwnersOnly()
    {
        string log = Path.Combine(temp, FileLogSink.FileName);
        File.WriteAllText(log, "old run\n");
        File.SetUnixFileMode(log, OwnerOnlyFile | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        using (new FileLogSink(temp, TextWriter.Null))
        {
        }

        Assert.Equal(OwnerOnlyFile, File.GetUnixFileMode(log));
    }

    [Fact]
    public void ExistingFolder_ChosenByThePlayer_KeepsItsMode()
    {
        string chosen = Path.Combine(temp, "shared");
        Directory.CreateDirectory(chosen);
        var mode = OwnerOnlyFolder | UnixFileMode.GroupRead | UnixFileMode.GroupExecute;
        File.SetUnixFileMode(chosen, mode);

        DataFolder.Resolve(chosen);

        Assert.Equal(mode, File.GetUnixFileMode(chosen));
    }
}
