/*
 * Checks that OutsideText.Show turns control and invisible characters into visible escapes, cuts
 * long values and leaves other text alone. Each test compares the returned string with an exact
 * expected one, and the tests share no state.
 */
using CityBus.Engine;

namespace CityBus.Tests.Engine;

public class OutsideTextTests
{
    [Theory]
    [InlineData("plain words, ünïcode and a path/to\\file", "plain words, ünïcode and a path/to\\file")]
    [InlineData("\u001b[2J\u001b]0;title\u0007", "\\x1B[2J\\x1B]0;title\\x07")]
    [InlineData("one\r\ntwo\tthree", "one\\r\\ntwo\\tthree")]
    [InlineData("\u0085\u009b31m", "\\x85\\x9B31m")]              // the C1 controls some terminals obey
    [InlineData("abc\u202eevil\u2028", "abc\\u202Eevil\\u2028")]  // a right-to-left override, a line separator
    [InlineData("a\ud83d\ude8cb", "a\ud83d\ude8cb")]                // a whole one, from two halves
    public void Control_and_invisible_characters_are_shown_escaped_and_the_rest_as_it_is(string text, string shown) =>
        Assert.Equal(shown, OutsideText.Show(text));

    [Fact]
    public void Half_a_character_is_shown_escaped() =>
        Assert.Equal("\\uD800x", OutsideText.Show("\ud800x"));

    [Fact]
    public void A_long_value_is_cut_and_says_how_long_it_was()
    {
        // 10 << 20 is 10,485,760, and the suffix must report that full input length, not the
        // length kept.
        var shown = OutsideText.Show(new string('a', 10 << 20));
        Assert.Equal(new string('a', OutsideText.ValueLength) + $"... ({10 << 20} characters in all)", shown);
        // A cut never splits a character made of two halves.
        Assert.Equal(new string('a', 199) + $"... (202 characters in all)", OutsideText.Show(new string('a', 199) + "\ud83d\ude8c" + "b"));
    }

    [Fact]
    public void Showing_shown_text_again_changes_nothing()
    {
        // The first pass yields backslashes, as in \x1B, so a backslash in the input must pass
        // through undoubled or the second pass would differ.
        var once = OutsideText.Show("\u001b[31mred\r\n");
        Assert.Equal(once, OutsideText.Show(once));
    }
}
