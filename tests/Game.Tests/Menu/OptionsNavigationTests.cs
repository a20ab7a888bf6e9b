/*
 * Walks the options panel with the arrow keys and checks the name of the control that becomes
 * selected. The constructor opens the menu and then the options panel, with a frame for the panel
 * to settle. Each test puts the selection on a named control with Select and taps arrows from
 * there, so it does not depend on where the selection starts.
 */
using Drift.Engine.Input;
using Drift.Engine.UI;
using Drift.Game.Tests.Support;

namespace Drift.Game.Tests.Menu;

/// <summary>Arrow keys through the options panel: every quality button reaches the sliders below it.</summary>
public sealed class OptionsNavigationTests : MenuKeyboardTestBase
{
    public OptionsNavigationTests()
    {
        KX_API.SetPlayerName("Tester");
        OpenMenu();
        Menu.OpenMenu(Menu.optionsMenu);
        Frame();
    }

    private void Select(string name)
    {
        var target = Menu.optionsMenu!.GetComponentsInChildren<Selectable>();
        // There is no early exit, so if several controls share a name the last one is selected.
        // The assertion after the loop stops a test whose starting control is missing.
        for (int i = 0; i < target.Length; i++)
            if (target[i].GameObject.Name == name) EventSystem.Current.SetSelectedGameObject(target[i].GameObject);
        Assert.Equal(name, Selected?.Name);
    }

    [Theory]
    [InlineData("Low")]
    [InlineData("Medium")]
    [InlineData("High")]
    [InlineData("Ultra")]
    public void DownFromEachQualityButtonWalksTheSlidersThenTheCameraSwitches(string start)
    {
        Select(start);
        string[] expected = { "Draw Distance", "Master Volume", "Music Volume" };
        foreach (var name in expected)
        {
            Tap(Key.DownArrow);
            Assert.Equal(name, Selected?.Name);
        }
        Tap(Key.DownArrow);
        // Either switch is accepted, as the exact one is not fixed; what counts is that Up leads
        // back to the last slider.
        Assert.Contains(Selected?.Name, new[] { "Camera Offset", "Camera Look Back" });
        Tap(Key.UpArrow);
        Assert.Equal("Music Volume", Selected?.Name);
    }

    [Fact]
    public void UpFromTheFirstSliderReturnsToTheQualityRow()
    {
        Select("Draw Distance");
        Tap(Key.UpArrow);
        Assert.Contains(Selected?.Name, new[] { "Low", "Medium", "High", "Ultra" });
    }

    // Sideways moves keep to the row: the quit button's neighbour is the reset button, a switch's a key binding.
    [Theory]
    [InlineData("Quit", "Reset Controls")]
    [InlineData("Camera Look Back", "Binding")]
    [InlineData("Shadows", "Binding")]
    public void RightKeepsToTheRow(string start, string expected)
    {
        Select(start);
        Tap(Key.RightArrow);
        Assert.Equal(expected, Selected?.Name);
    }
}
