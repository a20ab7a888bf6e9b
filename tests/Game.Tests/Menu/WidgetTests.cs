/*
 * Tests the toast service and small widgets one at a time, each built in code on a bare object or
 * canvas. Time moves only through GameLoop.Tick and RunSeconds with a fixed step, so durations can
 * be checked closely on both sides of a limit. Tests that need keys replace the global
 * Input.Backend and put the null backend back in a finally block, so a failed assertion cannot
 * leave the fake keyboard to later tests.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Input;
using Drift.Engine.UI;
using Drift.Game.Tests.Support;

namespace Drift.Game.Tests.Menu;

/// <summary>The toast service and the small interface widgets, headless with a fixed step.</summary>
public class WidgetTests : GameTestBase
{
    private const float Dt = 0.02f;

    [Fact]
    public void ToastShowsThenClearsAfterTwoSecondsAndALaterServiceGivesWay()
    {
        var first = KX_UIInformer.Build();
        GameLoop.Tick(Dt);
        Assert.Same(first, KX_UIInformer.Instance);

        first.Info("4 CHARACTERS NEEDED AT LEAST");
        Assert.Equal("4 CHARACTERS NEEDED AT LEAST", first.infoText!.Value);
        Assert.True(first.infoText.GameObject.ActiveInHierarchy);
        // Checks both sides of the two-second limit: still shown after 1.9 seconds, gone after
        // 2.1.
        GameLoop.RunSeconds(1.9f, Dt);
        Assert.Equal("4 CHARACTERS NEEDED AT LEAST", first.infoText.Value);
        GameLoop.RunSeconds(0.2f, Dt);
        Assert.Equal("", first.infoText.Value);
        Assert.False(first.background!.ActiveSelf);

        var second = KX_UIInformer.Build();
        // The second service needs these ticks to start, find the first one in place and be
        // destroyed; the first stays the instance.
        GameLoop.Tick(Dt);
        GameLoop.Tick(Dt);
        Assert.False(second.IsAlive);
        Assert.Same(first, KX_UIInformer.Instance);
    }

    [Fact]
    public void SelectorWrapsBothWaysAndRaisesItsEvent()
    {
        var selector = new GameObject("Selector").AddComponent<KX_UI_HorizontalSelector>();
        selector.texts = new[] { "FREE RIDE", "TIME" };
        selector.value = 1;
        int raised = 0;
        selector.onUpdate.AddListener(s => { Assert.Same(selector, s); raised++; });

        // With two texts the valid indices are 0 and 1, so Next from 1 wraps to 0 and Prev from 0
        // wraps to 1. Each step raises the event once, with the selector itself as argument.
        selector.Next();
        Assert.Equal(0, selector.value);
        selector.Prev();
        Assert.Equal(1, selector.value);
        Assert.Equal(2, raised);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void SubmitPressesTheButtonOnlyWhileItIsInteractable(bool interactable, int expectedClicks)
    {
        var keys = new TestInputBackend();
        Input.Backend = keys;
        try
        {
            InputSystem.EnsureInstalled();
            var canvas = KX_UIFactory.Canvas("Canvas");
            int clicks = 0;
            var button = KX_UIFactory.Button(canvas.Transform, "Start", "START", new Vector2(0.5f), Vector2.Zero, new Vector2(200f, 80f), () => clicks++);
            button.GameObject.AddComponent<KX_UIKeyEnter>();
            button.Interactable = interactable;
            GameLoop.Tick(Dt);

            keys.TapKey(Key.Enter);
            // Two ticks let the tap be both pressed and released, so a click counted twice would
            // show up as well.
            GameLoop.Tick(Dt);
            GameLoop.Tick(Dt);
            Assert.Equal(expectedClicks, clicks);
        }
        finally
        {
            Input.Backend = NullInputBackend.Instance;
        }
    }

    /// <summary>
    /// The element is 100 wide, so centre 1050 spans 1000 to 1100 and is on screen, though beyond
    /// the height of 720. Centre 1400 starts at 1350, past 1280, and centre -150 ends at -100, left
    /// of the screen.
    /// </summary>
    [Theory]
    [InlineData(1050f, false)] // right of the screen's height but still on the 1280-pixel-wide screen
    [InlineData(1400f, true)]
    [InlineData(-150f, true)]
    [InlineData(200f, false)]
    public void TooltipSideComparesWithTheScreenWidth(float centreX, bool offScreen)
    {
        var canvasObject = KX_UIFactory.Canvas("Canvas");
        canvasObject.GetComponent<Canvas>()!.ReferenceResolution = new Vector2(1280f, 720f);
        var element = KX_UIFactory.Panel(canvasObject.Transform, "Element", Vector2.Zero, new Vector2(centreX, 360f), new Vector2(100f, 50f), KX_UIFactory.PanelColor);
        GameLoop.Tick(Dt);
        Assert.Equal(offScreen, KX_UIShowInfoOnMouseEnter.IsOffScreen(element.GetComponent<RectTransform>(), Drift.Engine.Rendering.Screen.Width));
    }

    [Fact]
    public void FadeStartsClearEachTimeThePanelIsShownAndEndsOpaque()
    {
        var panel = new GameObject("Panel");
        // Hidden before the components are added, so the fade first runs when the panel is shown
        // below.
        panel.SetActive(false);
        var group = panel.AddComponent<CanvasGroup>();
        panel.AddComponent<KX_UIFade>();
        panel.SetActive(true);
        Assert.InRange(group.Alpha, 0f, 0.2f);
        GameLoop.RunSeconds(0.5f, Dt);
        // After half a second the panel is nearly opaque but not finished; after 1.1 seconds the
        // alpha must be exactly 1.
        Assert.InRange(group.Alpha, 0.8f, 0.999f);
        GameLoop.RunSeconds(0.6f, Dt);
        Assert.Equal(1f, group.Alpha);

        // The alpha is 1 at this point, so a low value after showing the panel again proves that
        // the fade restarts from clear.
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.InRange(group.Alpha, 0f, 0.2f);
        GameLoop.Tick(Dt);
        panel.SetActive(false); // cut short: the alpha stays where it was
        float left = group.Alpha;
        // Longer than a whole fade, to show that a hidden panel does not go on fading.
        GameLoop.RunSeconds(1.2f, Dt);
        Assert.Equal(left, group.Alpha);
    }

    /// <summary>
    /// One decimal is shown even for whole numbers, and the rest is rounded, not cut: 123.46
    /// becomes 123.5.
    /// </summary>
    [Theory]
    [InlineData(0.2f, "0.2")]
    [InlineData(7f, "7.0")]
    [InlineData(123.46f, "123.5")]
    public void SliderTextShowsOneDecimal(float value, string shown)
    {
        var canvas = KX_UIFactory.Canvas("Canvas");
        var slider = KX_UIFactory.Bar(canvas.Transform, "Slider", new Vector2(0.5f), Vector2.Zero, new Vector2(300f, 30f));
        // Raised before the value is set, so that 123.46 lies within the slider's range.
        slider.MaxValue = 200f;
        var label = KX_UIFactory.Label(slider.Transform, "Value", "", new Vector2(0.5f), Vector2.Zero, new Vector2(100f, 30f));
        // The reader is given no reference to the label, so the label has to be a child of the
        // slider for it to be found.
        slider.GameObject.AddComponent<KX_UISliderTextReader>();
        slider.Value = value;
        GameLoop.Tick(Dt);
        Assert.Equal(shown, label.Value);
    }

    [Fact]
    public void ArrowsLeftAndRightAdjustASelectedSliderAndUpAndDownLeaveIt()
    {
        var keys = new TestInputBackend();
        Input.Backend = keys;
        try
        {
            InputSystem.EnsureInstalled();
            var canvas = KX_UIFactory.Canvas("Canvas");
            // The slider sits 200 units above the button, which makes the button the neighbour for
            // the Down arrow.
            var slider = KX_UIFactory.Bar(canvas.Transform, "Volume", new Vector2(0.5f), new Vector2(0f, 100f), new Vector2(400f, 40f));
            slider.Interactable = true;
            var button = KX_UIFactory.Button(canvas.Transform, "Apply", "APPLY", new Vector2(0.5f), new Vector2(0f, -100f), new Vector2(300f, 80f), () => { });
            GameLoop.Tick(Dt);
            slider.Select();
            slider.Value = 0.5f;

            // The second tick takes in the release, so two taps of the same key in a row count as
            // two presses.
            void Tap(Key key)
            {
                keys.TapKey(key);
                GameLoop.Tick(Dt);
                GameLoop.Tick(Dt);
            }
            Tap(Key.RightArrow);
            // One press moves the value by 0.1: 0.5 goes to 0.6, and two presses to the left bring
            // it to 0.4.
            Assert.Equal(0.6f, slider.Value, 4);
            Tap(Key.LeftArrow);
            Tap(Key.LeftArrow);
            Assert.Equal(0.4f, slider.Value, 4);
            Tap(Key.DownArrow);
            Assert.Same(button.GameObject, EventSystem.Current.CurrentSelectedGameObject);
        }
        finally
        {
            Input.Backend = NullInputBackend.Instance;
        }
    }
}
