/*
 * Tests the results animation on a panel built by hand with two rows, each a sliding panel with a
 * counting label. Two broadcast messages start the reveal, and playWhenThisEnds chains the rows,
 * so the second moves only after the first has both arrived and finished counting. Fixed ticks
 * advance the time while the time scale is 0. The theory checks how a label splits into a number
 * and the suffix that stays behind it during the count.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.UI;
using Drift.Game.Tests.Support;

namespace Drift.Game.Tests;

/// <summary>The results panel's slide-in rows and count-up labels, driven by the two messages.</summary>
public class ResultsRevealTests : GameTestBase
{
    private const float Dt = 0.02f;

    /// <summary>
    /// Builds a row that waits for the given slide to end, or starts at once when it is null.
    /// </summary>
    private static (KX_ButtonSlideAnimation Slide, Text Label) Row(Transform panel, string text, KX_ButtonSlideAnimation? after)
    {
        var row = KX_UIFactory.Panel(panel, "Row", new Vector2(0.5f), Vector2.Zero, new Vector2(800f, 90f), KX_UIFactory.PanelColor);
        var label = KX_UIFactory.Label(row.Transform, "Value", text, new Vector2(0.5f), Vector2.Zero, new Vector2(300f, 90f));
        label.GameObject.AddComponent<KX_CountAnimation>();
        var slide = row.AddComponent<KX_ButtonSlideAnimation>();
        slide.slideFrom = KX_ButtonSlideAnimation.SlideFrom.Right;
        slide.playWhenThisEnds = after;
        return (slide, label);
    }

    [Fact]
    public void RowsSlideInOnRealTimeThenCountUpOneAfterAnother()
    {
        var canvas = KX_UIFactory.Canvas("Canvas");
        var panel = KX_UIFactory.Group(canvas.Transform, "Results");
        panel.SetActive(false);
        var first = Row(panel.Transform, "12345", null);
        var second = Row(panel.Transform, "70 $", first.Slide);

        panel.SetActive(true);
        panel.BroadcastMessage("Animate");
        panel.BroadcastMessage("GetNumber");
        // The labels drop to zero as soon as the messages are sent, and the suffix stays in place.
        Assert.Equal("0", first.Label.Value);
        Assert.Equal("0 $", second.Label.Value);

        Time.TimeScale = 0f; // paused game: the reveal still runs
        GameLoop.Tick(Dt);
        var rect = first.Slide.getRect!;
        // One tick covers at most 5000 * 0.02 = 100 units, so X lies between 1900 and 2000, with
        // one unit of tolerance.
        Assert.InRange(rect.AnchoredPosition.X, 2000f - 5000f * Dt - 1f, 2000f);
        Assert.Equal(2000f, second.Slide.getRect!.AnchoredPosition.X); // waits for the first row

        GameLoop.RunSeconds(0.42f, Dt);
        Assert.Equal(0f, rect.AnchoredPosition.X); // 2000 units at 5000 per second
        Assert.False(first.Slide.endedAnimation);   // arrived; counting

        // Counting takes 12345 / 15000, about 0.82 seconds, so 0.9 also leaves time for the second
        // row to set off.
        GameLoop.RunSeconds(0.9f, Dt);               // 12345 at 15000 per second
        Assert.Equal("12345", first.Label.Value);
        Assert.True(first.Slide.endedAnimation);
        Assert.True(second.Slide.getRect.AnchoredPosition.X < 2000f);

        GameLoop.RunSeconds(0.6f, Dt);
        Assert.Equal("70 $", second.Label.Value);
        Assert.True(second.Slide.endedAnimation);
    }

    /// <summary>
    /// Commas between digits are skipped and blanks around a bare number vanish, but the blank
    /// before a unit belongs to the suffix. Text without a number gives 0 and comes back whole.
    /// </summary>
    [Theory]
    [InlineData("1,234.5", 1234.5f, "")]
    [InlineData(" -12 ", -12f, "")]
    [InlineData("300 $", 300f, " $")]
    [InlineData("45 M", 45f, " M")]
    [InlineData("n/a", 0f, "n/a")]
    public void LabelNumberAndSuffix(string label, float number, string suffix)
    {
        Assert.Equal(number, KX_CountAnimation.ParseLeadingNumber(label, out string rest));
        Assert.Equal(suffix, rest);
    }
}
