/*
 * Checks how TextWriterLogSink treats its writer: a failed write ends the logging without an
 * exception, and a good one is on disk before Write returns.
 */
namespace Waketrail.Engine.Tests.Logging;

public sealed class TextWriterLogSinkTests
{
    /// <summary>A writer over a full disk: every write fails.</summary>
    private sealed class FullDisk : TextWriter
    {
        /// <summary>
        /// Counted before the throw, so that even failed calls show up.
        /// </summary>
        public int Attempts;
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void Write(char value) { Attempts++; throw new IOException("No space left on device"); }
        public override void WriteLine(string? value) { Attempts++; throw new IOException("No space left on device"); }
    }

    [Fact]
    public void A_log_that_cannot_be_written_stops_quietly_and_says_why()
    {
        var writer = new FullDisk();
        var sink = new TextWriterLogSink(writer);
        sink.Write(LogLevel.Info, "one");
        sink.Write(LogLevel.Error, "two");
        Assert.Equal("No space left on device", sink.Failure);
        // The second message never reached the writer: after the first failure the sink stops
        // trying.
        Assert.Equal(1, writer.Attempts);
    }

    [Fact]
    public void Each_line_is_flushed_as_it_is_written()
    {
        var file = Path.Combine(Path.GetTempPath(), "wt-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            var sink = new TextWriterLogSink(new StreamWriter(file), ownsWriter: true);
            sink.Write(LogLevel.Warning, "kept");
            // The sink still holds the file open for writing, so the reader has to share write
            // access. Reading before Dispose is what proves the flush, as closing the writer would
            // flush anyway.
            using (var read = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
                Assert.Equal("[warning] kept", new StreamReader(read).ReadToEnd().TrimEnd());
            sink.Dispose();
            Assert.Null(sink.Failure);
        }
        finally { File.Delete(file); }
    }
}
