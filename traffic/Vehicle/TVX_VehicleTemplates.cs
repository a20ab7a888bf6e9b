/*
 * Builds drivable traffic vehicles from four tables of figures and offers them to spawners as
 * named templates. Register hands a build function to the template store for each body not yet
 * known there, and Template calls Register before it looks one up. Build does the assembly in
 * order: rigid body and collider, visible boxes, controller, powertrain with wheels, then lamps
 * and sounds. Wheels, Lamps and Lamp all go through Part for their visible pieces. Meshes,
 * materials and clips come from one Shared cache per engine context, so vehicles in a context use
 * the same assets.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Audio;
using Drift.Engine.Mathematics;
using Drift.Engine.Physics;
using Drift.Engine.Rendering;

namespace Drift.Traffic;

/// <summary>
/// The traffic vehicles built in code: hatchback, saloon, van and bus, each a rigid body with a box body collider,
/// four wheel colliders with their wheel models, lamps with lens flares, synthesised engine and horn sounds and a
/// body paint. <see cref="Register"/> makes them templates of the current engine context.
/// </summary>
public static class TVX_VehicleTemplates
{
    /// <summary>Sizes (m), mass (kg), drive and character of one body type.</summary>
    public sealed record Body(string Name, TVX_VehicleTypes.VehicleType Kind, float Length, float Width, float Height,
        float Wheelbase, float Track, float WheelRadius, float Mass, float Torque, float MaximumSpeed, bool RearDrive,
        float EngineHz, float HornHz, Color Colour);

    /// <summary>
    /// The figures follow the parameter order of Body: 3.9 m long, 1.75 m wide, 1.45 m high, 2.5 m
    /// wheelbase, 1.5 m track, 0.31 m wheel radius, 1050 kg, torque 170, top speed 150, front
    /// drive, engine tone 62 Hz and horn 470 Hz. Both tones get lower as the bodies get heavier.
    /// </summary>
    public static readonly Body Hatchback = new("Traffic Hatchback", TVX_VehicleTypes.VehicleType.Light,
        3.9f, 1.75f, 1.45f, 2.5f, 1.5f, 0.31f, 1050f, 170f, 150f, false, 62f, 470f, new Color(0.8f, 0.2f, 0.15f));
    public static readonly Body Saloon = new("Traffic Saloon", TVX_VehicleTypes.VehicleType.Sedan,
        4.7f, 1.85f, 1.45f, 2.85f, 1.58f, 0.33f, 1450f, 260f, 170f, false, 52f, 420f, new Color(0.2f, 0.3f, 0.7f));
    public static readonly Body Van = new("Traffic Van", TVX_VehicleTypes.VehicleType.Van,
        5.2f, 2f, 2.3f, 3.2f, 1.72f, 0.36f, 2300f, 380f, 130f, true, 44f, 360f, new Color(0.9f, 0.9f, 0.88f));
    /// <summary>
    /// All four bodies must stay above the All list in the source: static initialisers run in
    /// textual order, so a body declared below it would enter the list as null.
    /// </summary>
    public static readonly Body Bus = new("Traffic Bus", TVX_VehicleTypes.VehicleType.Bus,
        11f, 2.5f, 3f, 6f, 2.1f, 0.5f, 9000f, 1500f, 90f, true, 34f, 300f, new Color(0.95f, 0.7f, 0.1f));

    /// <summary>Every body type, in build order.</summary>
    public static IReadOnlyList<Body> All { get; } = [Hatchback, Saloon, Van, Bus];

    /// <summary>Template name of a body type.</summary>
    public static string TemplateName(Body body) => "Traffic/" + body.Name;

    /// <summary>Registers every body type as a template of the current context; registering again changes nothing.</summary>
    public static void Register()
    {
        foreach (var body in All)
        {
            // The name is the template's identity. Two bodies with the same Name would share one
            // key, and the second would be skipped by the Exists test.
            string name = TemplateName(body);
            // The loop variable is new on each pass, so each stored function keeps its own body
            // and not the last one of the loop.
            if (!Templates.Exists(name)) Templates.Register(name, () => Build(body));
        }
    }

    /// <summary>The dormant template of <paramref name="body"/> (registered on first use), for a spawner's pool recipe.</summary>
    public static TVX_CarController Template(Body body)
    {
        // Registers only the bodies in All, so the lookup below relies on the argument being one
        // of them, or on its name having been registered elsewhere.
        Register();
        return Templates.Get(TemplateName(body))!.GetComponent<TVX_CarController>()!;
    }

    /// <summary>
    /// The field is static but its value depends on the context, so Build reads it afresh on each
    /// call; a Shared kept across contexts would mix their assets.
    /// </summary>
    private static readonly ContextLocal<Shared> shared = new(static () => new Shared());

    /// <summary>Builds one live vehicle of <paramref name="body"/> at the origin; its root sits at wheel-centre height.</summary>
    public static GameObject Build(Body body)
    {
        var assets = shared.Value;
        // A negative layer index is raised to 0, which keeps the layer assignments below valid
        // when the name gives no layer.
        int layer = Math.Max(0, Layers.NameToLayer(TVX_Package.TrafficVehicleLayer));
        var root = new GameObject(body.Name) { Layer = layer };
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = body.Mass;
        rb.AngularDrag = 0.5f;

        // Heights are measured from the wheel centres, where y is 0 and the ground is at -r. For
        // the hatchback r is 0.31, so bottom is 0.093 and top is 0.093 + 1.45 - 0.31 = 1.233. The
        // collider is then 1.14 m high with its centre at 0.663, and its underside clears the
        // ground by 1.3 r, about 0.4 m.
        float r = body.WheelRadius;
        float bottom = 0.3f * r;
        float top = bottom + body.Height - r;
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = new Vector3(body.Width, top - bottom, body.Length);
        collider.Center = new Vector3(0f, (top + bottom) * 0.5f, 0f);

        // The painted body hangs lower than the collider, over the upper part of the wheels.
        float skirt = -0.35f * r;
        // Body and cabin split the height from skirt to top without a gap: the body is centred at
        // 30% and 60% high, so it fills 0 to 60%, and the cabin is centred at 80% and 40% high, so
        // it fills 60 to 100%. Changing one share means changing the other three.
        var paint = Part(root, "Body", assets.UnitBox, assets.Paint(body.Colour),
            new Vector3(0f, skirt + (top - skirt) * 0.3f, 0f), new Vector3(body.Width, (top - skirt) * 0.6f, body.Length), layer);
        // Van and bus get a cabin of 92% of the length, moved 2% forward; the others get half the
        // length, moved 5% back. On the 5.2 m van the cabin runs from z = -2.288 to 2.496, inside
        // the body's ±2.6.
        bool bigCabin = body.Kind is TVX_VehicleTypes.VehicleType.Van or TVX_VehicleTypes.VehicleType.Bus;
        float cabinLength = bigCabin ? body.Length * 0.92f : body.Length * 0.5f;
        Part(root, "Cabin", assets.UnitBox, assets.Glass,
            new Vector3(0f, skirt + (top - skirt) * 0.8f, bigCabin ? 0.02f * body.Length : -0.05f * body.Length),
            new Vector3(body.Width * 0.92f, (top - skirt) * 0.4f, cabinLength), layer);

        // This marker sits at the height of the collider's underside, for the hatchback 0.093
        // against 0.663 for the collider's middle. It is parented before its local position is
        // set, so the position counts from the root.
        var com = new GameObject("COM") { Layer = layer };
        com.Transform.SetParent(root.Transform, false);
        com.Transform.LocalPosition = new Vector3(0f, bottom, 0f);

        var vehicle = root.AddComponent<TVX_CarController>();
        vehicle.COM = com.Transform;
        vehicle.vehicleType = body.Kind;
        vehicle.canCrash = true;
        vehicle.disableAfterCrash = 10f;
        vehicle.checkUpsideDown = true;
        vehicle.canTakeover = true;
        // The ray origin is the collider's centre, so it lies inside the vehicle's own box.
        vehicle.raycastOrigin = new Vector3(0f, (top + bottom) * 0.5f, 0f);
        vehicle.raycastLayermask = Layers.Everything;
        // The limits are signed offsets from the root: rear, left and down are negative. Down is
        // -r, the ground under the wheels, and not the collider's underside.
        vehicle.bounds = new TVX_CarController.Bound
        {
            front = body.Length * 0.5f, rear = -body.Length * 0.5f, left = -body.Width * 0.5f, right = body.Width * 0.5f,
            up = top, down = -r,
        };
        // Only the lower body box is listed as paintwork; the cabin keeps the glass material.
        vehicle.paints = [new TVX_CarController.Paint { meshRenderer = paint }];

        var p = vehicle.powertrain;
        p.engineTorque = body.Torque;
        p.maximumSpeed = body.MaximumSpeed;
        // Brake torque grows with mass: 1680 for the hatchback, 14400 for the bus.
        p.brakeTorque = body.Mass * 1.6f;
        p.steerAngle = body.Kind == TVX_VehicleTypes.VehicleType.Bus ? 35f : 40f;
        p.CreateEngineTorqueCurve();
        // The wheel records must be in place before the colliders are created from them, and the
        // loop below needs those colliders: it reads wheelCollider without a null test.
        p.wheels = Wheels(root, body, assets, layer);
        TVX.CreateWheelColliders(root, p.wheels);
        // The stock suspension carries a car of about 1.2 t; stiffen it with the body's weight.
        float load = MathF.Max(1f, body.Mass / 1200f);
        foreach (var wheel in p.wheels)
        {
            var wc = wheel.wheelCollider!;
            // Spring stiffness grows in proportion to load, the second value with its square root.
            // The bus has load 9000 / 1200 = 7.5, so 337500 and about 10270. The hatchback's 0.875
            // is raised to 1, which leaves it at 45000 and 3750.
            wc.SuspensionSpring = new JointSpring(45000f * load, 2500f * MathF.Sqrt(load) * 1.5f, 0.5f);
            wc.GameObject.Layer = layer;
        }
        // The wheel collider objects and their holder are not made by Part, so they have to be
        // given the traffic layer here and in the loop above.
        if (root.Transform.Find(TVX.WheelCollidersName) is { } holder) holder.GameObject.Layer = layer;

        // Skirt and top are passed, not the collider's bottom, so the lamps follow the visible
        // body.
        vehicle.lamps.lights = Lamps(root, body, assets, layer, skirt, top);
        vehicle.sound.engineSoundOn = assets.EngineOn(body.EngineHz);
        vehicle.sound.engineSoundOff = assets.EngineOff(body.EngineHz);
        vehicle.sound.horn = assets.Horn(body.HornHz);
        return root;
    }

    /// <summary>
    /// Makes the wheels in the order front left, front right, rear left, rear right: an index below
    /// 2 is front, an even index is left. Models sit at y = 0, which is why the root is at
    /// wheel-centre height.
    /// </summary>
    private static TVX_Powertrain.Wheel[] Wheels(GameObject root, Body body, Shared assets, int layer)
    {
        var wheels = new TVX_Powertrain.Wheel[4];
        float x = body.Track * 0.5f, z = body.Wheelbase * 0.5f;
        var mesh = assets.WheelMesh(body.WheelRadius);
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2;
            var model = Part(root, (front ? "Front" : "Rear") + (i % 2 == 0 ? " Left" : " Right") + " Wheel", mesh, assets.Tyre,
                new Vector3(i % 2 == 0 ? -x : x, 0f, front ? z : -z), Vector3.One, layer);
            // The drive test is true for exactly one axle: with RearDrive false the front wheels
            // give true != false and drive, with RearDrive true the rear ones give false != true.
            wheels[i] = new TVX_Powertrain.Wheel
            {
                wheelModel = model.Transform,
                isSteering = front,
                isTraction = front != body.RearDrive,
                isBraking = true,
            };
        }
        return wheels;
    }

    /// <summary>
    /// Places eight lamps in mirrored pairs, 35% up the visible body and 2 cm beyond its ends. The
    /// lens boxes are 5 cm deep, so they reach 5 mm into the body and show 4.5 cm outside it. Rear
    /// indicators sit 0.12 m higher, exactly one lens height, so they rest on top of the brake
    /// lenses instead of overlapping them.
    /// </summary>
    private static TVX_Lamps.Lights[] Lamps(GameObject root, Body body, Shared assets, int layer, float bottom, float top)
    {
        float y = bottom + (top - bottom) * 0.35f;
        float x = body.Width * 0.38f, front = body.Length * 0.5f + 0.02f, rear = -front;
        var white = new Color(1f, 0.95f, 0.85f);
        var red = new Color(1f, 0.08f, 0.05f);
        var amber = new Color(1f, 0.55f, 0.05f);
        return
        [
            Lamp(root, "Headlight L", TVX_Lamps.LightType.Headlight, new Vector3(-x, y, front), false, white, 2f, assets, layer),
            Lamp(root, "Headlight R", TVX_Lamps.LightType.Headlight, new Vector3(x, y, front), false, white, 2f, assets, layer),
            Lamp(root, "Brake L", TVX_Lamps.LightType.Brake, new Vector3(-x, y, rear), true, red, 1f, assets, layer),
            Lamp(root, "Brake R", TVX_Lamps.LightType.Brake, new Vector3(x, y, rear), true, red, 1f, assets, layer),
            Lamp(root, "Indicator FL", TVX_Lamps.LightType.Indicator_L, new Vector3(-body.Width * 0.48f, y, front), false, amber, 1f, assets, layer),
            Lamp(root, "Indicator FR", TVX_Lamps.LightType.Indicator_R, new Vector3(body.Width * 0.48f, y, front), false, amber, 1f, assets, layer),
            Lamp(root, "Indicator RL", TVX_Lamps.LightType.Indicator_L, new Vector3(-body.Width * 0.48f, y + 0.12f, rear), true, amber, 1f, assets, layer),
            Lamp(root, "Indicator RR", TVX_Lamps.LightType.Indicator_R, new Vector3(body.Width * 0.48f, y + 0.12f, rear), true, amber, 1f, assets, layer),
        ];
    }

    /// <summary>
    /// Makes one lamp from two objects at the same position: a visible lens and an unscaled light
    /// source with its flare. Keeping them apart stops the lens's flattening scale from reaching
    /// the light.
    /// </summary>
    private static TVX_Lamps.Lights Lamp(GameObject root, string name, TVX_Lamps.LightType type, Vector3 position, bool facingBack,
        Color colour, float intensity, Shared assets, int layer)
    {
        var lamp = Part(root, name, assets.UnitBox, assets.Lens(colour), position, new Vector3(0.28f, 0.12f, 0.05f), layer);
        var source = new GameObject(name + " Light") { Layer = layer };
        source.Transform.SetParent(root.Transform, false);
        source.Transform.LocalPosition = position;
        // A half turn about the vertical axis points the source's forward axis to the rear.
        if (facingBack) source.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var light = source.AddComponent<Light>();
        light.Type = type == TVX_Lamps.LightType.Headlight ? LightType.Spot : LightType.Point;
        light.Color = colour;
        // Light and flare start dark; the brightness for a lit lamp travels in the returned
        // record's intensity, 2 for headlights and 1 for the rest.
        light.Intensity = 0f;
        light.Range = type == TVX_Lamps.LightType.Headlight ? 18f : 3f;
        light.SpotAngle = 60f;
        light.Shadows = false;
        var flare = source.AddComponent<LensFlare>();
        flare.Color = colour;
        flare.Brightness = 0f;
        return new TVX_Lamps.Lights
        {
            light = light, lightType = type, intensity = intensity, flare = flare, meshRenderer = lamp,
        };
    }

    /// <summary>
    /// Adds one visible piece below the root and returns its renderer. It adds no collider, so
    /// these pieces leave the vehicle's physical shape alone. Mesh and material are assigned as
    /// shared assets, so editing either through one vehicle changes the others that use it.
    /// </summary>
    private static MeshRenderer Part(GameObject root, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    // Meshes, base materials and sound clips are made once per context and shared by every copy.
    private sealed class Shared
    {
        public readonly Mesh UnitBox = MeshBuilder.Box(Vector3.One, "Traffic Box");
        public readonly Material Glass = new("Traffic Glass") { Color = new Color(0.12f, 0.16f, 0.2f) };
        public readonly Material Tyre = new("Traffic Tyre") { Color = Color.White };
        private readonly Dictionary<float, Mesh> wheelMeshes = [];
        private readonly Dictionary<Color, Material> paints = [];
        private readonly Dictionary<Color, Material> lenses = [];
        private readonly Dictionary<float, AudioClip> engineOn = [];
        private readonly Dictionary<float, AudioClip> engineOff = [];
        private readonly Dictionary<float, AudioClip> horns = [];

        /// <summary>
        /// The radius alone can serve as key because the other arguments are constants or derived
        /// from it. A new argument that varies by body would have to join the key.
        /// </summary>
        public Mesh WheelMesh(float radius) => Get(wheelMeshes, radius, r => MeshBuilder.Wheel(r, 0.22f, r * 0.6f, 16, "Traffic Wheel"));

        public Material Paint(Color c) => Get(paints, c, colour => new Material("Traffic Paint") { Color = colour });

        /// <summary>
        /// The lens material is darker than the lamp's light, at 60% of its colour, while the cache
        /// key stays the full colour.
        /// </summary>
        public Material Lens(Color c) => Get(lenses, c, colour => new Material("Traffic Lens") { Color = colour * 0.6f });

        public AudioClip EngineOn(float hz) => Get(engineOn, hz, f => Synth.EngineClip("Traffic Engine On", f));

        public AudioClip EngineOff(float hz) => Get(engineOff, hz, f =>
        {
            // The second engine clip is lower and duller: for 62 Hz the loop is made at 49.6 Hz
            // and filtered at 186 Hz.
            var data = Synth.EngineLoop(f * 0.8f, 1f, Synth.DefaultRate, 11);
            Synth.LowPass(data, Synth.DefaultRate, f * 3f);
            Synth.Normalize(data, 0.6f);
            return AudioClip.Create("Traffic Engine Off", data, 1, Synth.DefaultRate);
        });

        // Two detuned square tones a major third apart, softened: a car horn.
        public AudioClip Horn(float hz) => Get(horns, hz, f =>
        {
            const float seconds = 0.7f;
            // For the hatchback's 470 Hz the second tone is 587.5 Hz.
            var data = Synth.Mix(Synth.Square(f, seconds, Synth.DefaultRate, 0.5f), Synth.Square(f * 1.25f, seconds, Synth.DefaultRate, 0.4f));
            Synth.LowPass(data, Synth.DefaultRate, 2200f);
            Synth.Envelope(data, Synth.DefaultRate, 0.01f, 0.05f, 0.85f, 0.08f);
            // Level is set last because mixing, filter and envelope all change the peak. The clip
            // must be created at the rate used for synthesis, or its pitch and length would shift.
            Synth.Normalize(data, 0.8f);
            return AudioClip.Create("Traffic Horn", data, 1, Synth.DefaultRate);
        });

        /// <summary>
        /// Returns the cached value or makes and stores it, so make runs once per key. Float keys
        /// match only on exact equality, which holds here because they come unchanged from the Body
        /// constants.
        /// </summary>
        private static TValue Get<TKey, TValue>(Dictionary<TKey, TValue> cache, TKey key, Func<TKey, TValue> make) where TKey : notnull
        {
            if (!cache.TryGetValue(key, out var value)) cache[key] = value = make(key);
            return value;
        }
    }
}
