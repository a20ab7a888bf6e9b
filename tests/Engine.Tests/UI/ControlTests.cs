/*
 * Drives toggles, input fields, sliders, dropdowns and animations, mostly the way a player would.
 * Pointer, key and text input is scripted on rig.Backend and takes effect when rig.Frames runs, so
 * a click is written as press, frame, release, frame. Listeners collect the raised events in
 * lists, which lets a test check their order and number as well as the final state. The animation
 * tests step GameLoop by 0.1 s instead, so that clip times can be worked out.
 */
using System.Numerics;
using Drift.Engine.Input;
using Drift.Engine.Tests.Input;
using Drift.Engine.UI;
using static Drift.Engine.Tests.UI.UiFixture;

namespace Drift.Engine.Tests.UI;

public class ControlTests
{
    private readonly TestRig rig = new();
    private readonly Canvas canvas = Canvas();

    [Fact]
    public void ToggleGroupKeepsExactlyOneOn()
    {
        var group = new GameObject("group").AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        var events = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            toggles[i] = new GameObject("t" + i).AddComponent<Toggle>();
            // A for loop has one variable shared by all closures, so without this copy every
            // listener would report index 3.
            var index = i;
            toggles[i].OnValueChanged.AddListener(on => events.Add($"{index}:{on}"));
        }
        toggles[0].IsOn = true;
        foreach (var t in toggles) t.Group = group;
        // Forgets the events of the set-up, so that only the switch below is compared.
        events.Clear();

        toggles[2].IsOn = true;
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        // The order matters: the toggle that loses its place reports before the new one does.
        Assert.Equal(new[] { "0:False", "2:True" }, events);

        toggles[2].IsOn = false; // the last one on stays on
        Assert.True(toggles[2].IsOn);

