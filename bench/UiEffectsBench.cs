/*
 * Measures the cost of a frame in a world whose HUD and particles are kept busy. Run gets the
 * world from Build, feeds it scripted pointer input, and times the simulation step and the
 * draw-list build of each frame separately. Warm-up frames come first and their ticks are thrown
 * away; the rounds after them give the averages, median, best and allocation figures sent to
 * Report. HudDriver sits on the canvas object and changes fills and label texts from inside the
 * world's own frame, so its work counts as world time.
 */
using System.Diagnostics;
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Bench;

/// <summary>
/// A HUD-heavy frame: 200 controls (filled bars and rings, labels, buttons, sliders) plus a dropdown, the
/// fills and labels changing every frame, pointer input, and 20 particle systems of every preset playing. Each frame runs
/// the world and builds the canvas draw list, as the window host does before drawing.
/// </summary>
public static class UiEffectsBench
{
    private const int Controls = 200;
    private const int ParticleSystems = 20;

    public static void Run()
    {
        var world = Build(out int rects);
        var input = (ScriptedInput)world.InputSource!;
        // Shared with Frame below, which adds each frame's two parts to the tick sums. The frame
        // counter is not reset after the warm-up, so the input pattern simply carries on into the
        // rounds.
        long frame = 0, worldTicks = 0, drawTicks = 0;
        void Frame()
        {
            // A press and drag every second, so routing and hover work too.
            int phase = (int)(frame++ % 60);
            // Phase 0 presses at x = 300, phases 1 to 19 repeat MouseDown 10 further right each
            // time (phase 5 gives 350), phase 20 releases at 500, and the other 39 phases send
            // nothing.
            if (phase == 0) input.MouseDown(new Vector2(300, 500));
            else if (phase < 20) input.MouseDown(new Vector2(300 + phase * 10, 500));
            else if (phase == 20) input.MouseUp(new Vector2(500, 500));
            long t0 = Stopwatch.GetTimestamp();
            world.RunFrame(1 / 60.0);
            // One timestamp ends the world's span and starts the canvas's, so the two parts meet
            // without a gap.
            long t1 = Stopwatch.GetTimestamp();
            world.UI.BuildDrawList();
            worldTicks += t1 - t0;
            drawTicks += Stopwatch.GetTimestamp() - t1;
        }

        for (int i = 0; i < 4000; i++) Frame();
        // Drops the warm-up's ticks, because the averages below divide by the measured frames
        // alone.
        worldTicks = drawTicks = 0;

        // 3000 frames are 50 whole input cycles of 60, so each round holds the same number of
        // presses, drags and releases and the rounds stay comparable.
        const int frames = 3000;
        const int rounds = 7;
        var perRound = new double[rounds];
        long allocated = 0;
        for (int r = 0; r < rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++) Frame();
            long t1 = Stopwatch.GetTimestamp();
            // The counter belongs to the current thread; allocations made on other threads are not
            // in this figure.
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            perRound[r] = (t1 - t0) * (1e9 / Stopwatch.Frequency) / frames;
        }
        // Ascending order puts the fastest round at index 0 and the median at 7 / 2 = 3. An odd
        // number of rounds gives a single middle value.
        Array.Sort(perRound);

        int particles = 0;
        var systems = world.Rendering.ParticleSystems;
        for (int i = 0; i < systems.Count; i++) particles += systems[i].ParticleCount;

