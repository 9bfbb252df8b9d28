using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Dogfight.Desktop;
using Dogfight.Desktop.Rendering;
using Dogfight.Engine;
using Dogfight.Game;
using Raylib_cs;
using EngineMesh = Dogfight.Engine.Mesh;
using RayMesh = Raylib_cs.Mesh;

namespace Dogfight.Bench;

/// <summary>
/// The baseline of the frame rows: the least a frame of the game's flight scene can cost to draw. Before its window
/// opens it plays a round of the game headless (autoplay, embedded bucket, fixed 1/60 s steps, nothing drawn) and
/// records what the renderer would be handed each frame (<see cref="SceneRecording"/>). Then it draws that round
/// again, one recorded frame per frame, as fast as it goes: the camera set, every mesh culled with the renderer's own
/// view test (the whole mesh, then each piece of a cut one), the copies of a mesh in one instanced call, opaque
/// ones before see-through ones, and nothing else: no simulation, no sky, no UI. Its frame log has the same lines as
/// the game's --frame-log (drawn times from the process's start), for the drawn-again frames only; it exits when
/// the round has been drawn.
/// </summary>
public static class BareScene
{
    /// <summary>Game time allowed to reach the round and to play it; a round that goes on longer is refused.</summary>
    private const int FrameLimit = 60 * 60 * 15;

    /// <summary>The round of 8,500 frames (2 min 22 s) records 69 MB; one that needs more than this is refused rather than swapped.</summary>
    private const long RecordingLimitBytes = 200_000_000;

