using System.Numerics;
using Drift.Engine.Diagnostics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Drift.Engine.Physics.Internal;

/// <summary>
/// One solver body: a rigid body component's compound of colliders, or a static collider on its own.
/// The solver body's origin is the centre of mass, so every shape is placed relative to it.
/// </summary>
internal sealed class BodyRuntime
{
    // Per thread: engine contexts on different threads build bodies at the same time.
    [ThreadStatic] private static List<ShapePart>? partBuffer;
    private static List<ShapePart> PartBuffer => partBuffer ??= new();
    private readonly List<RigidBodyShape> built = new();

    public BodyRuntime(PhysicsWorld world, Rigidbody? rigidbody, Collider? staticOwner)
    {
        World = world;
        Rigidbody = rigidbody;
        StaticOwner = staticOwner;
        Body = world.CreateBody();
        Body.Tag = this;
        if (rigidbody is null) Body.MotionType = MotionType.Static;
    }

    public PhysicsWorld World { get; }
    public RigidBody Body { get; }
    public Rigidbody? Rigidbody { get; }
    public Collider? StaticOwner { get; }
    public readonly List<Collider> Colliders = new();
    public readonly List<WheelCollider> Wheels = new();

    public bool ShapesDirty = true;
    public bool MassDirty = true;
    public Vector3 ComputedCenterOfMass;
    public Vector3 ComputedInertia = Vector3.One;
    /// <summary>Centre of mass used by the solver body, in the owner's local space.</summary>
    public Vector3 CenterOfMassLocal;
    public Vector3 PreStepVelocity;

    public Vector3 KinematicTargetPosition;
    public bool HasKinematicTarget;
    public Quaternion KinematicTargetRotation = Quaternion.Identity;
    public bool HasKinematicTargetRotation;

    private int keepAwakeSteps;

    /// <summary>
    /// Holds the body awake for a number of steps: the solver keeps its sleep timer across a wake-up, so a body
    /// that was resting (or held by a joint that just broke) would otherwise fall asleep again at once.
    /// </summary>
    public void KeepAwake(int steps)
    {
        if (steps > keepAwakeSteps) keepAwakeSteps = steps;
        Body.SetActivationState(true);
    }

    public void Sleep()
    {
        keepAwakeSteps = 0;
        Body.SetActivationState(false);
    }

    /// <summary>A wake-up is pending or being held: treat the body as awake even before the solver does.</summary>
    public bool WakeRequested => keepAwakeSteps > 0;

    public void BeforeStep()
    {
        if (keepAwakeSteps <= 0) return;
        keepAwakeSteps--;
        Body.SetActivationState(true);
    }

    public Transform OwnerTransform => Rigidbody?.Transform ?? StaticOwner!.Transform;

    /// <summary>World pose of the owner object as the solver body currently has it.</summary>
    public void GetOwnerPose(out Vector3 position, out Quaternion rotation)
    {
        rotation = Body.Orientation;
        position = (Vector3)Body.Position - Vector3.Transform(CenterOfMassLocal, rotation);
    }

    /// <summary>Places the solver body at the owner transform's pose.</summary>
    public void TeleportToTransform()
    {
        if (Rigidbody is { IsKinematic: false }) KeepAwake(5);
        var t = OwnerTransform;
        var rot = t.Rotation;
        Body.Orientation = rot;
        Body.Position = t.Position + Vector3.Transform(CenterOfMassLocal, rot);
    }

    public void ApplyMotionType(Rigidbody rb)
    {
        var wanted = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (Body.MotionType == wanted) return;
        Body.MotionType = wanted;
        if (wanted == MotionType.Kinematic)
        {
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
        }
        MassDirty = true;
    }

    public void ApplyConstraints(Rigidbody rb)
    {
        var c = rb.Constraints;
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        if (Body.AllowedMotion != axes) Body.AllowedMotion = axes;
    }

