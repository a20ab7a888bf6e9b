using System.Numerics;
using Drift.Engine.Mathematics;

namespace Drift.Engine.Rendering;

/// <summary>
/// Procedural meshes made in code: props, wheels and track pieces are built from these, and packages build their own shapes with <see cref="Builder"/>. Sizes are in metres,
/// shapes are centred on the origin unless stated, and every face is wound so its front faces outward.
/// </summary>
public static class MeshBuilder
{
    private static readonly Color TyreColor = new(0.08f, 0.08f, 0.09f, 1f);
    private static readonly Color RimColor = new(0.75f, 0.76f, 0.78f, 1f);

    /// <summary>Axis-aligned box of the given full size, flat-shaded (24 vertices, 12 triangles).</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var b = new Builder();
        b.AddBox(Vector3.Zero, size * 0.5f, Color.White);
        return b.ToMesh(name);
    }

    /// <summary>Flat grid in the XZ plane facing +Y, <paramref name="cellsX"/> by <paramref name="cellsZ"/> cells.</summary>
    public static Mesh Plane(float width, float depth, int cellsX = 1, int cellsZ = 1, string name = "Plane")
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        var b = new Builder();
        for (int z = 0; z <= cellsZ; z++)
        {
            for (int x = 0; x <= cellsX; x++)
            {
                float u = (float)x / cellsX, v = (float)z / cellsZ;
                b.AddVertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, Color.White, new Vector2(u, v));
            }
        }
        int row = cellsX + 1;
        for (int z = 0; z < cellsZ; z++)
        {
            for (int x = 0; x < cellsX; x++)
            {
                int i0 = z * row + x, i1 = i0 + 1, i2 = i0 + row, i3 = i2 + 1;
                // Seen from above (+Y) with +X right and +Z up the screen, i0 -> i2 -> i1 runs clockwise.
                b.AddTriangle(i0, i2, i1);
                b.AddTriangle(i1, i2, i3);
            }
        }
        return b.ToMesh(name);
    }

    /// <summary>Closed cylinder along Y, smooth sides, flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, string name = "Cylinder")
    {
        var b = new Builder();
        b.AddCylinder(Vector3.Zero, Vector3.UnitY, radius, radius, height, Math.Max(3, segments), Color.White, true, true);
        return b.ToMesh(name);
    }

    /// <summary>Cone along Y with its base at y = −height/2 and its apex at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int segments = 24, string name = "Cone")
    {
        var b = new Builder();
        b.AddCylinder(Vector3.Zero, Vector3.UnitY, radius, 0f, height, Math.Max(3, segments), Color.White, true, false);
        return b.ToMesh(name);
    }

    /// <summary>
    /// Wheel spinning about X: a dark tyre of the given radius and width with a light rim disc of
    /// <paramref name="rimRadius"/> on both sides (colours in the vertex colours, so a white material keeps them).
    /// </summary>
    public static Mesh Wheel(float radius, float width, float rimRadius, int segments = 24, string name = "Wheel")
    {
        segments = Math.Max(6, segments);
        rimRadius = Math.Clamp(rimRadius, 0.05f * radius, radius * 0.95f);
        var b = new Builder();
        b.AddCylinder(Vector3.Zero, Vector3.UnitX, radius, radius, width, segments, TyreColor, false, false);
        float half = width * 0.5f;
        // Tyre side walls (rings between the rim and the tread) and the rim discs, slightly inset.
        b.AddRing(new Vector3(half, 0, 0), Vector3.UnitX, rimRadius, radius, segments, TyreColor);
        b.AddRing(new Vector3(-half, 0, 0), -Vector3.UnitX, rimRadius, radius, segments, TyreColor);
        b.AddDisc(new Vector3(half - 0.01f, 0, 0), Vector3.UnitX, rimRadius, segments, RimColor);
        b.AddDisc(new Vector3(-half + 0.01f, 0, 0), -Vector3.UnitX, rimRadius, segments, RimColor);
        // Five spokes standing out of each rim make the spin visible.
        for (int s = 0; s < 5; s++)
        {
            float angle = s * MathF.Tau / 5f;
            var dir = new Vector3(0, MathF.Cos(angle), MathF.Sin(angle));
            for (int k = 0; k < 2; k++)
            {
                float side = k == 0 ? 1f : -1f;
                var centre = new Vector3(side * (half - 0.01f), 0, 0) + dir * rimRadius * 0.5f;
                var tangent = Vector3.Cross(Vector3.UnitX, dir);
                b.AddOrientedBox(centre, dir, tangent, Vector3.UnitX, new Vector3(rimRadius * 0.45f, rimRadius * 0.1f, 0.008f), TyreColor);
            }
        }
        return b.ToMesh(name);
    }

    /// <summary>Wedge of full width along X rising along +Z from 0 at z = −length/2 to <paramref name="height"/> at +length/2; base at y = 0.</summary>
    public static Mesh Ramp(float width, float length, float height, string name = "Ramp")
    {
        float hx = width * 0.5f, hz = length * 0.5f;
        var b = new Builder();
        Vector3 l0 = new(-hx, 0, -hz), r0 = new(hx, 0, -hz), l1 = new(-hx, 0, hz), r1 = new(hx, 0, hz);
        Vector3 lt = new(-hx, height, hz), rt = new(hx, height, hz);
        var c = Color.White;
        var centre = new Vector3(0, height * 0.33f, hz * 0.33f);
        b.AddFace(l0, r0, rt, lt, centre, c);          // slope
        b.AddFace(l1, lt, rt, r1, centre, c);          // back wall
        b.AddFace(l0, l1, r1, r0, centre, c);          // bottom
        b.AddTriangleFace(l0, lt, l1, centre, c);      // left side
        b.AddTriangleFace(r0, r1, rt, centre, c);      // right side
        return b.ToMesh(name);
    }

    /// <summary>Collects vertices and triangles; used by the shapes above and by code that builds its own meshes.</summary>
    public sealed class Builder
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Color> colors = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<int> indices = new();

        public int VertexCount => positions.Count;

        public int AddVertex(Vector3 position, Vector3 normal, Color color, Vector2 uv)
        {
            positions.Add(position);
            normals.Add(normal);
            colors.Add(color);
            uvs.Add(uv);
            return positions.Count - 1;
        }

        /// <summary>Adds a triangle of existing vertices; its front is the side from which a, b, c run clockwise.</summary>
        public void AddTriangle(int a, int b, int c)
        {
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }

        /// <summary>Flat quad p0..p3 (in order around its edge) whose front faces away from <paramref name="inside"/>.</summary>
        public void AddFace(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 inside, Color color)
        {
            var normal = Vector3.Cross(p1 - p0, p2 - p0);
            if (Vector3.Dot(normal, (p0 + p1 + p2 + p3) * 0.25f - inside) < 0f)
            {
                (p1, p3) = (p3, p1);
                normal = -normal;
            }
            normal = SafeNormal(normal);
            int i0 = AddVertex(p0, normal, color, new Vector2(0, 0));
            int i1 = AddVertex(p1, normal, color, new Vector2(0, 1));
            int i2 = AddVertex(p2, normal, color, new Vector2(1, 1));
            int i3 = AddVertex(p3, normal, color, new Vector2(1, 0));
            AddTriangle(i0, i1, i2);
            AddTriangle(i0, i2, i3);
        }

        /// <summary>Flat triangle whose front faces away from <paramref name="inside"/>.</summary>
        public void AddTriangleFace(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 inside, Color color)
        {
            var normal = Vector3.Cross(p1 - p0, p2 - p0);
            if (Vector3.Dot(normal, (p0 + p1 + p2) / 3f - inside) < 0f)
            {
                (p1, p2) = (p2, p1);
                normal = -normal;
            }
            normal = SafeNormal(normal);
            int i0 = AddVertex(p0, normal, color, new Vector2(0, 0));
            int i1 = AddVertex(p1, normal, color, new Vector2(0, 1));
            int i2 = AddVertex(p2, normal, color, new Vector2(1, 0));
            AddTriangle(i0, i1, i2);
        }

        /// <summary>Axis-aligned box around <paramref name="centre"/> with half sizes <paramref name="half"/>.</summary>
        public void AddBox(Vector3 centre, Vector3 half, Color color) =>
            AddOrientedBox(centre, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, half, color);

        /// <summary>Box with its own axes (unit vectors) and half sizes along them.</summary>
        public void AddOrientedBox(Vector3 centre, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 half, Color color)
        {
            Vector3 x = axisX * half.X, y = axisY * half.Y, z = axisZ * half.Z;
            var corners = new[]
            {
                centre - x - y - z, centre + x - y - z, centre + x - y + z, centre - x - y + z,
                centre - x + y - z, centre + x + y - z, centre + x + y + z, centre - x + y + z,
            };
            AddHexahedron(corners, color);
        }

        /// <summary>Six-faced solid from 8 corners: bottom 0..3 then top 4..7, each ring in the same order.</summary>
        public void AddHexahedron(Vector3[] c, Color color)
        {
            var inside = Vector3.Zero;
            foreach (var p in c) inside += p;
            inside /= c.Length;
            AddFace(c[0], c[1], c[2], c[3], inside, color); // bottom
            AddFace(c[4], c[5], c[6], c[7], inside, color); // top
            AddFace(c[0], c[1], c[5], c[4], inside, color);
            AddFace(c[1], c[2], c[6], c[5], inside, color);
            AddFace(c[2], c[3], c[7], c[6], inside, color);
            AddFace(c[3], c[0], c[4], c[7], inside, color);
        }

        /// <summary>Frustum of a cone (a cylinder when the radii match) around <paramref name="axis"/>, centred on <paramref name="centre"/>.</summary>
        public void AddCylinder(Vector3 centre, Vector3 axis, float bottomRadius, float topRadius, float height, int segments,
            Color color, bool bottomCap, bool topCap)
        {
            axis = SafeNormal(axis);
            Perpendiculars(axis, out var u, out var v);
            var bottom = centre - axis * (height * 0.5f);
            var top = centre + axis * (height * 0.5f);
            // Side normal leans by the slope so cones shade smoothly.
            float slope = (bottomRadius - topRadius) / Math.Max(height, 1e-6f);
            int first = positions.Count;
            for (int s = 0; s <= segments; s++)
            {
                float angle = s * MathF.Tau / segments;
                var radial = u * MathF.Cos(angle) + v * MathF.Sin(angle);
                var normal = SafeNormal(radial + axis * slope);
                float t = (float)s / segments;
                AddVertex(bottom + radial * bottomRadius, normal, color, new Vector2(t, 0));
                AddVertex(top + radial * topRadius, normal, color, new Vector2(t, 1));
            }
            for (int s = 0; s < segments; s++)
            {
                int b0 = first + s * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
                AddOutwardTriangle(b0, t0, b1, centre, axis);
                AddOutwardTriangle(b1, t0, t1, centre, axis);
            }
            if (bottomCap && bottomRadius > 0f) AddDisc(bottom, -axis, bottomRadius, segments, color);
            if (topCap && topRadius > 0f) AddDisc(top, axis, topRadius, segments, color);
        }

        /// <summary>Flat disc facing <paramref name="normal"/>.</summary>
        public void AddDisc(Vector3 centre, Vector3 normal, float radius, int segments, Color color) =>
            AddRing(centre, normal, 0f, radius, segments, color);

        /// <summary>Flat ring between two radii facing <paramref name="normal"/> (a disc when the inner radius is 0).</summary>
        public void AddRing(Vector3 centre, Vector3 normal, float innerRadius, float outerRadius, int segments, Color color)
        {
            normal = SafeNormal(normal);
            Perpendiculars(normal, out var u, out var v);
            int first = positions.Count;
            for (int s = 0; s <= segments; s++)
            {
                float angle = s * MathF.Tau / segments;
                var radial = u * MathF.Cos(angle) + v * MathF.Sin(angle);
                AddVertex(centre + radial * innerRadius, normal, color, new Vector2(0.5f, 0.5f));
                AddVertex(centre + radial * outerRadius, normal, color, new Vector2(0.5f + radial.X * 0.5f, 0.5f + radial.Y * 0.5f));
            }
            for (int s = 0; s < segments; s++)
            {
                int i0 = first + s * 2, o0 = i0 + 1, i1 = i0 + 2, o1 = i0 + 3;
                AddFacingTriangle(i0, o0, o1, normal);
                if (innerRadius > 0f) AddFacingTriangle(i0, o1, i1, normal);
            }
        }

        /// <summary>Appends a mesh moved by <paramref name="transform"/> (row-vector convention).</summary>
        public void Append(Mesh mesh, Matrix4x4 transform, Color tint)
        {
            int offset = positions.Count;
            var v = mesh.Vertices;
            var n = mesh.Normals;
            var c = mesh.Colors;
            var t = mesh.Uv;
            for (int i = 0; i < v.Length; i++)
            {
                var normal = i < n.Length ? SafeNormal(Vector3.TransformNormal(n[i], transform)) : Vector3.UnitY;
                var color = i < c.Length ? c[i] * tint : tint;
                AddVertex(Vector3.Transform(v[i], transform), normal, color, i < t.Length ? t[i] : Vector2.Zero);
            }
            foreach (int index in mesh.Triangles) indices.Add(index + offset);
        }

        public Mesh ToMesh(string name)
        {
            var mesh = new Mesh(name);
            mesh.SetVertices(positions.ToArray());
            mesh.Normals = normals.ToArray();
            mesh.Colors = colors.ToArray();
            mesh.Uv = uvs.ToArray();
            mesh.SetTriangles(indices.ToArray());
            return mesh;
        }

        /// <summary>Winds a side triangle so it faces away from the axis through <paramref name="centre"/>.</summary>
        private void AddOutwardTriangle(int a, int b, int c, Vector3 centre, Vector3 axis)
        {
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            var middle = (positions[a] + positions[b] + positions[c]) / 3f;
            var inside = centre + axis * Vector3.Dot(middle - centre, axis);
            if (Vector3.Dot(face, middle - inside) < 0f) (b, c) = (c, b);
            AddTriangle(a, b, c);
        }

        private void AddFacingTriangle(int a, int b, int c, Vector3 normal)
        {
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (Vector3.Dot(face, normal) < 0f) (b, c) = (c, b);
            AddTriangle(a, b, c);
        }

        private static void Perpendiculars(Vector3 axis, out Vector3 u, out Vector3 v)
        {
            var reference = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
            u = SafeNormal(Vector3.Cross(reference, axis));
            v = Vector3.Cross(axis, u);
        }

        private static Vector3 SafeNormal(Vector3 v)
        {
            float length = v.Length();
            return length > 1e-12f ? v / length : Vector3.UnitY;
        }
    }
}
