using System.Numerics;
using Drift.Engine.Input;
using Drift.Engine.Tests.Input;
using Drift.Engine.UI;
using static Drift.Engine.Tests.UI.UiFixture;

namespace Drift.Engine.Tests.UI;

/// <summary>Arrow moves pick the nearest control in that direction, measured between the controls' edges.</summary>
public class NavigationMoveTests
{
    private readonly TestRig rig = new();
    private readonly Canvas canvas = Canvas();

    private Button Button(string name, float x, float y, float width, float height) =>
        Box(canvas, name, new Vector2(x, y), new Vector2(x + width, y + height)).AddComponent<Button>();

    private string? Press(Key key)
    {
        rig.Backend.TapKey(key);
        rig.Frames(2);
        return EventSystem.Current.CurrentSelectedGameObject?.Name;
    }

    // A narrow button on the left, a wide bar just below it but off to the right, a button in line far below.
    [Fact]
    public void DownReachesTheWideControlJustBelowBeforeTheOneInLineFarBelow()
    {
        var top = Button("top", 100, 800, 160, 64);
        Box(canvas, "bar", new Vector2(400, 700), new Vector2(720, 736)).AddComponent<Slider>();
        Button("far", 110, 400, 320, 64);
        EventSystem.Current.SetSelectedGameObject(top.GameObject);

        Assert.Equal("bar", Press(Key.DownArrow));
        Assert.Equal("far", Press(Key.DownArrow));
        Assert.Equal("bar", Press(Key.UpArrow));
    }

    // A row of buttons above a wide bar: Up from the bar goes to the button most in line with its centre.
    [Fact]
    public void UpFromAWideControlPicksTheRowButtonMostInLine()
    {
        Button("a", 100, 800, 160, 64);
        Button("b", 270, 800, 160, 64);
        Button("c", 440, 800, 160, 64);
        var bar = Box(canvas, "bar", new Vector2(300, 700), new Vector2(620, 736)).AddComponent<Slider>();
        EventSystem.Current.SetSelectedGameObject(bar.GameObject);

        Assert.Equal("c", Press(Key.UpArrow));
    }

    [Theory]
    // A control in line ahead beats one as near but off to the side.
    [InlineData(100f, 300f, 100f, true, false)]
    [InlineData(100f, 300f, 100f, true, true)]
    // Up or down, one in line far ahead loses to one just ahead and off to the side; left or right keeps to the row.
    [InlineData(600f, 150f, 40f, false, false)]
    [InlineData(600f, 150f, 40f, true, true)]
    public void InLineAheadWinsUnlessMuchFartherUpOrDown(float inLineGap, float besideSide, float besideGap, bool inLineWins, bool horizontal)
    {
        var from = new UIRect(0, 0, 100, 50);
        var direction = horizontal ? Vector2.UnitX : -Vector2.UnitY;
        // Ahead is to the right for a horizontal move and downwards (smaller Y) for a vertical one.
        UIRect Place(float side, float gap) => horizontal
            ? new UIRect(from.XMax + gap, from.Y + side, 100, 50)
            : new UIRect(from.X + side, from.Y - gap - 50, 100, 50);
        Assert.Equal(inLineWins, UINavigation.IsBetterMove(from, Place(0f, inLineGap), Place(besideSide, besideGap), direction));
        Assert.Equal(!inLineWins, UINavigation.IsBetterMove(from, Place(besideSide, besideGap), Place(0f, inLineGap), direction));
    }
}
