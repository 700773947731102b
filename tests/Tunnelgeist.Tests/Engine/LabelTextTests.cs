/*
 * Checks how a label keeps its text when it is set now as a string and now from a character
 * buffer. CharWriter fills a caller's array with text and numbers, its Written part goes to
 * SetText, and reading Text gives the string. The allocation test relies on that last step:
 * writing costs no memory, and the string is made when the text is read.
 */
using Tunnelgeist.Engine.UI;
using Xunit;

namespace Tunnelgeist.Tests.Engine;

/// <summary>A label written from a buffer shows what was written, whichever way its text was last set.</summary>
public sealed class LabelTextTests
{
    /// <summary>
    /// A null start is a label that never had a text. The long one before "short" would show
    /// characters left behind from the earlier text.
    /// </summary>
    [Theory]
    [InlineData(null, "frame 60  ·  1 s", "frame 60  ·  1 s")]
    [InlineData("Start", "frame 60  ·  1 s", "frame 60  ·  1 s")]
    [InlineData("a much longer text than the one written after it", "short", "short")]
    [InlineData("Start", "", "")]
    public void Text_written_from_a_buffer_reads_back_as_written(string? before, string written, string expected)
    {
        var label = new Label();
        if (before != null)
        {
            label.Text = before;
            // Read once so that the label has handed out its string; a stale one returned after
            // SetText would then be caught.
            _ = label.Text;
        }

        label.SetText(written.AsSpan());

        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void Writing_the_text_a_label_already_shows_keeps_its_string()
    {
        var label = new Label { Text = "Start" };
        string shown = label.Text;

        label.SetText("Start".AsSpan());

        // Same compares references: equal characters must not lead to a new string.
        Assert.Same(shown, label.Text);
    }

    [Fact]
    public void A_text_set_as_a_string_after_one_written_from_a_buffer_wins()
    {
        var label = new Label();
        label.SetText("frame 1".AsSpan());
        label.Text = "Start";
        label.SetText("frame 1".AsSpan());
        label.Text = "Again";

        Assert.Equal("Again", label.Text);
    }

    [Theory]
    [InlineData(0, "frame 0 s")]
    [InlineData(-42, "frame -42 s")]
    [InlineData(1234567, "frame 1234567 s")]
    public void A_char_writer_writes_text_and_numbers_side_by_side(long number, string expected)
    {
        var text = new CharWriter(new char[32]);
        text.Append("frame ");
        text.Append(number);
        text.Append(" s");

        Assert.Equal(expected, text.Written.ToString());
    }

    [Fact]
    public void A_char_writer_refuses_to_write_past_its_buffer()
    {
        // "frame " takes six of the eight characters, leaving two for a five-digit number.
        Assert.Throws<ArgumentException>(() =>
        {
            var text = new CharWriter(new char[8]);
            text.Append("frame ");
            text.Append(12345);
        });
        Assert.Throws<ArgumentException>(() =>
        {
            var text = new CharWriter(new char[4]);
            text.Append("frame");
        });
    }
}

/// <summary>Allocation measured on the test's own thread, so run apart from the parallel tests.</summary>
[Collection(QuietCollection.Name)]
public sealed class LabelTextAllocationTests
{
    [Fact]
    public void A_counter_written_into_a_label_a_thousand_times_allocates_nothing_until_it_is_read()
    {
        var label = new Label();
        var buffer = new char[32];
        // Gets one-time costs out of the way before measuring. "frame 1000" is also longer than
        // any text in the loop, so the label's storage need not grow there.
        Write(label, buffer, 1000);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 0; n < 1000; n++)
        {
            Write(label, buffer, n);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0L, allocated);
        // Read after the measurement, because making the string allocates.
        Assert.Equal("frame 999", label.Text);
    }

    /// <summary>
    /// Builds the text in the caller's buffer, so no string or array is made for a write.
    /// </summary>
    private static void Write(Label label, char[] buffer, int n)
    {
        var text = new CharWriter(buffer);
        text.Append("frame ");
        text.Append(n);
        label.SetText(text.Written);
    }
}
