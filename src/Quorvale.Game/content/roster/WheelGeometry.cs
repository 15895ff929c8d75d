using System.Numerics;
using Quorvale.Engine.Rendering;
using Quorvale.Engine.Rendering.Geometry;

namespace Quorvale.Game.Content.Roster;

/// <summary>
/// The separate wheel parts of the roster cars, all turning about X with the outer face
/// toward +X: tyres (a tread, two sidewalls and an inner wall, for one rim size each),
/// rims in unit space (radius 1, width 1, scaled per car), and the brake caliper.
/// </summary>
public static class WheelGeometry
{
    private const int Segments = 28;

    /// <summary>Built along Y, then turned so the axle is X.</summary>
    private static readonly Matrix4x4 Turn = Matrix4x4.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);

    /// <summary>A tyre of outer <paramref name="radius"/> on a rim of <paramref name="innerRadius"/>.</summary>
    public static Mesh Tyre(float radius, float innerRadius, float width, string name)
    {
        var b = new MeshBuilder();
        float half = width * 0.5f;
        Tube(b, radius, half, outward: true);
        Tube(b, innerRadius, half * 0.92f, outward: false);
        Ring(b, half, innerRadius, radius, up: true);
        Ring(b, -half, innerRadius, radius, up: false);
        return b.ToMesh(name);
    }

    /// <summary>A rim with <paramref name="spokes"/> spokes of <paramref name="spokeWidth"/> (unit space), a hub and a barrel.</summary>
    public static Mesh Rim(int spokes, float spokeWidth, bool twin, string name)
    {
        var b = new MeshBuilder();
        Tube(b, 1f, 0.46f, outward: false);
        Ring(b, 0.46f, 0.9f, 1f, up: true);
        Ring(b, -0.46f, 0.9f, 1f, up: false);
        // The face sits a little inside the outer edge, as on a real wheel.
        const float face = 0.3f;
        GeometryKit.AddCylinder(b, Matrix4x4.CreateTranslation(0f, face, 0f) * Turn, 0.22f, 0.16f, 16);
        float length = 0.78f;
        for (int s = 0; s < spokes; s++)
        {
            float a = MathF.Tau * s / spokes;
            foreach (float offset in twin ? new[] { -0.09f, 0.09f } : new[] { 0f })
            {
                Matrix4x4 spoke =
                    Matrix4x4.CreateTranslation(offset, 0f, 0.2f + length * 0.5f) *
                    Matrix4x4.CreateFromAxisAngle(Vector3.UnitY, a) *
                    Matrix4x4.CreateTranslation(0f, face, 0f) *
                    Turn;
                GeometryKit.AddBox(b, spoke, new Vector3(spokeWidth, 0.1f, length));
            }
        }
        // A solid back plate so the rim never reads as empty.
        Ring(b, -0.2f, 0.2f, 0.98f, up: true);
        return b.ToMesh(name);
    }

    /// <summary>The caliper: a block gripping the disc behind the spokes, in unit rim space.</summary>
    public static Mesh Caliper()
    {
        var b = new MeshBuilder();
        Matrix4x4 place = Matrix4x4.CreateFromAxisAngle(Vector3.UnitX, -0.6f) * Matrix4x4.CreateTranslation(0f, 0.52f, -0.38f);
        GeometryKit.AddBox(b, place, new Vector3(0.34f, 0.3f, 0.5f));
        return b.ToMesh("Caliper");
    }

    private static void Tube(MeshBuilder b, float radius, float half, bool outward)
    {
        int start = b.VertexCount;
        for (int i = 0; i <= Segments; i++)
        {
            float a = MathF.Tau * i / Segments;
            var radial = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            Vector3 n = Vector3.TransformNormal(outward ? radial : -radial, Turn);
            b.AddVertex(Vector3.Transform(new Vector3(radial.X * radius, -half, radial.Z * radius), Turn), n, new Vector2(i / (float)Segments, 0f));
            b.AddVertex(Vector3.Transform(new Vector3(radial.X * radius, half, radial.Z * radius), Turn), n, new Vector2(i / (float)Segments, 1f));
        }
        for (int i = 0; i < Segments; i++)
        {
            int bl = start + 2 * i;
            int tl = bl + 1;
            int br = bl + 2;
            int tr = bl + 3;
            if (outward)
            {
                b.AddTriangle(bl, tl, tr);
                b.AddTriangle(bl, tr, br);
            }
            else
            {
                b.AddTriangle(bl, tr, tl);
                b.AddTriangle(bl, br, tr);
            }
        }
    }

    private static void Ring(MeshBuilder b, float y, float inner, float outer, bool up)
    {
        int start = b.VertexCount;
        Vector3 n = Vector3.TransformNormal(up ? Vector3.UnitY : -Vector3.UnitY, Turn);
        for (int i = 0; i <= Segments; i++)
        {
            float a = MathF.Tau * i / Segments;
            float c = MathF.Cos(a);
            float s = MathF.Sin(a);
            b.AddVertex(Vector3.Transform(new Vector3(c * inner, y, s * inner), Turn), n, new Vector2(0f, i / (float)Segments));
            b.AddVertex(Vector3.Transform(new Vector3(c * outer, y, s * outer), Turn), n, new Vector2(1f, i / (float)Segments));
        }
        for (int i = 0; i < Segments; i++)
        {
            int i0 = start + 2 * i;
            int o0 = i0 + 1;
            int i1 = i0 + 2;
            int o1 = i0 + 3;
            if (up)
            {
                b.AddTriangle(i0, i1, o1);
                b.AddTriangle(i0, o1, o0);
            }
            else
            {
                b.AddTriangle(i0, o1, i1);
                b.AddTriangle(i0, o0, o1);
            }
        }
    }
}
