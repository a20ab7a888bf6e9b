using System.Numerics;

namespace Drift.Vehicle;

/// <summary>Which axles the differential drives.</summary>
public enum MVK_DriveType { RearWheelDrive, FrontWheelDrive }

/// <summary>
/// A small description of a car from which <see cref="MVK_VehicleTemplateBuilder"/> assembles the whole object tree.
/// Distances in metres, masses in kg, torque in N·m, engine speeds in rpm.
/// </summary>
public sealed record MVK_CarTemplate
{
    /// <summary>Template and root object name.</summary>
    public string Name { get; init; } = "MVK_Car";
    public float Mass { get; init; } = 1350f;
    /// <summary>Centre of mass in the root's frame ("COM" child).</summary>
    public Vector3 CenterOfMass { get; init; } = new(0f, -0.2f, 0.05f);
    /// <summary>Body box size (x width, y height, z length).</summary>
    public Vector3 BodySize { get; init; } = new(1.8f, 1.2f, 4.4f);
    /// <summary>Distance between the axles.</summary>
    public float Wheelbase { get; init; } = 2.6f;
    /// <summary>Distance between the left and right wheel of an axle.</summary>
    public float Track { get; init; } = 1.55f;
    /// <summary>Height of the wheel centres in the root's frame.</summary>
    public float WheelHeight { get; init; } = 0.1f;
    public float WheelRadius { get; init; } = 0.34f;
    public float WheelMass { get; init; } = 20f;
    public float SuspensionDistance { get; init; } = 0.2f;
    public MVK_DriveType Drive { get; init; } = MVK_DriveType.RearWheelDrive;

    public float MaximumTorque { get; init; } = 300f;
    public float MinEngineRPM { get; init; } = 750f;
    public float MaxEngineRPM { get; init; } = 7000f;
    public bool TurboCharged { get; init; }
    public float[] GearRatios { get; init; } = { 4.35f, 2.5f, 1.66f, 1.23f, 1.0f, 0.85f };
    public MVK_Gearbox.TransmissionType Transmission { get; init; } = MVK_Gearbox.TransmissionType.Automatic;
    public float FinalDriveRatio { get; init; } = 3.73f;
    public MVK_Differential.DifferentialType Differential { get; init; } = MVK_Differential.DifferentialType.Limited;
    /// <summary>Brake torque of a whole axle at full brake.</summary>
    public float MaxBrakeTorque { get; init; } = 3500f;
    /// <summary>Front steering angle at full input, degrees.</summary>
    public float MaxSteerAngle { get; init; } = 40f;

    /// <summary>The template ignores behaviour presets.</summary>
    public bool IneffectiveBehavior { get; init; }

    // Optional modules (each on its own direct child of the car).
    public bool WithInput { get; init; } = true;
    public bool WithStability { get; init; } = true;
    public bool WithAeroDynamics { get; init; } = true;
    public bool WithAudio { get; init; } = true;
    public bool WithLights { get; init; } = true;
    public bool WithCustomizer { get; init; } = true;
    public bool WithDamage { get; init; } = true;
    public bool WithOtherAddons { get; init; } = true;
    /// <summary>Nitrous add-on under the add-on holder.</summary>
    public bool WithNos { get; init; }
    /// <summary>Recorder add-on under the add-on holder (record and replay), default on.</summary>
    public bool WithRecorder { get; init; } = true;
    /// <summary>Trailer coupling add-on under the add-on holder, at the back of the body, default off.</summary>
    public bool WithTrailerAttacher { get; init; }
}
