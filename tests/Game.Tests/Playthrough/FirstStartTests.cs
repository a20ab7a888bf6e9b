/*
 * Opens the menu without storing a name first, and checks that typing replaces the suggested name
 * and that Enter stores the typed one and leads to the main menu.
 */
using Drift.Engine;
using Drift.Engine.Input;
using Drift.Engine.UI;
using Drift.Game.Tests.Support;

namespace Drift.Game.Tests.Playthrough;

/// <summary>A new player's first start, played with the keyboard only: one fixed step per frame.</summary>
public sealed class FirstStartTests : MenuKeyboardTestBase
{
    public FirstStartTests()
    {
        OpenMenu();
    }

    [Fact]
    public void TypingANameReplacesTheSuggestedOneAndEnterConfirmsIt()
    {
        var field = Menu.playerNameInputField!;
        Assert.Same(field.GameObject, EventSystem.Current.CurrentSelectedGameObject);
        Assert.True(field.IsFocused);
        // Typing replaces only selected text, so without this the stored name would still contain
        // the suggestion.
        Assert.True(field.IsAllSelected);

        Keys.TypeText("Tester");
        Frame();
        Tap(Key.Enter);

        Assert.Equal("Tester", KX_API.GetPlayerName());
        Assert.Same(Menu.mainMenu, Menu.CurrentPanel);
    }
}
