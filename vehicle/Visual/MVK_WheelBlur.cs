using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Rendering;

namespace Drift.Vehicle;

/// <summary>
/// One motion-blur disc per wheel, posed on the wheel model every frame and faded in through "_BlurIntensity" with
/// the wheel's rotation speed: 1 at 2000 rpm and more above it. The discs are copies of the settings' wheel-blur
/// template (the built-in disc when it names none), made as children of this module's object.
/// </summary>
public class MVK_WheelBlur : MVK_Component
{
    /// <summary>A disc and its wheel.</summary>
    public sealed class Wheel
    {
        public MeshRenderer? blurredWheel;
        public MVK_WheelCollider? wheelCollider;
        /// <summary>Accumulated spin angle of the disc, degrees.</summary>
        public float wheelRPM;
        // The disc's own material, kept while the renderer still holds it.
        internal Material? material;
        // The blur last given to that material; NaN until the first write.
        internal float writtenBlur = float.NaN;
    }

    public Wheel[] wheelBlurRenderers = Array.Empty<Wheel>();
    /// <summary>When set, given to every disc's renderer.</summary>
    public Material? targetMaterial;
    /// <summary>Sideways offset of a disc from its wheel model, outward on both sides, metres; default (0.1, 0, 0).</summary>
    public Vector3 offset = new(0.1f, 0f, 0f);
    /// <summary>Uniform scale of a disc's renderer, default 0.06.</summary>
    public float scale = 0.06f;
    /// <summary>Disc spin per degree of accumulated wheel angle, default 0.25.</summary>
    public float rotationSpeed = 0.25f;
    /// <summary>Current blur of each wheel, 0 and up.</summary>
    public float[] blurIntensity = Array.Empty<float>();
    /// <summary>Rate (per second) at which the blur follows the wheel speed, default 20.</summary>
    public float smoothness = 20f;

    /// <summary>Wheel speed (rpm) at which the blur reaches 1.</summary>
    public const float FullBlurRPM = 2000f;

    readonly List<MVK_WheelCollider> wheelScratch = new();

    protected override void Start()
    {
        base.Start();
        CreateRenderers();
    }

    /// <summary>Rebuilds one disc per active wheel below the car (this object must hold nothing but discs).</summary>
    public void CreateRenderers()
    {
        DestroyRenderers();
        var car = CarController;
        if (car is null) return;
        wheelScratch.Clear();
        car.GetComponentsInChildren(wheelScratch, false);
        if (wheelScratch.Count == 0) return;
        wheelBlurRenderers = new Wheel[wheelScratch.Count];
        blurIntensity = new float[wheelScratch.Count];
        string template = MVKSettings?.wheelBlur ?? MVK_EffectTemplates.WheelBlurDisc;
        MVK_EffectTemplates.EnsureRegistered();
        for (int i = 0; i < wheelScratch.Count; i++)
        {
            var entry = new Wheel { wheelCollider = wheelScratch[i] };
            var copy = Templates.Instantiate(template, Transform.Position, Transform.Rotation, Transform);
            if (copy is not null)
            {
                copy.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
                entry.blurredWheel = copy.GetComponentInChildren<MeshRenderer>(true);
                if (entry.blurredWheel is not null && targetMaterial is not null) entry.blurredWheel.SharedMaterial = targetMaterial;
            }
            wheelBlurRenderers[i] = entry;
        }
    }