    /// <summary>Rebuilds every solver shape from the colliders, then the mass properties.</summary>
    public void RebuildShapes()
    {
        ShapesDirty = false;
        if (TryUpdateShapesInPlace()) return;
        RemoveShapes();
        var owner = OwnerTransform;
        var ownerPos = owner.Position;
        var ownerInv = Quaternion.Inverse(owner.Rotation);
        bool isStatic = Rigidbody is null;
        bool canHoldMeshes = isStatic || Rigidbody!.IsKinematic;

        for (int ci = 0; ci < Colliders.Count; ci++)
        {
            var collider = Colliders[ci];
            var rt = collider.Runtime!;
            rt.Shapes.Clear();
            rt.Info.Layer = collider.GameObject.Layer;
            var ct = collider.Transform;
            var relPos = Vector3.Transform(ct.Position - ownerPos, ownerInv);
            var relRot = Quaternion.Normalize(ownerInv * ct.Rotation);
            var scale = Vector3.Abs(ct.LossyScale);
            rt.BuiltRelativePosition = relPos;
            rt.BuiltRelativeRotation = relRot;
            rt.BuiltScale = scale;

            PartBuffer.Clear();
            collider.BuildParts(PartBuffer, scale);
            foreach (var part in PartBuffer)
            {
                if (part.Convex is { } convex)
                {
                    JVector t = relPos + Vector3.Transform(part.Offset, relRot);
                    var m = JMatrix.CreateFromQuaternion(Quaternion.Normalize(relRot * part.Rotation));
                    var shape = new TaggedShape(convex, rt.Info, t, m);
                    rt.Shapes.Add(shape);
                    built.Add(shape);
                }
                else if (part.Mesh is { } mesh)
                {
                    if (!canHoldMeshes)
                    {
                        Log.Error($"MeshCollider of {collider.Name}: a non-convex mesh cannot move with a dynamic rigid body; set Convex or make the body kinematic. Collider skipped.");
                        continue;
                    }
                    if (relPos.LengthSquared() > 1e-10f || MathF.Abs(relRot.W) < 0.99999f)
                    {
                        // Triangles keep their own frame; wrap them when the collider sits off the body origin.
                        for (int i = 0; i < mesh.Indices.Length; i++)
                        {
                            var tri = new TaggedShape(new TaggedTriangleShape(mesh, i, rt.Info), rt.Info, relPos,
                                JMatrix.CreateFromQuaternion(relRot));
                            rt.Shapes.Add(tri);
                            built.Add(tri);
                        }
                    }
                    else
                    {
                        for (int i = 0; i < mesh.Indices.Length; i++)
                        {
                            var tri = new TaggedTriangleShape(mesh, i, rt.Info);
                            rt.Shapes.Add(tri);
                            built.Add(tri);
                        }
                    }
                }
            }
        }
        PartBuffer.Clear();

        ComputeCenterOfMass();
        if (built.Count > 0)
        {
            Body.AddShapes(built, MassInertiaUpdateMode.Preserve);
            foreach (var s in built) World.RegisterShape(s);
        }
        UpdateFriction();
        MassDirty = true;
        UpdateMass();
        TeleportToTransform();
    }

    /// <summary>
    /// Resizes and re-places the existing solver shapes when every collider still holds the one convex shape it
    /// built (a trigger box stretched with speed, a child collider turned): no shapes are made or swapped, so the
    /// resize allocates nothing and the body keeps its contacts. False when the shapes must be built anew.
    /// </summary>
    private bool TryUpdateShapesInPlace()
    {
        if (built.Count == 0 || built.Count != Colliders.Count) return false;
        for (int ci = 0; ci < Colliders.Count; ci++)
        {
            var shapes = Colliders[ci].Runtime!.Shapes;
            if (shapes.Count != 1 || shapes[0] is not TaggedShape ts || !ReferenceEquals(ts.RigidBody, Body)) return false;
        }

        var owner = OwnerTransform;
        var ownerPos = owner.Position;
        var ownerInv = Quaternion.Inverse(owner.Rotation);
        for (int ci = 0; ci < Colliders.Count; ci++)
        {
            var collider = Colliders[ci];
            var rt = collider.Runtime!;
            var shape = (TaggedShape)rt.Shapes[0];
            var ct = collider.Transform;
            var relPos = Vector3.Transform(ct.Position - ownerPos, ownerInv);
            var relRot = Quaternion.Normalize(ownerInv * ct.Rotation);
            var scale = Vector3.Abs(ct.LossyScale);
            // A refusal part way leaves some shapes resized; the full rebuild that follows replaces them all.
            if (!collider.TryUpdateShape(shape.OriginalShape, scale, out var offset, out var rotation)) return false;
            rt.Info.Layer = collider.GameObject.Layer;
            rt.BuiltRelativePosition = relPos;
            rt.BuiltRelativeRotation = relRot;
            rt.BuiltScale = scale;
            shape.Translation = relPos + Vector3.Transform(offset, relRot);
            shape.Transformation = JMatrix.CreateFromQuaternion(Quaternion.Normalize(relRot * rotation));
        }

        ComputeCenterOfMass();
        UpdateFriction();
        MassDirty = true;
        UpdateMass();
        TeleportToTransform();
        // The broad phase only refreshes moving shapes each step; a resting or static body needs its boxes now.
        var tree = World.World.DynamicTree;
        foreach (var s in built) tree.Update(s);
        return true;
    }

