using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Physics;
using Drift.Engine.Rendering;

namespace Drift.Vehicle;

/// <summary>
/// Fits a player car for damage: a finer body shell so dents have vertices to move, shading that follows the dents,
/// and four detachable parts made in code on hinges (front and rear bumper, left and right door).
/// </summary>
public static class MVK_DamageRig
{
    /// <summary>Edge length of the refined body shell (m).</summary>
    public const float BodyEdgeLength = 0.2f;

    /// <summary>Mass of one detachable part (kg).</summary>
    public const float PartMass = 10f;

    /// <summary>How far a bumper's face stands out of the shell (m): no farther than the lamps, so the car's render
    /// bounds (which set the chase camera's distance) stay as they were. Its collider stays inside the body box.</summary>
    const float BumperReach = 0.025f;

    static readonly Color BumperColor = new(0.14f, 0.14f, 0.15f, 1f);

    /// <summary>Refines <paramref name="body"/>'s shell and adds the parts, when the car under <paramref name="root"/> has a damage module.</summary>
    public static void AddDamage(GameObject root, GameObject body, MVK_BodyFrame frame)
    {
        if (root.GetComponentInChildren<MVK_Damage>(true) is not { } damage) return;
        damage.recalculateNormals = true;
        if (MVK_ScriptedImpact.Requested) root.AddComponent<MVK_ScriptedImpact>();
        if (body.GetComponent<MeshFilter>() is { SharedMesh: { } shell } filter)
            filter.SharedMesh = MVK_MeshRefiner.Refine(shell, BodyEdgeLength);
        var carBody = root.GetComponent<Rigidbody>();
        var paint = body.GetComponent<MeshRenderer>()?.SharedMaterial;
        // Bumpers in body colour under a dark strip would hide the paint the chase camera shows; they take the paint.
        var bumperPaint = paint ?? new Material("Bumper") { Color = BumperColor };
        float hl = frame.HalfLength, hw = frame.HalfWidth;
        float bumperHalfHeight = frame.LowerHeight * 0.11f;
        float bumperY = frame.Floor + bumperHalfHeight;
        var bumperHalf = new Vector3(hw * 0.98f, bumperHalfHeight, 0.05f);
        float bumperZ = hl + BumperReach - bumperHalf.Z;
        // The collider, half the bumper's depth, sits wholly inside the shell.
        float colliderShift = bumperHalf.Z * 0.5f + 0.005f + BumperReach;
        // Bumpers hang from their left end and drop at the right end when loose; doors swing out on their front edge.
        Part(body, "Bumper Front", MVK_DetachablePart.DetachablePartType.Bumper_F, new Vector3(0f, bumperY, bumperZ), bumperHalf,
            bumperPaint, carBody, new Vector3(0f, 0f, -colliderShift), new Vector3(-bumperHalf.X, 0f, 0f), Vector3.UnitZ, -30f, 0f);
        Part(body, "Bumper Rear", MVK_DetachablePart.DetachablePartType.Bumper_R, new Vector3(0f, bumperY, -bumperZ), bumperHalf,
            bumperPaint, carBody, new Vector3(0f, 0f, colliderShift), new Vector3(-bumperHalf.X, 0f, 0f), Vector3.UnitZ, 0f, 30f);
        var doorHalf = new Vector3(0.02f, frame.LowerHeight * 0.36f, hl * 0.27f);
        float doorY = frame.Floor + frame.LowerHeight * 0.55f, doorZ = -hl * 0.12f;
        for (int side = -1; side <= 1; side += 2)
        {
            float low = side < 0 ? 0f : -60f, high = side < 0 ? 60f : 0f;
            Part(body, side < 0 ? "Door L" : "Door R", MVK_DetachablePart.DetachablePartType.Door,
                new Vector3(side * (hw + doorHalf.X * 0.5f), doorY, doorZ), doorHalf, bumperPaint, carBody,
                new Vector3(-side * doorHalf.X * 2f, 0f, 0f),
                new Vector3(0f, 0f, doorHalf.Z), Vector3.UnitY, low, high);
        }
    }

    static void Part(GameObject body, string name, MVK_DetachablePart.DetachablePartType type, Vector3 centre, Vector3 half,
        Material paint, Rigidbody? carBody, Vector3 colliderOffset, Vector3 hinge, Vector3 hingeAxis, float lowAngle, float highAngle)
    {
        var part = new GameObject(name) { Layer = Math.Max(Layers.NameToLayer("MVK_DetachablePart"), 0) };
        part.Transform.SetParent(body.Transform, false);
        part.Transform.LocalPosition = centre;
        part.AddComponent<MeshFilter>().SharedMesh = MVK_MeshRefiner.Refine(MeshBuilder.Box(half * 2f, name), BodyEdgeLength);
        part.AddComponent<MeshRenderer>().SharedMaterial = paint;
        // The collider is half the visible size, moved by the offset well inside the car's body box: the car meets walls and ground first,
        // so contacts reach the damage module rather than stopping at a part.
        var box = part.AddComponent<BoxCollider>();
        box.Size = half;
        box.Center = colliderOffset;
        var rigid = part.AddComponent<Rigidbody>();
        rigid.Mass = PartMass;
        rigid.Drag = 0f;
        rigid.AngularDrag = 0.05f;
        var com = new GameObject("COM");
        com.Transform.SetParent(part.Transform, false);
        var joint = part.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = carBody;
        joint.Anchor = hinge;
        joint.Axis = hingeAxis;
        joint.SecondaryAxis = MathF.Abs(hingeAxis.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.AngularXMotion = ConfigurableJointMotion.Limited;
        joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Locked;
        joint.LowAngularXLimit = new SoftJointLimit(lowAngle);
        joint.HighAngularXLimit = new SoftJointLimit(highAngle);
        var detachable = part.AddComponent<MVK_DetachablePart>();
        detachable.partType = type;
        detachable.COM = com.Transform;
    }
}
