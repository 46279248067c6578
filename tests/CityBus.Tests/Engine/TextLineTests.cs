using CityBus.Engine;

namespace CityBus.Tests.Engine;

public class TextLineTests
{
    [Fact]
    public void A_line_is_a_new_string_only_when_its_words_change()
    {
        var line = new TextLine();
        var first = line.Set($"{42.4f:0} km/h");
        Assert.Equal("42 km/h", first);
        // The same words, from a different number: the string already made is handed back, and nothing is allocated.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var again = line.Set($"{41.6f:0} km/h");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(first, again);
        var changed = line.Set($"{43f:0} km/h");
        Assert.Equal("43 km/h", changed);
        Assert.Same(changed, line.Text);
    }

    [Theory]
    [InlineData("Harbour Street", 5, 7.5f, "Stop 5 of 7.5: Harbour Street")]
    [InlineData("", 0, -0.25f, "Stop 0 of -0.25: ")]
    public void Words_read_as_an_interpolated_string_in_the_invariant_culture(string street, int n, float f, string expected)
    {
        var culture = Thread.CurrentThread.CurrentCulture;
        try
        {
            // A comma for the decimal point where the player lives changes nothing the game writes.
            Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal(expected, new TextLine().Set($"Stop {n} of {f}: {street}"));
        }
        finally { Thread.CurrentThread.CurrentCulture = culture; }
    }

    [Fact]
    public void A_line_longer_than_its_buffer_is_written_whole()
    {
        var longName = new string('x', 300);
        Assert.Equal("Follow " + longName + " 12", new TextLine().Set($"Follow {longName} {12}"));
    }
}