        Report.Line("uieffects.controls", Controls, "count");
        Report.Line("uieffects.rects", rects, "count");
        Report.Line("uieffects.graphicsDrawn", world.UI.DrawOrder.Count, "count");
        Report.Line("uieffects.triangles", world.UI.DrawList.TriangleCount, "count");
        Report.Line("uieffects.particleSystems", systems.Count, "count");
        Report.Line("uieffects.particles", particles, "count");
        // Turns ticks summed over 3000 * 7 = 21000 frames into nanoseconds per frame.
        double perFrame = 1e9 / Stopwatch.Frequency / (frames * rounds);
        Report.Line("uieffects.worldFrame", worldTicks * perFrame, "ns/frame");
        Report.Line("uieffects.canvasDrawList", drawTicks * perFrame, "ns/frame");
        Report.Line("uieffects.median", perRound[rounds / 2], "ns/frame");
        Report.Line("uieffects.best", perRound[0], "ns/frame");
        Report.Line("uieffects.allocated", allocated / (double)(frames * rounds), "bytes/frame");
    }

    private static World Build(out int rects)
    {
        var world = new World(new WorldOptions { Seed = 1, RethrowExceptions = true });
        world.Input.ScreenWidth = 1920;
        world.Input.ScreenHeight = 1080;
        world.InputSource = new ScriptedInput();
        var cam = world.CreateObject("Camera", new Vector3(0, 4, -12), MathUtil.Euler(12, 0, 0));
        cam.AddComponent<Camera>();

        var canvas = UiFactory.CreateCanvas(world, "HUD");
        var driver = canvas.SceneObject.AddComponent<HudDriver>();
        for (int i = 0; i < Controls; i++)
        {
            // Ten to a row; i / 10 is an integer division, so i = 23 lands in column 3, row 2, at
            // (595, 134).
            float x = 40 + i % 10 * 185, y = 40 + i / 10 * 47;
            var at = new Vector2(x, y);
            // A row of 10 is two runs of the five kinds, so each column holds one kind, with 40
            // controls of each in all.
            switch (i % 5)
            {
                case 0:
                    {
                        var img = UiFactory.CreateImage(world, "Ring", canvas.Transform, Vector2.Zero, at, new Vector2(80, 80), Color.White, Vector2.Zero);
                        img.Shape = ImageShape.Ring;
                        img.FillMethod = FillMethod.Radial360;
                        driver.Fills.Add(img);
                        break;
                    }
                case 1:
                    {
                        var img = UiFactory.CreateImage(world, "Bar", canvas.Transform, Vector2.Zero, at, new Vector2(170, 30), Color.Green, Vector2.Zero);
                        img.FillMethod = FillMethod.Horizontal;
                        driver.Fills.Add(img);
                        break;
                    }
                case 2:
                    driver.Labels.Add(UiFactory.CreateLabel(world, "Label", canvas.Transform, Vector2.Zero, at, new Vector2(170, 40), "0", 30, Color.White, TextAlign.Left, Vector2.Zero));
                    break;
                case 3:
                    UiFactory.CreateButton(world, "Button", canvas.Transform, Vector2.Zero, at, new Vector2(170, 70), "GO", Color.Gray, null, 30, Vector2.Zero);
                    break;
                default:
                    UiFactory.CreateSlider(world, "Slider", canvas.Transform, Vector2.Zero, at + new Vector2(0, 30), new Vector2(170, 20), 0, 1, 0.5f, Color.Gray, Color.White, Vector2.Zero);
                    break;
            }
        }
        UiFactory.CreateDropdown(world, "Quality", canvas.Transform, Vector2.Zero, new Vector2(1500, 1000), new Vector2(300, 60), ["Low", "Medium", "High"], Color.Gray);
        var all = new List<UIRect>();
        canvas.SceneObject.GetComponentsInChildren(all);
        rects = all.Count;

        for (int i = 0; i < ParticleSystems; i++)
        {
            var fx = world.CreateObject("fx " + i, new Vector3(i % 5 * 3 - 6, 1, i / 5 * 3), Quaternion.Identity);
            // The casts run from 0 to 4, which gives each of those presets four of the 20 systems.
            var ps = fx.AddParticles((ParticlePreset)(i % 5));
            ps.Looping = true; // keep every preset busy for the whole run
            ps.Play();
        }
        return world;
    }

    private sealed class HudDriver : Component
    {
        public readonly List<Image> Fills = new();
        public readonly List<TextLabel> Labels = new();
        private readonly string[] _numbers = new string[100];
        /// <summary>
        /// Matches no index, so the first frame always writes the labels.
        /// </summary>
        private int _shown = -1;

        protected internal override void OnStart()
        {
            // Made once, so that a label change reuses a string and number formatting stays out of
            // the allocation figure.
            for (int i = 0; i < _numbers.Length; i++) _numbers[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        protected internal override void OnFrame()
        {
            float t = Time.SceneTime;
            // A fill climbs from 0 to 1 in 2.5 s and starts again, each 0.013 ahead of the one
            // before: at t = 2, index 10 shows 0.8 + 0.13 = 0.93.
            for (int i = 0; i < Fills.Count; i++) Fills[i].FillAmount = (t * 0.4f + i * 0.013f) % 1f;
            // Moves on ten times per second of scene time and wraps after 10 s. At 60 frames a
            // second about five frames in six leave at the check below without touching a label.
            int n = (int)(t * 10f) % _numbers.Length;
            if (n == _shown) return;
            _shown = n;
            for (int i = 0; i < Labels.Count; i++) Labels[i].Text = _numbers[n];
        }
    }
}
