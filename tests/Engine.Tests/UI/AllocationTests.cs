/*
 * Measures the memory allocated by 100 frames of a scene with buttons, a text list, input actions,
 * looping audio and a running tween, and requires it to be zero. Frame scripts the mouse, runs the
 * rig and rebuilds the draw list; an identical pass runs first as a warm-up.
 */
using System.Numerics;
using Drift.Engine.Audio;
using Drift.Engine.Input;
using Drift.Engine.Input.Actions;
using Drift.Engine.Tests.Input;
using Drift.Engine.Tweens;
using Drift.Engine.UI;
using static Drift.Engine.Tests.UI.UiFixture;

namespace Drift.Engine.Tests.UI;

[Collection(RunsAlone.Name)]
public class AllocationTests
{
    /// <summary>Input, actions, pointer routing over controls, layout, audio and tweens: steady frames allocate nothing.</summary>
    [Fact]
    public void SteadyFramesDoNotAllocate()
    {
        var rig = new TestRig();
        var canvas = Canvas();
        for (var i = 0; i < 4; i++)
        {
            var b = Box(canvas, "b" + i, new(100 + 200 * i, 100), new(250 + 200 * i, 200));
            b.AddComponent<Image>();
            b.AddComponent<Button>();
        }
        var list = Box(canvas, "list", new(0, 400), new(300, 800));
        list.AddComponent<VerticalLayoutGroup>();
        for (var i = 0; i < 5; i++) Box(list.GetComponent<RectTransform>()!, "row" + i, new(0, 0), new(10, 30)).AddComponent<Text>().Value = "row";
        var actions = DrivingActions.Create();
        actions.Enable();
        var source = new GameObject("engine").AddComponent<AudioSource>();
        source.Clip = Synth.EngineClip();
        source.Loop = true;
        source.Play();
        new GameObject("ears").AddComponent<AudioListener>();
        var mover = new GameObject("mover").Transform;
        // The long duration keeps the tween moving through both passes; a short one would end in
        // the warm-up and go unmeasured.
        Tween.Move(mover, new Vector3(100, 0, 0), 1000);
        var drawList = new UIDrawList();
        rig.Backend.SetKey(Key.W, true);

        void Frame(int i)
        {
            // X jumps in steps of 37 between 50 and 949 at a height of 150, so the pointer lands
            // both on the four buttons and in the gaps between them.
            rig.Backend.SetMousePosition(new Vector2(50 + (i * 37) % 900, 150));
            // Held for three frames out of ten, so presses, drags and releases all occur.
            rig.Backend.SetMouseButton(MouseButton.Left, i % 10 < 3);
            rig.Frames();
            drawList.Build();
        }

        // The first pass meets every event once (first-use caches fill); the second must be free.
        for (var i = 0; i < 100; i++) Frame(i);
        var allocated = Drift.Tests.SteadyAllocation.Bytes(() =>
        {
            for (var i = 0; i < 100; i++) Frame(i);
        });
        Assert.True(allocated == 0, $"{allocated} bytes allocated in 100 frames");
    }
}
