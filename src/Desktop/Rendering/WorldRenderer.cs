using System.Numerics;
using Dogfight.Engine;
using Raylib_cs;
using RayMesh = Raylib_cs.Mesh;

namespace Dogfight.Desktop.Rendering;

/// <summary>
/// Draws the 3D world from a camera: every active mesh renderer inside the view, opaque ones first, then a sky
/// gradient in the camera's background colour where they left the screen empty, then see-through ones from far to
/// near. The engine's world is left-handed (+Z forward) and raylib's right-handed, so everything is mirrored in Z
/// on the way in. Each mesh is uploaded once; the copies of one mesh in a frame (the planes of a type, the puffs of
/// a colour) go to the GL in one instanced call with their transforms. Of a big mesh cut into pieces, only the
/// pieces in view are drawn.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    private readonly MeshCache meshes = new();
    private readonly MeshInstancer instancer = new();
    private readonly List<Item> opaque = [];
    private readonly List<Item> translucent = [];
    private Matrix4x4[] transforms = new Matrix4x4[256];

    /// <summary>Draws the sky and the meshes; returns the number of draw calls.</summary>
    public int Draw(World world, Camera camera, Vector2 screen, Vector2 shakePixels, int frame)
    {
        var w = (int)screen.X;
        var h = (int)screen.Y;
        Raylib.ClearBackground(RayColors.From(camera.Background));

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

        Collect(world, new ViewVolume(eye, rotation, camera.FieldOfView, aspect, near, far), eye, frame);

        // Copies of one mesh side by side, so each mesh is one call.
        opaque.Sort(static (a, b) => a.Key.CompareTo(b.Key));
        var calls = DrawRuns(opaque);

        DrawSky(camera.Background, projection, view);
        calls++;
        if (translucent.Count > 0)
        {
            // Far to near; neighbours of the same mesh still share a call, and the order within a call is kept.
            translucent.Sort(static (a, b) => a.DistanceSquared != b.DistanceSquared ? b.DistanceSquared.CompareTo(a.DistanceSquared) : a.Key.CompareTo(b.Key));
            Rlgl.DisableDepthMask();
            calls += DrawRuns(translucent);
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
        var renderers = world.MeshRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is { IsActiveAndEnabled: true, Mesh: { } mesh })
            {
                meshes.Get(mesh, frame);
            }
        }
    }

    public void Dispose()
    {
        meshes.Dispose();
        instancer.Dispose();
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

    /// <summary>The meshes to draw this frame, sorted into opaque and see-through ones, with their packed transforms.</summary>
    private void Collect(World world, ViewVolume view, Vector3 eye, int frame)
    {
        opaque.Clear();
        translucent.Clear();
        var renderers = world.MeshRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not { IsActiveAndEnabled: true, Mesh: { } mesh } renderer)
            {
                continue;
            }

            var t = renderer.Transform;
            var position = t.Position;
            var scale = t.LossyScale;
            var largest = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            if (!view.MayShow(position, mesh.Radius * largest))
            {
                continue;
            }

            var pieces = meshes.Get(mesh, frame);
            var placed = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(position);
            var packed = MeshInstancer.Pack(placed * Mirror, RayColors.From(renderer.Tint));
            var list = renderer.Tint.A < 255 ? translucent : opaque;
            foreach (var piece in pieces)
            {
                var centre = pieces.Length == 1 ? position : Vector3.Transform(piece.Centre, placed);
                if (pieces.Length == 1 || view.MayShow(centre, piece.Radius * largest))
                {
                    list.Add(new Item(piece.Id, Vector3.DistanceSquared(centre, eye), piece.Mesh, packed));
                }
            }
        }
    }

    /// <summary>Draws the items in their order, one call per run of the same mesh; returns the number of calls.</summary>
    private int DrawRuns(List<Item> items)
    {
        if (items.Count > transforms.Length)
        {
            transforms = new Matrix4x4[Math.Max(items.Count, transforms.Length * 2)];
        }

        for (var i = 0; i < items.Count; i++)
        {
            transforms[i] = items[i].Transform;
        }

        var calls = 0;
        fixed (Matrix4x4* all = transforms)
        {
            for (var start = 0; start < items.Count;)
            {
                var end = start + 1;
                while (end < items.Count && items[end].Key == items[start].Key)
                {
                    end++;
                }

                instancer.Draw(items[start].Mesh, all + start, end - start);
                calls++;
                start = end;
            }
        }

        return calls;
    }

    private readonly record struct Item(int Key, float DistanceSquared, RayMesh Mesh, Matrix4x4 Transform);
}
