/*
 * Checks that a trace whose writer starts to fail reports it once and stops writing, by recording
 * to a writer with room for 100 characters.
 */
using CityBus.Engine;

namespace CityBus.Tests.Engine;

public class TraceTests
{
    /// <summary>A file on a disk that fills up after some bytes.</summary>
    private sealed class FillingWriter(int room) : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public int Written;

        /// <summary>
        /// TextWriter's string overloads end up here one character at a time, so Written counts
        /// characters and a line can be cut midway.
        /// </summary>
        public override void Write(char value)
        {
            if (Written >= room) throw new IOException("No space left on device");
            Written++;
        }
    }

    [Fact]
    public void A_trace_that_stops_being_writable_stops_once_and_the_game_goes_on()
    {
        var log = new Log(TextWriter.Null);
        var writer = new FillingWriter(room: 100);
        var trace = new Trace(writer, () => 0, log);

        for (var i = 0; i < 20; i++)
        {
            trace.Record("show", $"thing{i}");
            trace.Flush();
        }
        trace.Dispose();

        Assert.Contains("tracing stopped", Assert.Single(log.Lines));
        Assert.False(trace.Writing);
        Assert.Equal(100, writer.Written);
    }
}
