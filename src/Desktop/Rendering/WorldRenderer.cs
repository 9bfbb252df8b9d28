using System.Numerics;
using Dogfight.Engine;
using Raylib_cs;
using RayColor = Raylib_cs.Color;
using Color = Dogfight.Engine.Color;
using EngineMesh = Dogfight.Engine.Mesh;
using RayMesh = Raylib_cs.Mesh;

namespace Dogfight.Desktop.Rendering;

/// <summary>
/// Draws the 3D world from a camera: every active mesh renderer inside the view, opaque ones first, then a sky
/// gradient in the camera's background colour where they left the screen empty, then see-through ones from far to
/// near. The engine's world is
/// left-handed (+Z forward) and raylib's right-handed, so everything is mirrored in Z on the way in.
/// Small meshes (planes, puffs, tracers) are transformed here and go into one shared batch: under software
/// rendering a draw call costs far more than the few triangles it carries.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>Meshes with at most this many triangles are batched instead of drawn on their own.</summary>
    private const int BatchedTriangles = 256;

    private readonly MeshCache meshes = new();
    private readonly List<Translucent> translucent = [];
    private Material material;

    public WorldRenderer()
    {
        material = Raylib.LoadMaterialDefault();
    }

    /// <summary>Draws the sky and the meshes; returns the number of draw calls.</summary>
    public int Draw(World world, Camera camera, Vector2 screen, Vector2 shakePixels, int frame)
    {
        var w = (int)screen.X;
        var h = (int)screen.Y;
        Raylib.ClearBackground(RayColors.From(camera.Background));
        var calls = 0;

        var eye = camera.Transform.Position;
        var rotation = camera.Transform.Rotation;
        var aspect = h > 0 ? screen.X / screen.Y : 1f;
        var near = Math.Max(0.01f, camera.NearClip);
        var far = Math.Max(near * 2, camera.FarClip);
        var projection = Raymath.MatrixPerspective(MathUtil.Rad(camera.FieldOfView), aspect, near, far);
        if (shakePixels != Vector2.Zero && w > 0 && h > 0)
        {
            // A shift in clip space moves the whole picture by whole pixels, like the shaken UI.
            var shift = Matrix4x4.Identity;
            shift.M14 = 2f * shakePixels.X / w;
            shift.M24 = -2f * shakePixels.Y / h;
            projection = Matrix4x4.Multiply(shift, projection);
        }

        var view = Raymath.MatrixLookAt(
            Mirrored(eye),
            Mirrored(eye + Vector3.Transform(Vector3.UnitZ, rotation)),
            Mirrored(Vector3.Transform(Vector3.UnitY, rotation)));

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();

        // Meshes from other sources do not all wind the same way; drawing both sides keeps them whole.
        Rlgl.DisableBackfaceCulling();

        var view3 = new ViewVolume(eye, rotation, camera.FieldOfView, aspect, near, far);
        translucent.Clear();
        var objects = world.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsAlive || !o.ActiveInHierarchy)
            {
                continue;
            }

            var components = o.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is not MeshRenderer { IsActiveAndEnabled: true, Mesh: { } mesh } renderer)
                {
                    continue;
                }

                var t = o.Transform;
                var position = t.Position;
                var scale = t.LossyScale;
                var radius = mesh.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
                if (!view3.MayShow(position, radius) || meshes.Get(mesh, frame) is not { } uploaded)
                {
                    continue;
                }

                var model = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(position) * Mirror;
                var tint = RayColors.From(renderer.Tint);
                if (tint.A < 255)
                {
                    translucent.Add(new Translucent(Vector3.DistanceSquared(position, eye), model, mesh, uploaded, tint));
                    continue;
                }

                DrawOne(mesh, uploaded, model, tint);
                calls++;
            }
        }

        DrawSky(camera.Background, projection, view);
        calls++;
        if (translucent.Count > 0)
        {
            translucent.Sort(static (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var item in translucent)
            {
                DrawOne(item.Source, item.Mesh, item.Model, item.Tint);
                calls++;
            }

            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        Raylib.EndMode3D();
        Rlgl.EnableBackfaceCulling();
        if (frame % 60 == 0)
        {
            meshes.ReleaseUnused(frame);
        }

        return calls;
    }

    /// <summary>Uploads the mesh of every active mesh renderer, seen or not, so the first picture of a scene does not.</summary>
    public void Prepare(World world, int frame)
    {
        var objects = world.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsAlive || !o.ActiveInHierarchy)
            {
                continue;
            }

            var components = o.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is MeshRenderer { IsActiveAndEnabled: true, Mesh: { } mesh })
                {
                    meshes.Get(mesh, frame);
                }
            }
        }
    }

    public void Dispose()
    {
        meshes.Dispose();
        Raylib.UnloadMaterial(material);
    }

    private static Vector3 Mirrored(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>
    /// The sky gradient, drawn after the opaque meshes at the far end of the depth range, so only the pixels no
    /// mesh covered are filled: under software rendering a full-screen layer behind a scene that covers it all
    /// (the flight scene's sea and sky dome) costs a fifth of the frame at 1080p.
    /// </summary>
    private static void DrawSky(Engine.Color background, Matrix4x4 projection, Matrix4x4 view)
    {
        const float depth = 0.99999f;
        var top = RayColors.Darker(background, 0.12f);
        var bottom = RayColors.Lighter(background, 0.4f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(-1, 1, depth);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.Vertex3f(-1, -1, depth);
        Rlgl.Vertex3f(1, -1, depth);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(1, 1, depth);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
    }

    private unsafe void DrawOne(EngineMesh source, RayMesh mesh, Matrix4x4 model, RayColor tint)
    {
        if (source.Triangles.Length <= BatchedTriangles * 3)
        {
            Batch(source, model, tint);
            return;
        }

        // Batched triangles wait in the shared batch; they go first so see-through ones keep their order.
        Rlgl.DrawRenderBatchActive();
        material.Maps[(int)MaterialMapIndex.Albedo].Color = tint;
        Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(model));
    }

    /// <summary>Adds a mesh's triangles, moved into place and tinted as the material would, to the shared batch.</summary>
    private static void Batch(EngineMesh mesh, Matrix4x4 model, RayColor tint)
    {
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        var colors = mesh.Colors;
        var colored = colors.Length == vertices.Length;
        Rlgl.CheckRenderBatchLimit(triangles.Length);
        Rlgl.Begin(DrawMode.Triangles);

        // Faces are flat-coloured, so most vertices repeat the colour before them: it is only sent when it changes.
        var last = -1L;
        foreach (var index in triangles)
        {
            var c = colored ? colors[index] : Color.White;
            var packed = (long)(uint)(c.R | (c.G << 8) | (c.B << 16) | (c.A << 24));
            if (packed != last)
            {
                Rlgl.Color4ub((byte)(c.R * tint.R / 255), (byte)(c.G * tint.G / 255), (byte)(c.B * tint.B / 255), (byte)(c.A * tint.A / 255));
                last = packed;
            }

            var p = Vector3.Transform(vertices[index], model);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }

        Rlgl.End();
    }

    private readonly record struct Translucent(float DistanceSquared, Matrix4x4 Model, EngineMesh Source, RayMesh Mesh, RayColor Tint);

    /// <summary>The camera's view in its own space, for skipping meshes that cannot show.</summary>
    private readonly struct ViewVolume(Vector3 eye, Quaternion rotation, float fieldOfView, float aspect, float near, float far)
    {
        private readonly Quaternion toCamera = Quaternion.Inverse(rotation);
        private readonly float tanV = MathF.Tan(MathUtil.Rad(fieldOfView) / 2f);
        private readonly float tanH = MathF.Tan(MathUtil.Rad(fieldOfView) / 2f) * aspect;

        public bool MayShow(Vector3 center, float radius)
        {
            var p = Vector3.Transform(center - eye, toCamera);
            if (p.Z < near - radius || p.Z > far + radius)
            {
                return false;
            }

            // Distance to each side plane through the eye; beyond the radius the sphere is outside.
            return (MathF.Abs(p.X) - (p.Z * tanH)) / MathF.Sqrt(1 + (tanH * tanH)) <= radius
                && (MathF.Abs(p.Y) - (p.Z * tanV)) / MathF.Sqrt(1 + (tanV * tanV)) <= radius;
        }
    }
}
