/*
 * Registers the plain white solids under their names for MeshLibrary, each as a factory that runs
 * One with a small build step when the mesh is first needed. White lets a MeshRenderer's colour
 * show unchanged.
 */
using Engine.Core;

namespace Engine.Rendering.Meshes;

/// <summary>Unit solids the scenes use for blocks, markers and stand-ins.</summary>
internal static class PrimitiveMeshes
{
    public static void Register(Dictionary<string, Func<MeshData>> f)
    {
        f["cube"] = () => One(b => b.Box(Vec3.Zero, Vec3.One, Color4.White));
        f["sphere"] = () => One(b => b.Sphere(Vec3.Zero, new Vec3(0.5f), 16, 10, Color4.White));
        f["cylinder"] = () => One(b => b.Cylinder(new Vec3(0, -1, 0), new Vec3(0, 1, 0), 0.5f, 16, Color4.White));
        f["cone"] = () => One(b => b.Cone(Vec3.Zero, new Vec3(0, 1, 0), 0.5f, 16, Color4.White));
        // A single face pointing up (+y), with nothing drawn for its underside; "quad" below
        // likewise faces +z only. Reversing the corner order would flip them.
        f["plane"] = () => One(b => b.Quad(new Vec3(-5, 0, -5), new Vec3(-5, 0, 5), new Vec3(5, 0, 5), new Vec3(5, 0, -5), Color4.White));
        f["quad"] = () => One(b => b.Quad(new Vec3(-0.5f, -0.5f, 0), new Vec3(0.5f, -0.5f, 0), new Vec3(0.5f, 0.5f, 0), new Vec3(-0.5f, 0.5f, 0), Color4.White));
        f["ring"] = () => One(b => Torus(b, 1f, 0.09f, 32, 6, Color4.White));
    }

    /// <summary>A torus in the x-y plane (facing along z): the checkpoint ring, radius 1.</summary>
    public static void Torus(MeshBuilder b, float radius, float tube, int segments, int sides, Color4 color)
    {
        Vec3 P(int s, int t)
        {
            var a = MathF.Tau * s / segments;
            var c = MathF.Tau * t / sides;
            var r = radius + MathF.Cos(c) * tube;
            return new Vec3(MathF.Cos(a) * r, MathF.Sin(a) * r, MathF.Sin(c) * tube);
        }
        // The last step reaches a full turn in both directions, so the surface closes on itself
        // without caps.
        for (var s = 0; s < segments; s++)
        {
            for (var t = 0; t < sides; t++)
            {
                b.Quad(P(s, t), P(s + 1, t), P(s + 1, t + 1), P(s, t + 1), color);
            }
        }
    }

    internal static MeshData One(Action<MeshBuilder> build)
    {
        // ShadeJitter stays at 0 here, which keeps every face the exact colour given.
        var b = new MeshBuilder();
        build(b);
        return b.Build();
    }
}