    private const float Step = 1f / 60f;
    /// <summary>
    /// Negates Z on the way to raylib: an object at (1, 2, 3) is drawn at (1, 2, -3). The camera
    /// goes through the same flip in Mirrored, and the two must stay in step.
    /// </summary>
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    public static int Run(string repository, int width, int height, string frameLog)
    {
        var startedMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        var sinceStart = Stopwatch.StartNew();
        var recording = Record(repository, width, height, out var problem);
        if (recording is null)
        {
            Console.Error.WriteLine($"bare-scene: {problem}");
            return 1;
        }

        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"bare-scene: recorded {recording.FrameCount} frames, {recording.Meshes.Count} meshes, {recording.SlotCount} mesh renderers, {recording.ChangeCount} changes ({recording.Bytes / 1e6:0.0} MB) in {sinceStart.Elapsed.TotalSeconds:0.0} s"));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "bare scene");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("bare-scene: cannot open a window");
            return 1;
        }

        var meshes = new MeshCache();
        var instancer = new MeshInstancer();
        try
        {
            var pieces = recording.Meshes.Select(m => meshes.Get(m, 0)).ToArray();
            var scene = new Drawer(recording.Meshes, pieces, instancer, width, height);

            // The first frame drawn once and not logged, as the game draws a scene's first picture while it holds the
            // last one: the logged frames find the rasteriser's shader variants ready and are timed from a swap.
            var (firstView, firstSlots) = recording.Frames().First();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            scene.Draw(firstView, firstSlots);
            Raylib.EndDrawing();
            using var log = new StreamWriter(frameLog);
            var busy = new Stopwatch();
            foreach (var (view, slots) in recording.Frames())
            {
                if (Raylib.WindowShouldClose())
                {
                    return 1;
                }

                busy.Restart();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                scene.Draw(view, slots);
                var busyMs = busy.Elapsed.TotalMilliseconds;
                Raylib.EndDrawing();
                log.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare {Raylib.GetFrameTime() * 1000.0:0.000} {busyMs:0.000} {startedMs + sinceStart.Elapsed.TotalMilliseconds:0.000}"));
            }

            return 0;
        }
        finally
        {
            instancer.Dispose();
            meshes.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>Plays a round headless from the start screen to the round's end and records its flight scene's frames; null (and why) if it cannot.</summary>
    private static SceneRecording? Record(string repository, int width, int height, out string problem)
    {
        var data = Directory.CreateTempSubdirectory("dogfight-bench-");
        try
        {
            using var server = BucketServer.Start(Path.Combine(repository, "content", "bucket"));
            var world = GameBootstrap.Start(new GameSettings { ServerPath = server.BaseAddress.AbsoluteUri, DataDirectory = data.FullName });
            try
            {
                var recording = new SceneRecording();
                for (var frame = 0; frame < FrameLimit; frame++)
                {
                    // As a headless run of the game: a frame waits for its transfers, so the round is the same however busy the machine is.
                    world.Input.ScreenSize = new Vector2(width, height);
                    if (world.Web.InFlight > 0 && !world.Web.WaitIdle(world.Web.Timeout))
                    {
                        problem = "a transfer from the embedded bucket outlived its timeout";
                        return null;
                    }

                    AutoplayDrivers.BeforeFrame(world);
                    world.Step(Step);
                    var inRound = world.Scenes.CurrentSceneName == FrameGameScene.Name;
                    if (inRound && Camera.In(world) is { } camera)
                    {
                        recording.Add(world, camera);
                        if (recording.Bytes > RecordingLimitBytes)
                        {
                            problem = string.Create(CultureInfo.InvariantCulture, $"the round's recording outgrew {RecordingLimitBytes / 1_000_000} MB after {recording.FrameCount} frames");
                            return null;
                        }
                    }
                    else if (!inRound && recording.FrameCount > 0)
                    {
                        problem = "";
                        return recording;
                    }
                }

                problem = string.Create(CultureInfo.InvariantCulture, $"no round began and ended within {FrameLimit / 3600} minutes of game time");
                return null;
            }
            finally
            {
                world.Quit();
            }
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static Vector3 Mirrored(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>Draws recorded frames with the renderer's culling, upload and instanced calls, and nothing of the game.</summary>
    private sealed class Drawer(IReadOnlyList<EngineMesh> meshes, MeshPiece[][] pieces, MeshInstancer instancer, int width, int height)
    {
        private readonly Batches opaque = new(pieces);
        private readonly Batches translucent = new(pieces);

        public void Draw(SceneRecording.View camera, SceneRecording.Placement[] slots)
        {
            var aspect = (float)width / height;
            var near = Math.Max(0.01f, camera.NearClip);
            var far = Math.Max(near * 2, camera.FarClip);
            var eye = camera.Position;
            var projection = Raymath.MatrixPerspective(MathUtil.Rad(camera.FieldOfView), aspect, near, far);
            var view = Raymath.MatrixLookAt(
                Mirrored(eye), Mirrored(eye + Vector3.Transform(Vector3.UnitZ, camera.Rotation)), Mirrored(Vector3.Transform(Vector3.UnitY, camera.Rotation)));
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(projection);
            Rlgl.SetMatrixModelView(view);
            Rlgl.EnableDepthTest();
            Rlgl.DisableBackfaceCulling();
            var volume = new ViewVolume(eye, camera.Rotation, camera.FieldOfView, aspect, near, far);
            foreach (ref readonly var p in slots.AsSpan())
            {
                if (p.Mesh < 0)
                {
                    continue;
                }

                var largest = MathF.Max(MathF.Abs(p.Scale.X), MathF.Max(MathF.Abs(p.Scale.Y), MathF.Abs(p.Scale.Z)));
                if (!volume.MayShow(p.Position, meshes[p.Mesh].Radius * largest))
                {
                    continue;
                }

                var placed = Matrix4x4.CreateScale(p.Scale) * Matrix4x4.CreateFromQuaternion(p.Rotation) * Matrix4x4.CreateTranslation(p.Position);
                var packed = MeshInstancer.Pack(placed * Mirror, new Raylib_cs.Color(p.Tint.R, p.Tint.G, p.Tint.B, p.Tint.A));
                var batches = p.Tint.A < 255 ? translucent : opaque;
                var cut = pieces[p.Mesh];
                foreach (var piece in cut)
                {
                    if (cut.Length == 1 || volume.MayShow(Vector3.Transform(piece.Centre, placed), piece.Radius * largest))
                    {
                        batches.Add(piece, packed);
                    }
                }
            }

            opaque.Draw(instancer);
            Rlgl.DisableDepthMask();
            translucent.Draw(instancer);
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>The copies of each uploaded piece in a frame, drawn in one call a piece, in the pieces' order as the renderer draws them.</summary>
    private sealed unsafe class Batches
    {
        private readonly RayMesh[] meshes;
        private readonly Matrix4x4[][] transforms;
        private readonly int[] counts;

        public Batches(MeshPiece[][] pieces)
        {
            var all = pieces.SelectMany(p => p).ToArray();
            var size = all.Length == 0 ? 0 : all.Max(p => p.Id) + 1;
            meshes = new RayMesh[size];
            transforms = new Matrix4x4[size][];
            counts = new int[size];
            foreach (var piece in all)
            {
                meshes[piece.Id] = piece.Mesh;
                transforms[piece.Id] = new Matrix4x4[4];
            }
        }

        public void Add(MeshPiece piece, Matrix4x4 packed)
        {
            ref var copies = ref transforms[piece.Id];
            ref var count = ref counts[piece.Id];
            if (count == copies.Length)
            {
                Array.Resize(ref copies, count * 2);
            }

            copies[count++] = packed;
        }

        /// <summary>Draws what was added since the last call and empties the batches.</summary>
        public void Draw(MeshInstancer instancer)
        {
            for (var id = 0; id < counts.Length; id++)
            {
                if (counts[id] == 0)
                {
                    continue;
                }

                fixed (Matrix4x4* copies = transforms[id])
                {
                    instancer.Draw(meshes[id], copies, counts[id]);
                }

                counts[id] = 0;
            }
        }
    }
}
