/*
 * Builds a small scene from code that exercises lights, meshes, effects, interface and sound in
 * one view. Registering stores the builder under a name, and the scene manager runs it when that
 * scene is loaded. Camera, lights and solids come first; the car, the effects and the interface
 * follow, and the effects look up the spinning box by name, so it must already exist. Solids share
 * meshes where shapes repeat but each gets its own material, so recolouring one leaves the others
 * alone.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Audio;
using Drift.Engine.Rendering;
using Drift.Engine.UI;

namespace Drift.App;

/// <summary>
/// The lit test scene: ground, boxes and shapes, a car, a sun, a point light with a flare, smoke, a line, a decal, glass,
/// a spinning box with a trail, and an interface with a label and a button that plays a sound.
/// </summary>
internal static class TestScene
{
    public const string Name = "Test Scene";

    /// <summary>
    /// Registration order sets the build index, so the start-up code calls this after the game's
    /// own scenes to leave index 0 to the main menu.
    /// </summary>
    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<CameraRenderData>();
        camera.FarClipPlane = 300f;
        // The camera stands behind the origin and looks towards +Z, which puts +X on the right of
        // the picture; the box colours below rely on that.
        cameraObject.Transform.Position = new Vector3(0f, 3.6f, -9f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0.8f, 3f));
        cameraObject.AddComponent<PostProcessVolume>();

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.95f, 0.85f);
        sun.Intensity = 1.1f;
        // The arguments are yaw, pitch and roll in radians. A positive pitch tips +Z downwards: at
        // 50 degrees its height becomes -sin 50, about -0.77, so the sun shines down at a slant.
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(Radians(-35f), Radians(50f), 0f);

        var lamp = new GameObject("Lamp").AddComponent<Light>();
        lamp.Type = LightType.Point;
        lamp.Color = new Color(1f, 0.55f, 0.2f);
        lamp.Intensity = 3f;
        lamp.Range = 9f;
        lamp.Transform.Position = new Vector3(-3.5f, 1.5f, 1.5f);
        lamp.GameObject.AddComponent<LensFlare>().Color = new Color(1f, 0.6f, 0.3f);

        // The ground is a flat sheet at height 0 with nothing under it to shade, so it is left out
        // of the shadow casters.
        var ground = Solid("Ground", MeshBuilder.Plane(120f, 120f, 12, 12), new Color(0.34f, 0.36f, 0.33f), Vector3.Zero);
        ground.GetComponent<MeshRenderer>()!.ShadowCasting = false;

        // One unit cube serves all the boxes. A centre at y = 0.5 rests it on the ground, and size
        // differences come from the object's scale, not from another mesh.
        var box = MeshBuilder.Box(Vector3.One);
        // Red on the right (+X), green on the left, blue ahead: a mirrored picture shows at once.
        Solid("Right Box", box, new Color(0.85f, 0.15f, 0.12f), new Vector3(4f, 0.5f, 2f));
        Solid("Left Box", box, new Color(0.15f, 0.7f, 0.2f), new Vector3(-4f, 0.5f, 2f));
        Solid("Far Box", box, new Color(0.15f, 0.3f, 0.85f), new Vector3(0f, 0.5f, 9f)).Transform.LocalScale = new Vector3(2f, 1f, 1f);

        var spinner = Solid("Spinning Box", box, new Color(0.95f, 0.8f, 0.2f), new Vector3(-1.5f, 1.2f, 4f));
        spinner.AddComponent<Spinner>();
        // The emission set here stays on this box because Solid made a material for it alone.
        var glow = spinner.GetComponent<MeshRenderer>()!.Material!;
        glow.EnableKeyword(Material.EmissionKeyword);
        glow.SetColor(Material.EmissionColorProperty, new Color(0.25f, 0.18f, 0.02f));

        Solid("Ramp", MeshBuilder.Ramp(3f, 5f, 1.2f), new Color(0.6f, 0.6f, 0.62f), new Vector3(6.5f, 0f, 7f));
        // Cylinder and cone are raised by half their height, 2 / 2 = 1 and 0.9 / 2 = 0.45, while
        // the ramp above is placed at ground level.
        Solid("Cylinder", MeshBuilder.Cylinder(0.5f, 2f), new Color(0.9f, 0.9f, 0.92f), new Vector3(-6f, 1f, 6f));
        Solid("Cone", MeshBuilder.Cone(0.4f, 0.9f), new Color(1f, 0.45f, 0.05f), new Vector3(2.2f, 0.45f, -1f));

        BuildCar(new Vector3(1.5f, 0f, 3.5f));
        BuildEffects();
        BuildInterface(cameraObject);
    }

    /// <summary>A painted lane line, a decal patch, a glass panel, a trail behind the spinning box and a smoke column.</summary>
    private static void BuildEffects()
    {
        var box = MeshBuilder.Box(Vector3.One);
        // The name must match the one given in Build; if the box is renamed there, the lookup
        // finds nothing and parenting the orbiter throws.
        var spinner = GameObject.Find("Spinning Box")!;

        // A painted lane line, a decal patch, a glass panel and a trail behind the spinning box.
        var lane = new GameObject("Lane Line").AddComponent<LineRenderer>();
        // The points lie 0.02 above the ground so that the line does not flicker against the
        // surface at the same depth.
        lane.SetPositions(new[] { new Vector3(-8f, 0.02f, -2f), new Vector3(-2f, 0.02f, -0.5f), new Vector3(3f, 0.02f, -3f), new Vector3(9f, 0.02f, -2.5f) });
        lane.StartWidth = lane.EndWidth = 0.15f;
        lane.StartColor = lane.EndColor = new Color(1f, 0.95f, 0.6f, 0.9f);

        var decal = new GameObject("Oil Stain").AddComponent<DecalProjector>();
        decal.Material = new Material("Oil") { Color = new Color(0.05f, 0.05f, 0.06f, 0.55f), IsTransparent = true };
        decal.Size = new Vector3(1.6f, 1.2f, 0.5f);
        decal.Pivot = Vector3.Zero;
        decal.Transform.Position = new Vector3(-1.5f, 0.015f, 0.5f);
        // The 90 degree pitch turns the projector's +Z straight down onto the ground. The yaw of
        // 0.4 is already in radians, about 23 degrees.
        decal.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, Radians(90f), 0f);

        var glass = Solid("Glass", box, new Color(0.6f, 0.85f, 1f, 0.35f), new Vector3(4.5f, 1f, 5.5f));
        glass.GetComponent<MeshRenderer>()!.SharedMaterial!.IsTransparent = true;
        // Scaling the unit cube gives a thin upright pane; 2 high around y = 1, it spans 0 to 2
        // and stands on the ground.
        glass.Transform.LocalScale = new Vector3(0.1f, 2f, 2f);

        var orbit = new GameObject("Orbiter");
        orbit.Transform.SetParent(spinner.Transform, false);
        // The offset makes the parent's spin carry this object round a circle of radius 1.2; at
        // the centre it would not move and would leave no trail. At 45 degrees per second, a 0.6 s
        // lifetime covers 27 degrees, an arc of about 0.57.
        orbit.Transform.LocalPosition = new Vector3(1.2f, 0f, 0f);
        var trail = orbit.AddComponent<TrailRenderer>();
        trail.StartWidth = 0.12f;
        trail.StartColor = new Color(1f, 0.9f, 0.3f, 0.9f);
        trail.Lifetime = 0.6f;

        var smoke = new GameObject("Smoke").AddComponent<ParticleSystem>();
        // Just above the cylinder, whose top is at y = 2. The -90 degree pitch below turns +Z
        // upwards, so the smoke rises.
        smoke.Transform.Position = new Vector3(-6f, 2.1f, 6f);
        smoke.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, Radians(-90f), 0f);
        // With a 3 s lifetime, 12 particles a second settle at about 36 alive.
        smoke.RateOverTime = 12f;
        smoke.StartSpeed = 1.2f;
        smoke.StartSize = 0.6f;
        smoke.EndSizeMultiplier = 3f;
        smoke.StartLifetime = 3f;
        smoke.StartColor = new Color(0.8f, 0.8f, 0.8f, 0.5f);
    }

    private static void BuildInterface(GameObject listenerObject)
    {
        listenerObject.AddComponent<AudioListener>();
        var chime = listenerObject.AddComponent<AudioSource>();
        chime.Clip = Chime();
        chime.SpatialBlend = 0f;

        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var label = UiChild<Text>(canvas.Transform, "Label", new Vector2(40f, -40f), new Vector2(900f, 60f));
        label.Value = "Drift engine test scene";
        label.FontSize = 40f;

        var buttonImage = UiChild<Image>(canvas.Transform, "Button", new Vector2(40f, -120f), new Vector2(320f, 80f));
        buttonImage.Color = new Color(0.2f, 0.45f, 0.9f);
        var button = buttonImage.GameObject.AddComponent<Button>();
        button.TargetGraphic = buttonImage;
        var caption = UiChild<Text>(buttonImage.Transform, "Caption", new Vector2(20f, -18f), new Vector2(280f, 50f));
        caption.Value = "Play a sound";
        caption.FontSize = 32f;
        // The caption lies over the button, so it must let the pointer through or it would take
        // the clicks meant for the image beneath.
        caption.RaycastTarget = false;
        // The handler captures this local, so the count lives as long as the listener and starts
        // at 0 with each build of the scene.
        int clicks = 0;
        button.OnClick.AddListener(() =>
        {
            clicks++;
            label.Value = $"Clicked {clicks} time{(clicks == 1 ? "" : "s")}";
            chime.PlayOneShot(chime.Clip!, 1f);
        });
    }

    /// <summary>A graphic anchored to its parent's top-left corner at a pixel offset (reference resolution).</summary>
    private static T UiChild<T>(Transform parent, string name, Vector2 topLeft, Vector2 size) where T : Graphic, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        var rect = go.AddComponent<RectTransform>();
        // Anchors and pivot share the parent's top-left corner and y grows upwards, so offsets
        // below it are negative. The label at -40 with height 60 ends at -100, leaving 20 before
        // the button at -120.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = topLeft;
        rect.SizeDelta = size;
        return go.AddComponent<T>();
    }

    private static AudioClip Chime()
    {
        const int rate = 44100;
        // The same rate goes to the tone, the envelope and the clip; a different one in the clip
        // would shift both pitch and length. The envelope reshapes this array in place.
        var samples = Synth.HarmonicLoop(660f, new[] { 1f, 0.5f, 0.25f }, 0.6f, rate);
        Synth.Envelope(samples, rate, 0.01f, 0.15f, 0.4f, 0.3f);
        return AudioClip.Create("Chime", samples, 1, rate);
    }

    private static void BuildCar(Vector3 position)
    {
        // The body is the parent, so the wheels added below follow its position and its -25 degree
        // turn.
        var car = Solid("Car", Drift.Vehicle.MVK_CarBodyMesh.Build(4.2f, 1.8f, 1.35f), new Color(0.1f, 0.35f, 0.8f), position);
        car.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(Radians(-25f), 0f, 0f);
        var wheel = MeshBuilder.Wheel(0.34f, 0.24f, 0.22f);
        // All four wheels share one mesh and one material, so a change to either shows on every
        // wheel.
        var tyres = new Material("Wheel");
        foreach (var (x, z) in new[] { (-0.85f, 1.35f), (0.85f, 1.35f), (-0.85f, -1.3f), (0.85f, -1.3f) })
        {
            var w = new GameObject("Wheel");
            w.AddComponent<MeshFilter>().SharedMesh = wheel;
            w.AddComponent<MeshRenderer>().SharedMaterial = tyres;
            w.Transform.SetParent(car.Transform, false);
            // The height equals the 0.34 passed first to the wheel mesh, its radius, so the tyres
            // just touch the ground when the car stands at y = 0.
            w.Transform.LocalPosition = new Vector3(x, 0.34f, z);
        }
    }

    private static GameObject Solid(string name, Mesh mesh, Color color, Vector3 position)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        // A new material per call, named after the object, lets callers change colour, emission or
        // transparency without touching another solid.
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(name) { Color = color };
        go.Transform.Position = position;
        return go;
    }

    private static float Radians(float degrees) => degrees * MathF.PI / 180f;
}

/// <summary>Turns its object about Y at a steady rate.</summary>
internal sealed class Spinner : Behaviour
{
    /// <summary>Degrees per second, default 45.</summary>
    public float Speed { get; set; } = 45f;

    /// <summary>
    /// Scaling by the frame time keeps the rate independent of frame rate: at 45 degrees per second
    /// a 0.02 s frame turns 0.9 degrees, and a full turn takes 8 s.
    /// </summary>
    protected override void Update() => Transform.Rotate(new Vector3(0f, Speed * Time.DeltaTime, 0f));
}
