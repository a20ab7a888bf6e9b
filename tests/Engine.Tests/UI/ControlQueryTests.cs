/*
 * Checks smaller queries and setters of animators, legacy animations, dropdowns, input fields,
 * rects and toggle groups. Each test builds its control in code and reads the state back. Only the
 * animator test runs frames, because its transitions are evaluated there; the other results must
 * be visible as soon as the call returns.
 */
using System.Numerics;
using Drift.Engine.Tests.Input;
using Drift.Engine.UI;
using static Drift.Engine.Tests.UI.UiFixture;

namespace Drift.Engine.Tests.UI;

public class ControlQueryTests
{
    private readonly TestRig rig = new();
    private readonly Canvas canvas = Canvas();

    [Fact]
    public void AnIntegerParameterDrivesATransitionAndAResetTriggerDoesNot()
    {
        var controller = new AnimatorController();
        controller.AddState("Idle");
        var two = controller.AddState("Two");
        var shown = controller.AddState("Shown");
        controller.AddParameter("Level", AnimatorParameterType.Int);
        controller.AddParameter("Show", AnimatorParameterType.Trigger);
        // No source state is given, and the transition still has to fire from Idle.
        controller.AddTransition(null, two, new AnimatorCondition("Level", AnimatorConditionMode.Equals, 2));
        controller.AddTransition(null, shown, new AnimatorCondition("Show", AnimatorConditionMode.If));
        var animator = new GameObject("a").AddComponent<Animator>();
        animator.Controller = controller;

        animator.SetTrigger("Show");
        animator.ResetTrigger("Show");
        // The trigger was set and reset before any frame could use it, so this frame must leave
        // the animator in Idle, its starting state.
        rig.Frames();
        Assert.True(animator.IsInState("Idle"));

        animator.SetInteger("Level", 2);
        Assert.Equal(2, animator.GetInteger("Level"));
        rig.Frames();
        Assert.True(animator.IsInState("Two"));
        Assert.False(animator.IsInState("Idle"));
    }

    [Fact]
    public void LegacyClipsAreFoundByTheNameTheyWereAddedUnder()
    {
        var anim = new GameObject("bounce").AddComponent<LegacyAnimation>();
        var pop = new AnimationClip("pop");
        // The clip's own name differs from the name it is added under, which shows that lookup
        // goes by the latter alone.
        anim.AddClip(pop, "Pop Big");
        Assert.Same(pop, anim.GetClip("Pop Big"));
        Assert.Null(anim.GetClip("pop"));
    }

    [Fact]
    public void ClearingADropdownEmptiesItAndBlanksTheCaption()
    {
        var go = Box(canvas, "dd", new(100, 500), new(400, 540));
        var dropdown = go.AddComponent<Dropdown>();
        var caption = Box(go.GetComponent<RectTransform>()!, "caption", new(100, 500), new(400, 540)).AddComponent<Text>();
        dropdown.CaptionText = caption;
        dropdown.AddOptions(new[] { "Low", "High" });
        dropdown.Value = 1;
        Assert.Equal("High", caption.Value);

        dropdown.ClearOptions();
        Assert.Empty(dropdown.Options);
        // The selection falls back from 1 to 0 although no option is left, so a Value of 0 does
        // not prove that an option exists.
        Assert.Equal(0, dropdown.Value);
        Assert.Equal("", caption.Value);
    }

    [Fact]
    public void TextSetWithoutNotifyChangesTheFieldSilentlyAndKeepsTheLimit()
    {
        var field = Box(canvas, "name", new(100, 100), new(500, 150)).AddComponent<InputField>();
        field.CharacterLimit = 4;
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.SetTextWithoutNotify("Drifter");
        // The limit also holds on the silent path: the seven letters are cut to the first four.
        Assert.Equal("Drif", field.Text);
        Assert.Empty(changes);
    }

    [Fact]
    public void SizeWithCurrentAnchorsSetsTheOnScreenSizeOfAStretchedRect()
    {
        var panel = Box(canvas, "panel", new(0, 0), new(1000, 500)).GetComponent<RectTransform>()!;
        var bar = new GameObject("bar");
        bar.Transform.SetParent(panel.Transform, false);
        var rt = bar.AddComponent<RectTransform>();
        // The anchors span half the panel's width and all of its height, 500 by 500. The sizes set
        // below must replace that stretched size, not add to it.
        rt.AnchorMin = new Vector2(0.25f, 0f);
        rt.AnchorMax = new Vector2(0.75f, 1f);
        rt.SetSizeWithCurrentAnchors(horizontal: true, 300f);
        rt.SetSizeWithCurrentAnchors(horizontal: false, 100f);
        Assert.Equal(300f, rt.Rect.Width, 3);
        Assert.Equal(100f, rt.Rect.Height, 3);
    }

    [Fact]
    public void AGroupReportsItsActiveToggleAndCanTurnAllOff()
    {
        var group = new GameObject("group").AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        for (var i = 0; i < 3; i++) toggles[i] = new GameObject("t" + i).AddComponent<Toggle>();
        // Switched on before it joins, so the group has to take over a toggle that is already on.
        toggles[1].IsOn = true;
        foreach (var t in toggles) t.Group = group;
        Assert.Same(toggles[1], group.GetFirstActiveToggle());
        Assert.Equal(new[] { toggles[1] }, group.ActiveToggles());

        var offEvents = 0;
        // Counts only switch-offs; the total of 1 shows that the two toggles already off raise no
        // event.
        toggles[1].OnValueChanged.AddListener(on => { if (!on) offEvents++; });
        group.SetAllTogglesOff();
        Assert.Null(group.GetFirstActiveToggle());
        Assert.Equal(1, offEvents);
        Assert.False(group.AllowSwitchOff); // restored after the forced switch-off
    }
}