    private void ComputeCenterOfMass()
    {
        var rb = Rigidbody;
        Vector3 com = Vector3.Zero;
        if (rb is not null)
        {
            float total = 0f;
            Vector3 sum = Vector3.Zero;
            foreach (var s in built)
            {
                if (s is not TaggedShape { Info.IsTrigger: false } ts || ts.OriginalShape is TriangleShape) continue;
                ts.CalculateMassInertia(out _, out JVector c, out float m);
                sum += (Vector3)c * m;
                total += m;
            }
            ComputedCenterOfMass = total > 0 ? sum / total : Vector3.Zero;
            com = rb.HasExplicitCenterOfMass ? rb.ExplicitCenterOfMass : ComputedCenterOfMass;
        }
        CenterOfMassLocal = com;
        if (com == Vector3.Zero) return;
        foreach (var s in built)
            if (s is TaggedShape ts) ts.Translation = (Vector3)ts.Translation - com;
    }

    /// <summary>Mass from the component, inertia from the non-trigger shapes about the centre of mass scaled to it.</summary>
    public void UpdateMass()
    {
        if (!MassDirty || Rigidbody is not { } rb) return;
        MassDirty = false;
        float mass = rb.Mass;
        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        float shapeMass = 0f;
        foreach (var s in built)
        {
            if (s is not TaggedShape { Info.IsTrigger: false } ts || ts.OriginalShape is TriangleShape) continue;
            ts.CalculateMassInertia(out JSymmetricMatrix si, out _, out float m);
            inertia = JSymmetricMatrix.Add(inertia, si);
            shapeMass += m;
        }
        if (shapeMass > 0f) inertia = JSymmetricMatrix.Multiply(inertia, mass / shapeMass);
        else inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass);
        ComputedInertia = new Vector3(inertia.M11, inertia.M22, inertia.M33);
        if (rb.HasExplicitInertia)
        {
            var d = rb.ExplicitInertia;
            inertia = JSymmetricMatrix.CreateScale(d.X, d.Y, d.Z);
        }
        if (inertia.Determinant() <= 1e-12f) inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass);
        try
        {
            Body.SetMassInertia(inertia, mass);
        }
        catch (ArgumentException e)
        {
            Log.Error($"Rigidbody of {rb.Name}: mass properties refused by the solver ({e.Message}).");
        }
    }

    private void UpdateFriction()
    {
        // The solver keeps one surface per body; the first collider with a material sets it.
        float friction = 0.6f, restitution = 0f;
        foreach (var c in Colliders)
        {
            if (c.Material is not { } m) continue;
            friction = Math.Clamp(m.DynamicFriction, 0f, 10f);
            restitution = Math.Clamp(m.Bounciness, 0f, 1f);
            break;
        }
        Body.Friction = friction;
        Body.Restitution = restitution;
    }

    public void RemoveShapes()
    {
        if (built.Count == 0) return;
        foreach (var s in built) World.UnregisterShape(s);
        Body.RemoveShapes(built, MassInertiaUpdateMode.Preserve);
        built.Clear();
    }

    /// <summary>True when a collider on a child object moved relative to the body since the shapes were built.</summary>
    public bool ChildCollidersMoved()
    {
        var owner = OwnerTransform;
        Vector3 ownerPos = default;
        Quaternion ownerInv = default;
        bool have = false;
        foreach (var c in Colliders)
        {
            var ct = c.Transform;
            if (ReferenceEquals(ct, owner)) continue;
            if (!have)
            {
                ownerPos = owner.Position;
                ownerInv = Quaternion.Inverse(owner.Rotation);
                have = true;
            }
            var rt = c.Runtime!;
            var relPos = Vector3.Transform(ct.Position - ownerPos, ownerInv);
            if (Vector3.DistanceSquared(relPos, rt.BuiltRelativePosition) > 1e-8f) return true;
            var relRot = ownerInv * ct.Rotation;
            if (MathF.Abs(Quaternion.Dot(relRot, rt.BuiltRelativeRotation)) < 0.999999f) return true;
        }
        return false;
    }

    public void Destroy()
    {
        RemoveShapes();
        World.Remove(Body);
    }
}
