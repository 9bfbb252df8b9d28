using System.Numerics;
using Dogfight.Engine;
using EngineMesh = Dogfight.Engine.Mesh;

namespace Dogfight.Bench;

/// <summary>
/// A round as the game's renderer is handed it, frame by frame, for the bare scene to draw again without the game:
/// each frame's camera, and of the mesh renderers only what changed since the frame before (a mesh shown, moved,
/// turned, scaled or tinted, or no longer shown). The islands and the sea are so stored once and a frame costs what
/// moves in it; changes are kept in fixed-size blocks, so the recording never holds a doubled array's slack.
/// </summary>
public sealed class SceneRecording
{
    private const int BlockSize = 1 << 16;

    private readonly List<EngineMesh> meshes = [];
    private readonly Dictionary<EngineMesh, int> meshIds = [];
    private readonly Dictionary<MeshRenderer, int> slots = [];
    private readonly List<Placement> recorded = [];
    private readonly List<int> lastSeen = [];
    private readonly List<int> showing = [];
    private readonly List<int> stillShowing = [];
    private readonly List<View> views = [];
    private readonly List<int> frameEnds = [];
    private readonly List<Change[]> blocks = [];
    private long changeCount;

    /// <summary>The meshes the round showed; a placement's <see cref="Placement.Mesh"/> is an index into them.</summary>
    public IReadOnlyList<EngineMesh> Meshes => meshes;

    public int FrameCount => views.Count;

    /// <summary>The number of places a mesh renderer may occupy (one for each mesh renderer seen).</summary>
    public int SlotCount => recorded.Count;

    public long ChangeCount => changeCount;

    /// <summary>The managed bytes the recorded frames take (views, frame ends and change blocks).</summary>
    public long Bytes => (views.Count * (long)System.Runtime.CompilerServices.Unsafe.SizeOf<View>())
        + (frameEnds.Count * sizeof(int))
        + (blocks.Count * (long)BlockSize * System.Runtime.CompilerServices.Unsafe.SizeOf<Change>());

    /// <summary>Adds the frame <paramref name="world"/> would draw from <paramref name="camera"/> now.</summary>
    public void Add(World world, Camera camera)
    {
        var eye = camera.Transform;
        views.Add(new View(eye.Position, eye.Rotation, camera.FieldOfView, camera.NearClip, camera.FarClip));
        var frame = views.Count;
        var renderers = world.MeshRenderers;
        stillShowing.Clear();
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not { IsActiveAndEnabled: true, Mesh: { } mesh } renderer)
            {
                continue;
            }

            if (!slots.TryGetValue(renderer, out var slot))
            {
                slot = recorded.Count;
                slots[renderer] = slot;
                recorded.Add(Placement.Hidden);
                lastSeen.Add(0);
            }

            if (!meshIds.TryGetValue(mesh, out var id))
            {
                id = meshes.Count;
                meshIds[mesh] = id;
                meshes.Add(mesh);
            }

            var t = renderer.Transform;
            var now = new Placement(id, t.Position, t.Rotation, t.LossyScale, renderer.Tint);
            stillShowing.Add(slot);
            lastSeen[slot] = frame;
            Record(slot, now);
        }

        foreach (var slot in showing)
        {
            if (lastSeen[slot] != frame)
            {
                Record(slot, Placement.Hidden);
            }
        }

        showing.Clear();
        showing.AddRange(stillShowing);
        frameEnds.Add(checked((int)changeCount));
    }

    /// <summary>Plays the recording: for each frame, its view and the placements of every slot (hidden ones have a negative mesh).</summary>
    public IEnumerable<(View View, Placement[] Slots)> Frames()
    {
        var current = new Placement[recorded.Count];
        Array.Fill(current, Placement.Hidden);
        var next = 0;
        for (var f = 0; f < views.Count; f++)
        {
            for (; next < frameEnds[f]; next++)
            {
                var change = blocks[next / BlockSize][next % BlockSize];
                current[change.Slot] = change.Placement;
            }

            yield return (views[f], current);
        }
    }

    private void Record(int slot, Placement now)
    {
        if (recorded[slot] == now)
        {
            return;
        }

        recorded[slot] = now;
        var at = (int)(changeCount % BlockSize);
        if (at == 0)
        {
            blocks.Add(new Change[BlockSize]);
        }

        blocks[^1][at] = new Change(slot, now);
        changeCount++;
    }

    /// <summary>The camera of a frame, as the renderer reads it.</summary>
    public readonly record struct View(Vector3 Position, Quaternion Rotation, float FieldOfView, float NearClip, float FarClip);

    /// <summary>Where a mesh renderer's mesh is drawn and in what tint; <see cref="Mesh"/> is negative while it is not drawn.</summary>
    public readonly record struct Placement(int Mesh, Vector3 Position, Quaternion Rotation, Vector3 Scale, Color Tint)
    {
        public static readonly Placement Hidden = new(-1, default, default, default, default);
    }

    private readonly record struct Change(int Slot, Placement Placement);
}
