using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Bench;

/// <summary>
/// One steady engine frame with a few hundred objects (per-frame, physics and after-frame calls, routines waiting
/// frames and seconds, objects switched on and off) under a UI canvas with an event system, a resting mouse, a
/// camera and an audio listener, plus the renderer's walk of the canvas. The allocation column must read zero.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    private readonly List<Graphic> graphics = [];
    private readonly List<Canvas> canvases = [];
    private World? world;

    [Params(300)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        world = World.Reset();
        world.Input.ScreenSize = new Vector2(1280, 720);
        world.Input.MousePosition = new Vector2(400, 300);
        world.Scenes.Register("Bench", () => Build(Objects));
        world.Scenes.LoadNow("Bench");

        // Past the first frames, so every start call has run and every list has grown to its size.
        for (var i = 0; i < 600; i++)
        {
            Frame();
        }
    }

    [Benchmark]
    public void Frame()
    {
        world!.Step(1f / 60);
        UiTree.CollectGraphics(world, graphics, canvases);
        _ = Camera.Current;
        _ = AudioListener.MutedIn(world);
    }

    private static void Build(int count)
    {
        var camera = new GameObject("Camera");
        camera.AddComponent<Camera>();
        camera.AddComponent<AudioListener>();

        var ui = UiFactory.Canvas("Canvas");
        ui.AddComponent<EventSystem>();
        for (var i = 0; i < 40; i++)
        {
            var panel = UiFactory.Panel(ui.Transform, "Panel" + i, new Color(20, 40, 80, 200), 6);
            panel.Rect.Place(new Vector2(i % 8 / 8f, i / 8 / 5f), Vector2.Zero, new Vector2(120, 60));
            panel.GameObject.AddComponent<Button>();
            UiFactory.Label(panel.Transform, "Label", "Label " + i, 20, Color.White).Rect.Stretch();
        }

        for (var i = 0; i < count; i++)
        {
            var o = new GameObject("Thing" + i);
            o.Transform.Position = new Vector3(i, 0, i % 17);
            o.AddComponent<Spinner>();
            var child = new GameObject("Part", o.Transform);
            child.AddComponent<Spinner>();
            if (i % 10 == 0)
            {
                o.AddComponent<Blinker>().Target = child;
            }
        }
    }

    /// <summary>Turns every frame and physics step; runs a routine that waits frames and reused second waits.</summary>
    private sealed class Spinner : Component
    {
        private readonly WaitSeconds pause = new(0.25f);
        private float angle;

        protected override void OnStart() => StartRoutine(Pulse());

        protected override void OnFrame()
        {
            angle += 1f;
            Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(angle * 0.01f, 0, 0);
        }

        protected override void OnPhysicsStep() => Transform.LocalPosition += new Vector3(0, 0.001f, 0);

        protected override void OnAfterFrame() => _ = Transform.Position;

        private IEnumerator Pulse()
        {
            while (true)
            {
                yield return null;
                yield return pause;
            }
        }
    }

    /// <summary>Switches its target off and on again every few frames, with the disable and enable calls that go with it.</summary>
    private sealed class Blinker : Component
    {
        private int frames;

        public GameObject? Target { get; set; }

        protected override void OnFrame()
        {
            if (Target is not null && ++frames % 3 == 0)
            {
                Target.SetActive(!Target.ActiveSelf);
            }
        }
    }
}