    /// <summary>Destroys every child object of this module's object.</summary>
    public void DestroyRenderers()
    {
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i);
            child.SetParent(null, true);
            EngineObject.Destroy(child.GameObject);
        }
    }

    /// <summary>Resets every disc's spin and shown blur (the stored blur stays) and poses it.</summary>
    public void Reload()
    {
        foreach (var entry in wheelBlurRenderers)
        {
            if (entry?.blurredWheel is not { } renderer || !MVK_Live.Is(entry.wheelCollider)) continue;
            entry.wheelRPM = 0f;
            renderer.Material?.SetFloat(Material.BlurIntensityProperty, 0f);
            entry.writtenBlur = float.NaN;
            Pose(entry);
        }
    }

    /// <summary>Poses every disc at the centre of its wheel model's bounds, blur unchanged.</summary>
    public void Toggle()
    {
        foreach (var entry in wheelBlurRenderers)
        {
            if (entry?.blurredWheel is not { } renderer || entry.wheelCollider?.wheelModel is not { } model) continue;
            var bounds = model.GameObject.GetComponentInChildren<MeshRenderer>(true)?.Bounds;
            if (renderer.Transform.Parent is { } root) root.Position = bounds?.Center ?? model.Position;
        }
    }

    /// <summary>The blur after one frame: moves toward |rpm| / 2000 by clamp01(dt × smoothness) of the way.</summary>
    public static float NextBlur(float blur, float rpm, float dt, float smoothness) =>
        blur + (MathF.Abs(rpm / FullBlurRPM) - blur) * Math.Clamp(dt * smoothness, 0f, 1f);

    protected override void Update()
    {
        base.Update();
        UpdateBlur(Time.DeltaTime);
    }

    /// <summary>One frame over <paramref name="dt"/> seconds: spin, blur and pose of every disc.</summary>
    public void UpdateBlur(float dt)
    {
        var car = CarController;
        if (car is null) return;
        var carRotation = car.Transform.Rotation;
        var forward = car.Transform.Forward;
        for (int i = 0; i < wheelBlurRenderers.Length; i++)
        {
            var entry = wheelBlurRenderers[i];
            if (entry?.blurredWheel is not { } renderer || !MVK_Live.Is(entry.wheelCollider)) continue;
            float rpm = entry.wheelCollider!.WheelCollider?.Rpm ?? 0f;
            entry.wheelRPM += dt * rpm * 6f / 5f;
            float blur = blurIntensity[i] = NextBlur(blurIntensity[i], rpm, dt, smoothness);
            var material = entry.material;
            if (material is null || !ReferenceEquals(renderer.SharedMaterial, material))
            {
                material = entry.material = renderer.Material;
                entry.writtenBlur = float.NaN;
            }
            if (material is not null && blur != entry.writtenBlur)
            {
                material.SetFloat(Material.BlurIntensityProperty, blur);
                entry.writtenBlur = blur;
            }
            Pose(entry, carRotation, forward);
        }
    }

    // The disc's turn within its holder: facing out on the right side, in on the left.
    static readonly Quaternion RightTurn = VectorMath.Euler(0f, 180f, 90f);
    static readonly Quaternion LeftTurn = VectorMath.Euler(0f, 0f, 90f);

    void Pose(Wheel entry)
    {
        if (CarController is { } car) Pose(entry, car.Transform.Rotation, car.Transform.Forward);
    }

    // The discs' holder is normally this module's object: its inverse rotation is worked out once a frame, not per disc.
    Transform? invertedHolder;
    int invertedVersion;
    Quaternion inverseHolderRotation;

    Quaternion Inverse(Transform holder)
    {
        int version = holder.Version;
        if (!ReferenceEquals(holder, invertedHolder) || version != invertedVersion)
        {
            invertedHolder = holder;
            invertedVersion = version;
            inverseHolderRotation = Quaternion.Inverse(holder.Rotation);
        }
        return inverseHolderRotation;
    }

    // On the wheel model, pushed outward by the offset, spun, steered and tilted by the camber; the whole pose is
    // worked out first and set once, since every transform write marks the holder's world pose for recomputing.
    void Pose(Wheel entry, Quaternion carRotation, Vector3 forward)
    {
        var renderer = entry.blurredWheel!;
        var wheel = entry.wheelCollider!;
        var root = renderer.Transform.Parent;
        if (root is null) return;
        var holder = root.Parent;
        var local = wheel.wheelModel is { } model ? holder?.InverseTransformPoint(model.Position) ?? model.Position : root.LocalPosition;
        bool right = local.X > 0f;
        local += right ? offset : -offset;
        float steer = wheel.WheelCollider?.SteerAngle ?? 0f;
        var spin = Quaternion.Normalize(carRotation * VectorMath.Euler(entry.wheelRPM * rotationSpeed, steer, 0f));
        var rotation = Quaternion.Normalize(VectorMath.AngleAxis(right ? wheel.camber : -wheel.camber, forward) * spin);
        // The holder is the disc's parent, so the pose goes in as local values: no round trip through world space.
        var localRotation = holder is null ? rotation : Quaternion.Normalize(Inverse(holder) * rotation);
        if (root.LocalPosition != local || root.LocalRotation != localRotation) root.SetLocalPositionAndRotation(local, localRotation);
        var disc = renderer.Transform;
        var turn = right ? RightTurn : LeftTurn;
        if (disc.LocalRotation != turn) disc.LocalRotation = turn;
        var size = new Vector3(scale, scale, scale);
        if (disc.LocalScale != size) disc.LocalScale = size;
    }
}
