using System.Globalization;
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Rendering;

namespace Drift.Vehicle;

/// <summary>
/// The inside of the car: turns the steering wheel model with the steering angle, the needles of the engine-speed
/// and road-speed dials (with optional number read-outs), and switches the interior lights with the low beams.
/// </summary>
public class MVK_Visual_Dashboard : MVK_Component
{
    public enum SteeringWheelRotateAround { XAxis = 0, YAxis = 1, ZAxis = 2 }

    public enum RotateAround { X = 0, Y = 1, Z = 2 }

    /// <summary>A needle dial, used for engine speed and road speed.</summary>
    public sealed class RPMDial
    {
        /// <summary>The needle.</summary>
        public GameObject? dial;
        /// <summary>Needle degrees per unit of the shown value, default 0.05.</summary>
        public float multiplier = 0.05f;
        public RotateAround rotateAround = RotateAround.Z;
        /// <summary>The needle's rest rotation, taken at start.</summary>
        public Quaternion dialOrgRotation = Quaternion.Identity;
        /// <summary>Number read-out; may be empty.</summary>
        public TextLabel3D? text;

        // Whole numbers below this are formatted once for every dial; others once per dial when first shown.
        const int SharedNumbers = 1000;
        static readonly string[] numbers = FormatNumbers(SharedNumbers);
        readonly Dictionary<int, string> shown = new();
        int lastShown = int.MinValue;

        static string[] FormatNumbers(int count)
        {
            var table = new string[count];
            for (int i = 0; i < count; i++) table[i] = i.ToString(CultureInfo.InvariantCulture);
            return table;
        }

        public void Init()
        {
            if (dial is not null) dialOrgRotation = dial.Transform.LocalRotation;
        }

        /// <summary>Turns the needle by −multiplier × <paramref name="value"/> degrees from rest and shows the rounded value.</summary>
        public void Update(float value)
        {
            if (dial is null || !float.IsFinite(value)) return;
            var axis = rotateAround switch { RotateAround.X => Vector3.UnitX, RotateAround.Y => Vector3.UnitY, _ => Vector3.UnitZ };
            // A needle at rest (engine off, car parked) is not written: a write marks its subtree for recomputing.
            var needle = dialOrgRotation * VectorMath.AngleAxis(-multiplier * value, axis);
            if (dial.Transform.LocalRotation != Quaternion.Normalize(needle)) dial.Transform.LocalRotation = needle;
            if (text is null) return;
            int rounded = (int)MathF.Round(Math.Clamp(value, -1e8f, 1e8f), MidpointRounding.AwayFromZero);
            if (rounded == lastShown) return;
            lastShown = rounded;
            string? label;
            if ((uint)rounded < SharedNumbers) label = numbers[rounded];
            else if (!shown.TryGetValue(rounded, out label))
            {
                label = rounded.ToString(CultureInfo.InvariantCulture);
                shown[rounded] = label;
            }
            text.Text = label;
        }
    }

    /// <summary>An interior lamp that follows the low beams.</summary>
    public sealed class InteriorLight
    {
        public Light? lightSource;
        /// <summary>Brightness when on, default 1.</summary>
        public float intensity = 1f;
        /// <summary>Render mode applied at start.</summary>
        public LightRenderMode renderMode;

        public void Init()
        {
            if (lightSource is not null) lightSource.RenderMode = renderMode;
        }

        public void Update(bool state)
        {
            if (lightSource is null) return;
            if (!lightSource.Enabled) lightSource.Enabled = true;
            float target = state ? intensity : 0f;
            if (lightSource.Intensity != target) lightSource.Intensity = target;
        }
    }

    /// <summary>Steering wheel model; may be empty.</summary>
    public Transform? steeringWheel;
    /// <summary>The steering wheel's rest rotation, captured on the first update.</summary>
    public Quaternion orgSteeringWheelRot = Quaternion.Identity;
    public SteeringWheelRotateAround steeringWheelRotateAround = SteeringWheelRotateAround.ZAxis;
    /// <summary>Wheel turn in degrees per degree of steering angle, default 3.</summary>
    public float steeringAngleMultiplier = 3f;
    /// <summary>Easing rate of the wheel turn, default 5.</summary>
    public float steeringAngleSmoother = 5f;
    public RPMDial rPMDial = new();
    public RPMDial speedDial = new();
    public InteriorLight[] interiorLights = Array.Empty<InteriorLight>();

    bool restCaptured;

    public void Reload() { }

    protected override void Start()
    {
        base.Start();
        rPMDial.Init();
        speedDial.Init();
        foreach (var light in interiorLights) light?.Init();
    }

    protected override void Update()
    {
        base.Update();
        UpdateDashboard(Time.DeltaTime);
    }

    /// <summary>One frame over <paramref name="dt"/> seconds: steering wheel, dials and interior lights.</summary>
    public void UpdateDashboard(float dt)
    {
        var car = CarController;
        if (car is null) return;
        if (steeringWheel is not null) SteeringWheel(car.steerAngle, dt);
        if (rPMDial.dial is not null) rPMDial.Update(car.engineRPM);
        if (speedDial.dial is not null) speedDial.Update(MathF.Abs(car.speed));
        if (car.Lights is { } lights)
            foreach (var light in interiorLights) light?.Update(lights.lowBeamHeadlights);
    }

    void SteeringWheel(float steerAngle, float dt)
    {
        var wheel = steeringWheel!;
        if (!restCaptured)
        {
            restCaptured = true;
            if (VectorMath.Angle(orgSteeringWheelRot, Quaternion.Identity) < 0.01f) orgSteeringWheelRot = wheel.LocalRotation;
        }
        var axis = steeringWheelRotateAround switch
        {
            SteeringWheelRotateAround.XAxis => -Vector3.UnitX,
            SteeringWheelRotateAround.YAxis => -Vector3.UnitY,
            SteeringWheelRotateAround.ZAxis => -Vector3.UnitZ,
            _ => Vector3.Zero,
        };
        var turn = axis == Vector3.Zero ? Quaternion.Identity : VectorMath.AngleAxis(steerAngle * steeringAngleMultiplier, axis);
        var target = orgSteeringWheelRot * turn;
        var eased = Quaternion.Slerp(wheel.LocalRotation, target, Math.Clamp(dt * steeringAngleSmoother * 3f, 0f, 1f));
        if (wheel.LocalRotation != Quaternion.Normalize(eased)) wheel.LocalRotation = eased;
    }
}