        events.Clear();
        // Silences both the toggle being set and the one it switches off, while the group still
        // keeps a single one on.
        toggles[1].SetIsOnWithoutNotify(true);
        Assert.Empty(events);
        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.IsOn));

        group.AllowSwitchOff = true;
        // The same kind of assignment was refused above; AllowSwitchOff now lets the group end
        // with none on.
        toggles[1].IsOn = false;
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void ClickingAToggleFlipsIt()
    {
        var go = Box(canvas, "toggle", new(0, 0), new(100, 100));
        go.AddComponent<Image>();
        var toggle = go.AddComponent<Toggle>();
        rig.Backend.SetPointer(1, new(50, 50), true);
        rig.Frames();
        rig.Backend.SetPointer(1, new(50, 50), false);
        rig.Frames();
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void InputFieldEditsAtTheCaretAndSubmits()
    {
        var go = Box(canvas, "name", new(100, 100), new(500, 150));
        go.AddComponent<Image>();
        var field = go.AddComponent<InputField>();
        // The edits below reach this limit exactly: Backspace cuts "Drifter" to six letters, and
        // "Mr" typed after Home makes eight.
        field.CharacterLimit = 8;
        var label = Box(go.GetComponent<RectTransform>()!, "text", new(100, 100), new(500, 150)).AddComponent<Text>();
        field.TextComponent = label;
        var changes = new List<string>();
        var submitted = new List<string>();
        var ended = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnSubmit.AddListener(submitted.Add);
        field.OnEndEdit.AddListener(ended.Add);

        rig.Backend.SetPointer(1, new(200, 120), true);
        rig.Frames();
        rig.Backend.SetPointer(1, new(200, 120), false);
        rig.Frames();
        Assert.True(field.IsFocused);

        rig.Backend.TypeText("Drifter");
        rig.Frames();
        rig.Backend.TapKey(Key.Backspace);
        rig.Frames();
        rig.Backend.TapKey(Key.Home);
        rig.Frames();
        rig.Backend.TypeText("Mr\b\n"); // control characters are not text
        rig.Frames();
        Assert.Equal("MrDrifte", field.Text);
        rig.Backend.TypeText("xyz"); // over the limit of 8
        rig.Frames();
        Assert.Equal("MrDrifte", field.Text);
        Assert.Equal("MrDrifte", label.Value);
        // The caret stays behind "Mr"; the refused letters must not move it.
        Assert.Equal(2, field.CaretPosition);
        // One event for each frame that changed the text, not one per letter. Moving the caret and
        // typing over the limit add none.
        Assert.Equal(new[] { "Drifter", "Drifte", "MrDrifte" }, changes);

        rig.Backend.TapKey(Key.Enter);
        rig.Frames();
        Assert.Equal(new[] { "MrDrifte" }, submitted);
        Assert.Equal(new[] { "MrDrifte" }, ended);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void EscapeRestoresAndClickingElsewhereEndsEditing()
    {
        var field = Box(canvas, "f", new(0, 0), new(200, 50)).AddComponent<InputField>();
        field.Text = "keep";
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        field.ActivateInputField();
        field.InsertText("!!");
        // Activation puts the caret at the end, so the inserted text is appended.
        Assert.Equal("keep!!", field.Text);
        rig.Backend.TapKey(Key.Escape);
        rig.Frames();
        Assert.Equal("keep", field.Text);

        field.ActivateInputField();
        // The press alone, outside the field's 200 by 50 box, ends the editing; no release is
        // needed.
        rig.Backend.SetPointer(1, new(900, 900), true);
        rig.Frames();
        Assert.False(field.IsFocused);
        // Both endings report the text: Escape after restoring it, the outside press with it
        // unchanged.
        Assert.Equal(new[] { "keep", "keep" }, ended);

        field.ContentType = InputContentType.IntegerNumber;
        field.Text = "";
        field.ActivateInputField();
        field.InsertText("-1a2-");
        // Characters are filtered one at a time: a minus is accepted only at the start, and the
        // letter is dropped.
        Assert.Equal("-12", field.Text);
    }

    [Theory]
    [InlineData(false, true, "Ann")]   // Ctrl+A then typing replaces the text
    [InlineData(true, false, "Ann")]   // a field that selects on focus is replaced by the first letters typed
    [InlineData(false, false, "Player 42Ann")]
    public void SelectedTextIsReplacedByTyping(bool selectOnFocus, bool pressCtrlA, string expected)
    {
        var field = Box(canvas, "f", new(0, 0), new(200, 50)).AddComponent<InputField>();
        field.Text = "Player 42";
        field.SelectAllOnFocus = selectOnFocus;
        field.ActivateInputField();
        if (pressCtrlA)
        {
            rig.Backend.SetKey(Key.LeftCtrl, true);
            rig.Backend.TapKey(Key.A);
            rig.Frames();
            // Ctrl is released in a frame of its own, so it is no longer held when the letters are
            // typed.
            rig.Backend.SetKey(Key.LeftCtrl, false);
            rig.Frames();
            Assert.Equal("Player 42", field.Text); // Ctrl+A is not typed text
        }
        Assert.Equal(selectOnFocus || pressCtrlA, field.IsAllSelected);
        rig.Backend.TypeText("Ann");
        rig.Frames();
        // With nothing selected the caret stands at the end, so the typed letters are appended to
        // "Player 42".
        Assert.Equal(expected, field.Text);
        Assert.False(field.IsAllSelected);
    }

    [Fact]
    public void BackspaceClearsASelectionAndArrowsDropIt()
    {
        var field = Box(canvas, "f", new(0, 0), new(200, 50)).AddComponent<InputField>();
        field.Text = "abc";
        field.ActivateInputField();
        field.SelectAll();
        rig.Backend.TapKey(Key.LeftArrow);
        rig.Frames();
        Assert.False(field.IsAllSelected);
        field.InsertText("x");
        // The arrow drops the selection and also moves the caret from 3 to 2, so the insertion
        // lands before "c".
        Assert.Equal("abxc", field.Text);

        field.SelectAll();
        rig.Frames();
        rig.Backend.TapKey(Key.Backspace);
        rig.Frames();
        Assert.Equal("", field.Text);
        // Checks that the caret went back to 0 with the cleared text; its old position would lie
        // outside the empty string.
        field.InsertText("z");
        Assert.Equal("z", field.Text);
    }

    [Fact]
    public void SliderClampsRoundsAndFollowsThePointer()
    {
        var go = Box(canvas, "slider", new(100, 100), new(300, 120));
        go.AddComponent<Image>();
        var slider = go.AddComponent<Slider>();
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        slider.Value = 3.6f;
        slider.Value = 42;
        // 3.6 is rounded to 4 and 42 is clamped to 10; listeners receive the stored value, not the
        // assigned one.
        Assert.Equal(new[] { 4f, 10f }, seen);

        rig.Backend.SetPointer(1, new(150, 110), true);
        rig.Frames();
        Assert.Equal(2f, slider.Value); // a quarter of the way: 2.5 rounds to even
    }

    [Fact]
    public void DropdownPicksARowOfItsOpenList()
    {
        var go = Box(canvas, "dd", new(100, 500), new(400, 540));
        go.AddComponent<Image>();
        var dropdown = go.AddComponent<Dropdown>();
        var caption = Box(go.GetComponent<RectTransform>()!, "caption", new(100, 500), new(400, 540)).AddComponent<Text>();
        dropdown.CaptionText = caption;
        dropdown.AddOptions(new[] { "Low", "Medium", "High" });
        var picked = new List<int>();
        dropdown.OnValueChanged.AddListener(picked.Add);

        rig.Backend.SetPointer(1, new(200, 520), true);
        rig.Frames();
        rig.Backend.SetPointer(1, new(200, 520), false);
        rig.Frames();
        Assert.True(dropdown.IsExpanded);

        // Asked for while the list is open; index 2 is the third row, "High".
        var row = dropdown.GetOptionScreenRect(2);
        rig.Backend.SetPointer(1, row.Center, true);
        rig.Frames();
        rig.Backend.SetPointer(1, row.Center, false);
        rig.Frames();
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(new[] { 2 }, picked);
        Assert.Equal("High", caption.Value);
    }

    [Fact]
    public void AnimatorFollowsTriggersAndRestartsTheCurrentState()
    {
        var go = new GameObject("toast");
        go.AddComponent<CanvasGroup>();
        var controller = new AnimatorController();
        var idle = controller.AddState("Idle");
        // Alpha runs from 0 to 1 over one second, so its value equals the seconds spent in this
        // state.
        var show = controller.AddState("Show", new AnimationClip("show").AddTrack("", AnimatedProperty.CanvasGroupAlpha, (0, 0), (1, 1)));
        controller.AddParameter("Info", AnimatorParameterType.Trigger);
        controller.AddTransition(null, show, new AnimatorCondition("Info", AnimatorConditionMode.If));
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        // The first state added is current as soon as the controller is assigned, before any
        // frame.
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.SetTrigger("Info");
        GameLoop.RunFrames(6, 0.1f);
        Assert.Equal("Show", animator.CurrentStateName);
        // Six frames ran but alpha shows 0.5 s: the first is spent on entering the state, and the
        // other five advance it.
        Assert.Equal(0.5f, go.GetComponent<CanvasGroup>()!.Alpha, 3);
        animator.Play(0, -1, 0);
        // No frame runs in between, so Play itself must restart the state and apply its first key.
        Assert.Equal(0f, go.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Same(idle, controller.DefaultState);
    }

    [Fact]
    public void LegacyAnimationPlaysNamedClipsToTheirEnd()
    {
        var go = new GameObject("bounce");
        var anim = go.AddComponent<LegacyAnimation>();
        // The last key makes this clip 0.5 s long: it still plays after three frames, at 0.3 s,
        // and has ended after six.
        anim.AddClip(new AnimationClip("pop").AddTrack("", AnimatedProperty.LocalScale, (0, 1), (0.5f, 2)));
        Assert.True(anim.Play("pop"));
        // An unknown name only returns false; the clip already playing goes on, as the check after
        // three frames shows.
        Assert.False(anim.Play("missing"));
        GameLoop.RunFrames(3, 0.1f);
        Assert.True(anim.IsPlayingClip("pop"));
        GameLoop.RunFrames(3, 0.1f);
        Assert.False(anim.IsPlaying);
        // The scale stays at the last key after the clip ends and does not return to 1.
        Assert.Equal(new Vector3(2), go.Transform.LocalScale);
    }
}
