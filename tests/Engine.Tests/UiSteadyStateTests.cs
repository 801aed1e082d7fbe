/*
 * Guards the rule that a warmed-up frame allocates no managed memory, with UI, particles, trails,
 * an animator and pointer input all running together. The test builds the scene, runs scripted
 * frames as warm-up, then measures the thread's allocation over more frames of the same kind. Hud
 * is the per-frame script, which changes the ring on each frame and the score only when its number
 * changes. Assertions on clicks, the slider and the draw list show that the input and drawing
 * really took place, so a zero cannot come from an idle scene.
 */
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Engine.Tests;

public class UiSteadyStateTests
{
    private sealed class Hud : Component
    {
        public Image? Ring;
        public TextLabel? Score;
        public int Value;
        /// <summary>
        /// Starts at -1, which no score can equal, so the first frame writes the label even though
        /// the value is then 0.
        /// </summary>
        private int _shown = -1;
        private readonly string[] _texts = new string[10];

        protected internal override void OnStart()
        {
            // The ten strings are joined once here because joining them in OnFrame would allocate
            // and break the zero the test asks for.
            for (int i = 0; i < _texts.Length; i++) _texts[i] = "SCORE " + i;
        }

        protected internal override void OnFrame()
        {
            // The fill grows by 0.3 a second and wraps at 1: at 5 seconds it is 1.5 % 1 = 0.5.
            Ring!.FillAmount = (Time.SceneTime * 0.3f) % 1f;
            Ring.Rect.Rotation += 90f * Time.DeltaTime;
            // The cast drops the fraction and the remainder keeps the index inside the ten cached
            // texts: 12.7 seconds gives 12, then 2.
            Value = (int)Time.SceneTime % 10;
            if (Value == _shown) return;
            _shown = Value;
            Score!.Text = _texts[Value];
        }
    }

    [Fact]
    public void Frames_with_controls_effects_and_pointer_input_allocate_nothing_once_warm()
    {
        var world = TestWorld.Create();
        world.Input.ScreenWidth = 1280;
        world.Input.ScreenHeight = 720;
        var input = new ScriptedInput();
        world.InputSource = input;
        var canvas = UiFactory.CreateCanvas(world, "HUD");
        var hud = canvas.SceneObject.AddComponent<Hud>();
        // Hud reads Ring and Score without null checks, so both must be set before the first frame
        // runs.
        hud.Ring = UiFactory.CreateImage(world, "Ring", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200), Color.White);
        hud.Ring.Shape = ImageShape.Ring;
        hud.Ring.FillMethod = FillMethod.Radial360;
        hud.Score = UiFactory.CreateLabel(world, "Score", canvas.Transform, new Vector2(0, 0), new Vector2(20, 20), new Vector2(400, 60), "", 48, Color.White);
        for (int i = 0; i < 20; i++)
            UiFactory.CreateButton(world, "B" + i, canvas.Transform, Vector2.Zero, new Vector2(40 + i * 60, 600), new Vector2(50, 50), "x", Color.Gray);
        var slider = UiFactory.CreateSlider(world, "S", canvas.Transform, Vector2.Zero, new Vector2(100, 800), new Vector2(600, 30), 0, 1, 0.5f, Color.Gray, Color.White);
        for (int i = 0; i < 5; i++)
        {
            var fx = world.CreateObject("fx" + i, new Vector3(i, 0, 0), Quaternion.Identity);
            // Looping keeps the particles going, so the effects are still at work when the
            // measuring starts after 1200 frames.
            fx.AddParticles((ParticlePreset)i).Looping = true;
            fx.GetComponent<ParticleSystem>()!.Play();
            fx.AddComponent<TrailRenderer>();
        }
        var walker = world.CreateObject("walker");
        world.CreateObject("Body", walker.Transform);
        walker.AddComponent<Animator>().Controller = AnimatorController.FallOver(walk: true);

        void Frame(int i)
        {
            // Press and drag across the slider and buttons now and then.
            if (i % 40 == 0) input.MouseDown(new Vector2(200, 303));
            else if (i % 40 == 10) input.MouseUp(new Vector2(200, 303));
            else if (i % 40 == 20) input.TouchDown(1, new Vector2(100, 177));
            else if (i % 40 < 30) input.TouchMove(1, new Vector2(100 + i % 40 * 10, 177));
            else if (i % 40 == 30) input.TouchUp(1);
            world.RunFrame(TestWorld.Frame);
            world.UI.BuildDrawList();
        }

        int clicks = 0;
        // The ring and the label are children 0 and 1, so the buttons start at 2. Adding a control
        // before them would shift this index.
        for (int i = 0; i < 20; i++) canvas.Transform.GetChild(2 + i).Owner.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        // 1200 frames are 30 whole input cycles, so each kind of press and drag has happened many
        // times before anything is counted.
        for (int i = 0; i < 1200; i++) Frame(i);
        Assert.True(clicks > 0);
        Assert.True(slider.Value > 0.5f);
        // The counter covers the current thread alone, so allocations made on another thread would
        // not show up here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1200; i < 1800; i++) Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Only the score text is swapped, between cached strings.
        Assert.Equal(0, allocated);
        Assert.True(world.UI.DrawList.Items.Count > 40);
    }
}
