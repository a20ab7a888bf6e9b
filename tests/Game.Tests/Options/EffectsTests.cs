/*
 * Tests the small label, camera, sound and shader-count components by building bare objects in
 * each test, setting public fields and stepping the game loop by hand. No scene is loaded, so a
 * test works with the objects it creates itself. Results are read where the component leaves them:
 * a label's colour or position, a camera's field of view, a source's pitch and one-shots, or the
 * captured log.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Audio;
using Drift.Engine.Mathematics;
using Drift.Engine.Rendering;
using Drift.Engine.UI;
using Drift.Game.Tests.Support;

namespace Drift.Game.Tests.Options;

/// <summary>The small presentation components, headless with a fixed step.</summary>
public class EffectsTests : GameTestBase
{
    private const float Dt = 0.02f;

    /// <summary>
    /// The pair also tells number order from text order: as text "900" sorts after "1500", so a
    /// string comparison would reverse both rows.
    /// </summary>
    [Theory]
    [InlineData("1500", "900", true)]
    [InlineData("900", "1500", false)]
    public void ALabelTurnsRedOnlyWhenItsNumberFalls(string before, string after, bool red)
    {
        var go = new GameObject("Points");
        var label = go.AddComponent<Text>();
        label.Value = before;
        label.Color = Color.White;
        var effect = go.AddComponent<KX_AnimateTextOnChange>();
        effect.changeColorToRedOnLowerValue = true;
        effect.permanent = true;
        GameLoop.RunSeconds(1.1f, Dt); // the first second only learns the label's colour

        label.Value = after;
        GameLoop.Tick(Dt);
        Assert.Equal(red ? Color.Red : Color.White, label.Color);
    }

    [Fact]
    public void AShakeReturnsTheLabelToItsRestPosition()
    {
        var go = new GameObject("Coins");
        go.AddComponent<Text>().Value = "10";
        go.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        var effect = go.AddComponent<KX_AnimateTextOnChange>();
        effect.shake = true;
        // Passes the first second before the text changes, as in the colour test, so the shake
        // starts from a known rest position of (5, 0, 0).
        GameLoop.RunSeconds(1.1f, Dt);
        go.GetComponent<Text>()!.Value = "20";
        GameLoop.Tick(Dt);
        GameLoop.Tick(Dt);
        Assert.NotEqual(new Vector3(5f, 0f, 0f), go.Transform.LocalPosition);
        // The shake has to show after two ticks (0.04 s) and be over after 0.2 s more, with the
        // exact rest position restored.
        GameLoop.RunSeconds(0.2f, Dt);
        Assert.Equal(new Vector3(5f, 0f, 0f), go.Transform.LocalPosition);
    }

    [Fact]
    public void FieldOfViewIsCopiedOnlyToACameraBelow()
    {
        var animated = new GameObject("Animated Camera");
        animated.AddComponent<Camera>().FieldOfView = 35f;
        var below = new GameObject("Below");
        below.Transform.SetParent(animated.Transform, false);
        var inside = below.AddComponent<Camera>();
        var outside = new GameObject("Elsewhere").AddComponent<Camera>();
        var copier = animated.AddComponent<KX_SetFOVFromAnim>();

        copier.targetCamera = outside;
        GameLoop.Tick(Dt);
        // 60 is the value a new camera already has, since nothing here sets it; had the animated
        // 35 been copied, this would read 35.
        Assert.Equal(60f, outside.FieldOfView);
        copier.targetCamera = inside;
        GameLoop.Tick(Dt);
        Assert.Equal(35f, inside.FieldOfView);
    }

    [Fact]
    public void ASoundPlaysOnceWithAPitchInRangeTimesTheTimeScale()
    {
        var player = new GameObject("Click").AddComponent<KX_PlaySound>();
        player.PlayCurrentSound(); // no clips: nothing plays
        Assert.Empty(player.source!.OneShots);

        player.sounds = new[] { AudioClip.Create("Tick", new float[4410], 1, 44100) };
        // Half speed halves the pitch, so the range 0.45 to 0.55 below stands for an unscaled
        // pitch of 0.9 to 1.1.
        Time.TimeScale = 0.5f;
        player.PlayCurrentSound();
        Assert.Single(player.source.OneShots);
        Assert.InRange(player.source.Pitch, 0.45f, 0.55f);
    }

    [Fact]
    public void ShaderUsageCountsSetSlotsOfActiveRenderersInFirstMetOrder()
    {
        var a = new GameObject("A").AddComponent<MeshRenderer>();
        a.SharedMaterials = new Material?[] { new("Body") { Shader = "Car Paint" }, null, new("Glass") { Shader = "Standard" } };
        var b = new GameObject("B").AddComponent<MeshRenderer>();
        b.SharedMaterials = new Material?[] { new("Tyre") { Shader = "Standard" } };
        var hidden = new GameObject("Hidden").AddComponent<MeshRenderer>();
        hidden.SharedMaterial = new Material("Off") { Shader = "Unlit" };
        hidden.Enabled = false;

        // The null slot and the disabled renderer add nothing: "Standard" gets one from A and one
        // from B, "Unlit" is missing, and "Car Paint" comes first because A's first slot holds it.
        var counts = ShaderUsageChecker.Count(new Renderer[] { a, b, hidden });
        Assert.Equal(new[] { ("Car Paint", 1), ("Standard", 2) }, counts);

        new GameObject("Checker").AddComponent<ShaderUsageChecker>();
        GameLoop.Tick(Dt);
        Assert.Contains(LogLines.Lines, l => l.Message == "Shader: Standard, Usage Count: 2");
    }
}
