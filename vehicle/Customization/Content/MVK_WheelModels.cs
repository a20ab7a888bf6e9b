using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Rendering;

namespace Drift.Vehicle;

/// <summary>
/// The four fittable wheel models, built in code and registered as templates: a tyre and a rim of its own style and
/// factory colour, the rim painted by a rim painter. Wheels spin about X; radius <see cref="Radius"/>.
/// </summary>
public static class MVK_WheelModels
{
    /// <summary>Tyre radius of every model, metres.</summary>
    public const float Radius = 0.33f;
    const float Width = 0.24f;
    const int Segments = 24;

    static readonly Color Tyre = new(0.07f, 0.07f, 0.08f, 1f);

    /// <summary>Spoke count, rim radius share, spoke width share and factory rim colour per model.</summary>
    static readonly (int Spokes, float Rim, float SpokeWidth, Color Factory)[] Styles =
    {
        (5, 0.65f, 0.10f, new Color(0.78f, 0.79f, 0.8f, 1f)),   // five-spoke silver
        (10, 0.70f, 0.05f, new Color(0.1f, 0.1f, 0.11f, 1f)),   // ten thin spokes, black
        (3, 0.62f, 0.22f, new Color(0.85f, 0.66f, 0.2f, 1f)),   // three wide spokes, gold
        (0, 0.72f, 0f, new Color(0.95f, 0.95f, 0.95f, 1f)),     // flat dish, white
    };

    public static int Count => Styles.Length;

    public static string TemplateName(int index) => MVK_ChangableWheels.ResourceName + "_" + index;

    /// <summary>Registers the model templates once per engine context.</summary>
    public static void Register()
    {
        for (int i = 0; i < Styles.Length; i++)
        {
            int index = i;
            if (!Templates.Exists(TemplateName(i))) Templates.Register(TemplateName(i), () => Build(index));
        }
    }

    static GameObject Build(int index)
    {
        var style = Styles[index];
        var root = new GameObject(TemplateName(index));

        var tyre = Child(root, "Tyre");
        tyre.AddComponent<MeshFilter>().SharedMesh = TyreMesh(style.Rim * Radius);
        tyre.AddComponent<MeshRenderer>().SharedMaterial = new Material("Tyre") { Color = Color.White };

        var rim = Child(root, "Rim");
        rim.AddComponent<MeshFilter>().SharedMesh = RimMesh(style.Spokes, style.Rim * Radius, style.SpokeWidth);
        var renderer = rim.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("Rim " + index) { Color = style.Factory, };
        renderer.SharedMaterial.SetFloat(Material.GlossinessProperty, 0.8f);
        var painter = rim.AddComponent<MVK_VehicleUpgrade_RimPaint>();
        painter.rimRenderer = renderer;
        painter.index = 0;
        return root;
    }

    static Mesh TyreMesh(float rimRadius)
    {
        var b = new MeshBuilder.Builder();
        float half = Width * 0.5f;
        b.AddCylinder(Vector3.Zero, Vector3.UnitX, Radius, Radius, Width, Segments, Tyre, false, false);
        b.AddRing(new Vector3(half, 0, 0), Vector3.UnitX, rimRadius, Radius, Segments, Tyre);
        b.AddRing(new Vector3(-half, 0, 0), -Vector3.UnitX, rimRadius, Radius, Segments, Tyre);
        return b.ToMesh("Tyre");
    }

    /// <summary>Rim in white vertex colours (the material colour paints it): a hub ring, spokes, or a flat dish.</summary>
    static Mesh RimMesh(int spokes, float rimRadius, float spokeWidth)
    {
        var b = new MeshBuilder.Builder();
        float half = Width * 0.5f - 0.01f;
        var white = Color.White;
        var dark = new Color(0.15f, 0.15f, 0.16f, 1f);
        for (int k = 0; k < 2; k++)
        {
            float side = k == 0 ? 1f : -1f;
            var normal = Vector3.UnitX * side;
            var face = new Vector3(side * half, 0, 0);
            if (spokes == 0)
            {
                b.AddDisc(face, normal, rimRadius, Segments, white);
                b.AddDisc(face + normal * 0.004f, normal, rimRadius * 0.2f, Segments, dark);
                continue;
            }
            // Dark barrel behind the spokes, a bright outer lip and hub.
            b.AddDisc(face - normal * 0.02f, normal, rimRadius, Segments, dark);
            b.AddRing(face, normal, rimRadius * 0.86f, rimRadius, Segments, white);
            b.AddDisc(face, normal, rimRadius * 0.22f, Segments, white);
            for (int s = 0; s < spokes; s++)
            {
                float angle = s * MathF.Tau / spokes;
                var dir = new Vector3(0, MathF.Cos(angle), MathF.Sin(angle));
                var tangent = Vector3.Cross(Vector3.UnitX, dir);
                b.AddOrientedBox(face + dir * rimRadius * 0.54f, dir, tangent, Vector3.UnitX,
                    new Vector3(rimRadius * 0.33f, rimRadius * spokeWidth, 0.008f), white);
            }
        }
        return b.ToMesh("Rim");
    }

    static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }
}
