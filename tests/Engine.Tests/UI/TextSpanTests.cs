/*
 * Checks that a text label can be filled from characters or numbers, that it then reads the same
 * as if a string had been assigned, and that redrawing a changing number allocates no memory.
 * SetText and SetNumber write into the label's own buffer, Value makes a string from it on demand,
 * and UIDrawList passes the characters on. The allocation test needs the class to run alone.
 */
using System.Globalization;
using Drift.Engine.Tests.Input;
using Drift.Engine.UI;
using static Drift.Engine.Tests.UI.UiFixture;

namespace Drift.Engine.Tests.UI;

/// <summary>Setting a label from characters shows what the string setter would, and draws without strings.</summary>
[Collection(RunsAlone.Name)]
public class TextSpanTests
{
    private readonly TestRig rig = new();

    [Fact]
    public void CharactersAndStringsReplaceEachOther()
    {
        var label = new Text { Value = "start" };
        Assert.True(label.SetText("12 M"));
        Assert.Equal("12 M", label.Value);
        Assert.Same(label.Value, label.Value); // the string is made once per change
        Assert.False(label.SetText("12 M")); // same characters: nothing changes
        Assert.True(label.SetText("7 M")); // shorter text in the same buffer
        Assert.Equal("7 M", label.Chars.ToString());
        label.Value = "plain";
        Assert.Equal("plain", label.Chars.ToString());
        Assert.False(label.HoldsCharsOnly);
        Assert.True(label.SetText(new string('x', 40))); // grows past the first buffer
        Assert.Equal(new string('x', 40), label.Value);
    }

    /// <summary>
    /// The result is compared with a literal and with ToString in the invariant culture, so a
    /// mistake shared by both formatters would still show.
    /// </summary>
    [Theory]
    [InlineData(0, "", "", "0")]
    [InlineData(-12, "Gear: ", "", "Gear: -12")]
    [InlineData(10004, "", " $", "10004 $")]
    public void WholeNumbersReadAsToString(int value, string prefix, string suffix, string expected)
    {
        var label = new Text();
        label.SetNumber(value, prefix, suffix);
        Assert.Equal(expected, label.Value);
        Assert.Equal(prefix + value.ToString(CultureInfo.InvariantCulture) + suffix, label.Value);
    }

    /// <summary>
    /// The rows cover zero, rounding, a negative value and a value that is no number: -3.456 with 2
    /// decimals has to read "Speed: -3.46".
    /// </summary>
    [Theory]
    [InlineData(0f, 0, " M")]
    [InlineData(123.5f, 0, " M")]
    [InlineData(59.994f, 2, "")]
    [InlineData(-3.456f, 2, "")]
    [InlineData(float.NaN, 2, "")]
    public void FixedDecimalsReadAsToString(float value, int decimals, string suffix)
    {
        var label = new Text();
        label.SetNumber(value, decimals, "Speed: ", suffix);
        Assert.Equal("Speed: " + value.ToString("F" + decimals, CultureInfo.InvariantCulture) + suffix, label.Value);
    }

    [Fact]
    public void ChangingNumberIsDrawnFromTheLabelsBufferWithoutAllocating()
    {
        var canvas = Canvas();
        var label = Box(canvas, "clock", new(0, 0), new(200, 40)).AddComponent<Text>();
        var drawList = new UIDrawList();
        void Frames(int from, int count)
        {
            for (var i = from; i < from + count; i++)
            {
                label.SetNumber(i * 0.01f, 2, suffix: " s");
                drawList.Build();
            }
        }

        // Warm-up: one-time set-up and the first buffers are paid for before counting starts.
        // Values 0.00 to 2.09 all take six characters with the suffix, so the text length never
        // changes later.
        Frames(0, 10);
        // The counter covers the current thread only, and it is read again before the assertion
        // builds its message, which itself allocates.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(10, 200);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, $"{allocated} bytes allocated in 200 frames");
        var command = drawList.Commands[0];
        // A null Text shows that no string was made. Only the first CharCount characters of the
        // buffer belong to the text; the last frame, i = 209, gives 2.09.
        Assert.Null(command.Text);
        Assert.Equal("2.09 s", new string(command.Chars!, 0, command.CharCount));
    }
}
