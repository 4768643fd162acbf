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
}
