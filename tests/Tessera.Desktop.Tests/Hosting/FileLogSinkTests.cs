using Tessera.Desktop.Hosting;
using Tessera.Engine.Core;

namespace Tessera.Desktop.Tests.Hosting;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tessera-log-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // The log hands a line to the sinks it had when the line began: a line from another thread can
    // reach the file sink after it was closed. A sink ahead of it holds such a line at that moment.
    [Fact]
    public async Task LineOnItsWayWhileTheSinkCloses_IsLetGo()
    {
        const string Marker = "file sink test: a line on its way";
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        Action<LogEntry> holder = entry =>
        {
            if (entry.Message == Marker)
            {
                entered.Set();
                release.Wait();
            }
        };
        Log.AddSink(holder);
        try
        {
            var sink = new FileLogSink(folder, TextWriter.Null);
            var logger = Task.Run(() => Log.Warn(Marker));
            Assert.True(entered.Wait(TimeSpan.FromSeconds(10)));

            sink.Dispose();
            release.Set();

            await logger.WaitAsync(TimeSpan.FromSeconds(10));
        }
        finally
        {
            release.Set();
            Log.RemoveSink(holder);
        }
    }

    // The last run's log is the evidence of what went wrong in it; a link in the log's place leads
    // to someone else's file, which must stay as it is.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NewLog_KeepsTheLastRunsAsThePrevious_AndReplacesALinkWithoutWritingThroughIt(bool linked)
    {
        string log = Path.Combine(folder, FileLogSink.FileName);
        string elsewhere = Path.Combine(folder, "someone-elses.txt");
        File.WriteAllText(elsewhere, "theirs\n");
        if (linked)
        {
            File.CreateSymbolicLink(log, elsewhere);
        }
        else
        {
            File.WriteAllText(log, "last run\n");
        }

        var terminal = new StringWriter();
        using (new FileLogSink(folder, terminal))
        {
            Log.Info("file sink test: this run");
        }

        Assert.Equal("theirs\n", File.ReadAllText(elsewhere));
        Assert.Null(new FileInfo(log).LinkTarget);
        Assert.Contains("file sink test: this run", File.ReadAllText(log));
        string previous = log + FileLogSink.PreviousSuffix;
        Assert.Equal(linked ? null : "last run\n", File.Exists(previous) ? File.ReadAllText(previous) : null);
        Assert.Equal(linked, terminal.ToString().Contains("was a symbolic link"));
    }

    // A terminal that went away must not take the game with it.
    [Fact]
    public void Sink_WhoseTerminalFails_NeverThrows()
    {
        using var sink = new FileLogSink(folder, new FailingWriter());

        Log.Warn("file sink test: to a terminal that is gone");

        Assert.Contains("to a terminal that is gone", File.ReadAllText(Path.Combine(folder, FileLogSink.FileName)));
    }

    private sealed class FailingWriter : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void Write(char value) => throw new IOException("Broken pipe");
    }
}
