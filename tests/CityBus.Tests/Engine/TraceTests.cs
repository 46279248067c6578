/*
 * Checks that Trace survives a writer that fails midway and that its lines are valid JSON whatever
 * text goes in. The first test feeds it a writer with limited room; the second records to memory
 * and parses each line back.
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
        /// TextWriter's other Write overloads end up here, so overriding this one counts each
        /// character.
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

        // The room runs out within the loop; the later records, flushes and Dispose must neither
        // throw nor log again.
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

    [Theory]
    [InlineData("plain")]
    [InlineData("quote \" and back\\slash")]
    [InlineData("line\nbreak\ttab\u0001bell")]
    [InlineData("Caf\u00e9 + Bus & Co <3>")]
    public void Every_line_is_json_that_reads_back_as_written(string text)
    {
        var trace = Trace.ToMemory(() => 1.5);
        trace.Record("show", text, text);
        trace.Record("volume", text, 0.12345f);
        trace.RecordFlag(text, text, true);

        var lines = trace.Memory!.Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement).ToList();
        Assert.All(lines, l => Assert.Equal(text, l.GetProperty("target").GetString()));
        Assert.Equal(text, lines[0].GetProperty("value").GetString());
        // The fixed clock of 1.5 is written with three decimals, and 0.12345 below is cut to
        // 0.123.
        Assert.StartsWith("{\"t\":1.500,\"op\":\"volume\",\"target\":\"", trace.Memory[1]);
        Assert.EndsWith(",\"value\":0.123}", trace.Memory[1]);
        Assert.Equal(text, lines[2].GetProperty("value").GetProperty("name").GetString());
    }
}
