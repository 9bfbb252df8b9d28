using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Dogfight.Desktop;
using Dogfight.Engine;
using Dogfight.Game;
using Raylib_cs;
using EngineMesh = Dogfight.Engine.Mesh;
using RayMesh = Raylib_cs.Mesh;

namespace Dogfight.Bench;

/// <summary>
/// The baseline of the frame rows: a real round of the game simulated in this process (autoplay, embedded bucket)
/// and drawn by the plainest raylib code there is: each mesh uploaded once and drawn with its transform where the
/// game's renderer would not cull it (the same view test), no sky, no UI, as fast as it goes. It writes the same frame
/// log as the game's --frame-log (drawn times from the process's start) for the round's frames only.
/// </summary>
public static class BareScene
{
    private const string RoundScene = FrameGameScene.Name;
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    public static int Run(string repository, int width, int height, string frameLog)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "bare scene");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("bare-scene: cannot open a window");
            return 1;
        }

        var data = Directory.CreateTempSubdirectory("dogfight-bench-");
        var uploaded = new Dictionary<EngineMesh, RayMesh>();
        var material = Raylib.LoadMaterialDefault();
        using var log = new StreamWriter(frameLog);
        var busy = new Stopwatch();
        var sinceStart = Stopwatch.StartNew();
        var startedMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        try
        {
            using var server = BucketServer.Start(Path.Combine(repository, "content", "bucket"));
            var world = GameBootstrap.Start(new GameSettings { ServerPath = server.BaseAddress.AbsoluteUri, DataDirectory = data.FullName });
            world.Input.ScreenSize = new Vector2(width, height);
            var played = false;
            var lastBusy = 0.0;
            while (!Raylib.WindowShouldClose())
            {
                var frameMs = Raylib.GetFrameTime() * 1000.0;
                var inRound = world.Scenes.CurrentSceneName == RoundScene;
                if (inRound && frameMs > 0)
                {
                    log.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare {frameMs:0.000} {lastBusy:0.000} {startedMs + sinceStart.Elapsed.TotalMilliseconds:0.000}"));
                }
                else if (played && !inRound)
                {
                    break;
                }

                played |= inRound;
                busy.Restart();
                AutoplayDrivers.BeforeFrame(world);
                world.Step(Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f));
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
                if (inRound && Camera.Current is { } camera)
                {
                    Draw(world, camera, width, height, uploaded, material);
                }

                lastBusy = busy.Elapsed.TotalMilliseconds;
                Raylib.EndDrawing();
            }

            world.Quit();
            return played ? 0 : 1;
        }
        finally
        {
            foreach (var mesh in uploaded.Values)
            {
                Raylib.UnloadMesh(mesh);
            }

            Raylib.CloseWindow();
            data.Delete(recursive: true);
        }
    }

    private static unsafe void Draw(World world, Camera camera, int width, int height, Dictionary<EngineMesh, RayMesh> uploaded, Material material)
    {
        var t = camera.Transform;
        var aspect = (float)width / height;
        var near = Math.Max(0.01f, camera.NearClip);
        var far = Math.Max(near * 2, camera.FarClip);
        var projection = Raymath.MatrixPerspective(camera.FieldOfView * MathF.PI / 180f, aspect, near, far);
        var eye = t.Position;
        var volume = new Dogfight.Desktop.Rendering.ViewVolume(eye, t.Rotation, camera.FieldOfView, aspect, near, far);
        var view = Raymath.MatrixLookAt(
            Mirrored(eye), Mirrored(eye + Vector3.Transform(Vector3.UnitZ, t.Rotation)), Mirrored(Vector3.Transform(Vector3.UnitY, t.Rotation)));
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        foreach (var o in world.Objects)
        {
            if (!o.IsAlive || !o.ActiveInHierarchy || o.GetComponent<MeshRenderer>() is not { IsActiveAndEnabled: true, Mesh: { } mesh } renderer)
            {
                continue;
            }

            var scale = o.Transform.LossyScale;
            if (!volume.MayShow(o.Transform.Position, mesh.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)))))
            {
                continue;
            }

            if (!uploaded.TryGetValue(mesh, out var ray))
            {
                ray = Upload(mesh);
                uploaded[mesh] = ray;
            }

            var model = Matrix4x4.CreateScale(o.Transform.LossyScale) * Matrix4x4.CreateFromQuaternion(o.Transform.Rotation) * Matrix4x4.CreateTranslation(o.Transform.Position) * Mirror;
            var tint = renderer.Tint;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(tint.R, tint.G, tint.B, tint.A);
            Raylib.DrawMesh(ray, material, Matrix4x4.Transpose(model));
        }

        Raylib.EndMode3D();
    }

    private static Vector3 Mirrored(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static RayMesh Upload(EngineMesh mesh)
    {
        var triangles = mesh.Triangles;
        var result = new RayMesh(triangles.Length, triangles.Length / 3);
        result.AllocVertices();
        result.AllocColors();
        var positions = result.VerticesAs<float>();
        var colors = result.ColorsAs<byte>();
        var colored = mesh.Colors.Length == mesh.Vertices.Length;
        for (var k = 0; k < triangles.Length; k++)
        {
            var v = mesh.Vertices[triangles[k]];
            positions[k * 3] = v.X;
            positions[(k * 3) + 1] = v.Y;
            positions[(k * 3) + 2] = v.Z;
            var c = colored ? mesh.Colors[triangles[k]] : Dogfight.Engine.Color.White;
            colors[k * 4] = c.R;
            colors[(k * 4) + 1] = c.G;
            colors[(k * 4) + 2] = c.B;
            colors[(k * 4) + 3] = c.A;
        }

        Raylib.UploadMesh(ref result, false);
        return result;
    }
}
