using Drift.Engine;
using Drift.Engine.Input;
using Drift.Engine.Mathematics;

namespace Drift.Vehicle;

/// <summary>
/// Keys that step through a car's looks for checking them on the Test Track: 1 paint, 2 spoiler, 3 wheels, 4 decals,
/// 5 neon, 6 plate text. Changes are previews (not saved). In other scenes it switches itself off. With the
/// environment variable <see cref="DemoLookVariable"/> set to "1" the car shows <see cref="ApplyDemoLook"/> once
/// its stored look is applied.
/// </summary>
public class MVK_LookCycler : Behaviour
{
    /// <summary>Name of the environment variable that asks for the demo look.</summary>
    public const string DemoLookVariable = "DRIFT_DEMO_LOOK";

    /// <summary>Scene in which the keys work.</summary>
    public const string SceneName = "Test Track";

    /// <summary>Seconds of game time after the start before the demo look goes on (after the stored look: 0.1).</summary>
    public const float DemoLookDelay = 0.1f;

    /// <summary>Body paints stepped through by key 1.</summary>
    public static readonly Color[] Paints =
    {
        new(0.9f, 0.35f, 0.1f, 1f), new(0.1f, 0.75f, 0.3f, 1f), new(0.15f, 0.3f, 0.85f, 1f), new(0.8f, 0.1f, 0.55f, 1f),
        new(0.95f, 0.95f, 0.95f, 1f), new(0.08f, 0.08f, 0.09f, 1f), new(0.9f, 0.8f, 0.1f, 1f), new(0.5f, 0.1f, 0.8f, 1f),
    };

    /// <summary>Plate texts stepped through by key 6.</summary>
    public static readonly string[] Plates = { "ZRN", "DRIFT 1", "KX 2026", "SIDEWAY" };

    private int paint, spoiler = -1, wheel, decal, neon, plate;

    private MVK_Customizer? Customizer => GetComponentInChildren<MVK_Customizer>(true);

    protected override void Start()
    {
        if (SceneManager.ActiveScene.Name != SceneName)
        {
            Enabled = false;
            return;
        }
        if (Environment.GetEnvironmentVariable(DemoLookVariable) == "1") StartRoutine(DemoLook());
    }

    private System.Collections.IEnumerator DemoLook()
    {
        yield return new WaitSeconds(DemoLookDelay);
        ApplyDemoLook();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Digit1)) Step(ref paint, Paints.Length, 0);
        else if (Input.GetKeyDown(Key.Digit2)) Step(ref spoiler, Customizer?.SpoilerManager?.spoilers.Length ?? 0, -1);
        else if (Input.GetKeyDown(Key.Digit3)) Step(ref wheel, MVK_ChangableWheels.Instance.wheels.Length, 0);
        else if (Input.GetKeyDown(Key.Digit4)) Step(ref decal, Customizer?.DecalManager?.decals.Length ?? 0, -1);
        else if (Input.GetKeyDown(Key.Digit5)) Step(ref neon, Customizer?.NeonManager?.neons.Length ?? 0, -1);
        else if (Input.GetKeyDown(Key.Digit6)) Step(ref plate, Plates.Length, 0);
        else return;
        Show();
    }

    /// <summary>A look with every part away from the factory one: green paint, GT wing, gold wheels, stripes, pink neon.</summary>
    public void ApplyDemoLook()
    {
        paint = 1;
        spoiler = 2;
        wheel = 2;
        decal = 1;
        neon = 1;
        plate = 1;
        Show();
    }

    private static void Step(ref int value, int count, int first)
    {
        if (count <= 0) return;
        value = value + 1 >= count ? first : value + 1;
    }

    private void Show()
    {
        var c = Customizer;
        if (c is null) return;
        c.PaintManager?.PaintWithoutSave(Paints[paint]);
        c.SpoilerManager?.UpgradeWithoutSave(spoiler);
        c.WheelManager?.UpdateWheelWithoutSave(wheel);
        if (c.DecalManager is { } decals)
            for (int l = 0; l < 4; l++)
                decals.UpgradeWithoutSave(l, decal >= 0 && decal < decals.decals.Length ? decals.decals[decal] : decals.decal_Null);
        if (c.NeonManager is { } neons)
        {
            if (neon >= 0 && neon < neons.neons.Length) neons.UpgradeWithoutSave(neons.neons[neon]);
            else neons.DisableAll();
        }
        c.LicensePlateManager?.SetPlateTextWithoutSave(Plates[plate]);
    }
}
