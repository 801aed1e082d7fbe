/*
 * Compares the engine's physics step with the bare library on an equal scene, then times ray casts
 * and a second scene of constantly changing contacts. BuildEngine and BuildBare fill two worlds
 * from the same Place grid and shape rule, so the gap between them is the engine's own overhead.
 * Run settles both, alternates timed rounds, sorts the results and prints medians and bests. Churn
 * builds its own world and runs whole frames, because its components depend on frame and step
 * callbacks. ContactCounter's static count is shared by all the objects there.
 */
using System.Diagnostics;
using System.Numerics;
using GetawayGrid.Engine;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace GetawayGrid.Bench;

/// <summary>
/// The engine's physics step (transform sync in, library step, pose write-back, contact bookkeeping
/// and delivery) against a bare library world stepping the same 300 bodies: stacks of boxes and
/// spheres on a ground, kept awake so every step does the full work. Both run in one process,
/// interleaved round by round, single-threaded, so machine noise hits both alike.
/// </summary>
public static class PhysicsBench
{
    private const int Stacks = 30;
    private const int PerStack = 10;
    private const float Dt = GameTime.FixedStep;

    public static void Run()
    {
        var world = BuildEngine(out var physics);
        var bare = BuildBare();

        // Settle the stacks and let the JIT promote the hot paths.
        for (int i = 0; i < 1500; i++)
        {
            EngineStep(physics);
            bare.Step(Dt, false);
        }

        const int steps = 300;
        const int rounds = 15;
        var engine = new double[rounds];
        var library = new double[rounds];
        long allocated = 0, allocatedBare = 0;
        // Engine and library run back to back in each round, and each has its own allocation
        // window, so neither is charged for the other's bytes.
        for (int r = 0; r < rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < steps; i++) EngineStep(physics);
            long t1 = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            long beforeBare = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < steps; i++) bare.Step(Dt, false);
            long t2 = Stopwatch.GetTimestamp();
            allocatedBare += GC.GetAllocatedBytesForCurrentThread() - beforeBare;
            engine[r] = (t1 - t0) * (1e6 / Stopwatch.Frequency) / steps;
            library[r] = (t2 - t1) * (1e6 / Stopwatch.Frequency) / steps;
        }
        Array.Sort(engine);
        Array.Sort(library);

        // The engine count leaves out the ground and must be exact; the library's list also holds
        // the ground body, so it is only checked for being too small.
        if (physics.BodyCount != Stacks * PerStack || bare.RigidBodies.Count < Stacks * PerStack)
            throw new InvalidOperationException("body count drifted");

        // Ray casts through the settled scene, for the figure.
        var hitCount = 0;
        long r0 = Stopwatch.GetTimestamp();
        const int casts = 20000;
        for (int i = 0; i < casts; i++)
        {
            // Origins run over a 60 by 60 grid from -30 to 29, repeated as i grows. Height 20 is
            // above the stacks, whose top starts near 10.45, and the 50 unit reach goes past the
            // ground surface at 0.
            var origin = new Vector3((i % 60) - 30f, 20f, ((i / 60) % 60) - 30f);
            if (physics.Raycast(origin, -Vector3.UnitY, out _, 50f)) hitCount++;
        }
        long r1 = Stopwatch.GetTimestamp();
        // Keeps the engine world reachable until the casts are done, since only its physics part
        // is used after it is built.
        GC.KeepAlive(world);

        Report.Line("physics.bodies", physics.BodyCount, "count");
        Report.Line("physics.solidContacts", physics.SolidContactCount, "pairs");
        Report.Line("physics.engine.median", engine[rounds / 2], "us/step");
        Report.Line("physics.engine.best", engine[0], "us/step");
        Report.Line("physics.jitter.median", library[rounds / 2], "us/step");
        Report.Line("physics.jitter.best", library[0], "us/step");
        Report.Line("physics.engine.allocated", allocated / (double)(steps * rounds), "bytes/step");
        Report.Line("physics.jitter.allocated", allocatedBare / (double)(steps * rounds), "bytes/step");
        Report.Line("physics.raycast", (r1 - r0) * (1e9 / Stopwatch.Frequency) / casts, "ns/cast");
        Report.Line("physics.raycast.hits", hitCount, "count");
        Churn();
        // A ratio of medians: 1.2 means the engine step takes 20 percent longer than the library
        // alone.
        Console.WriteLine(FormattableString.Invariant($"engine/jitter step ratio: {engine[rounds / 2] / library[rounds / 2]:0.###}"));
    }

    /// <summary>
    /// Contacts that keep starting and ending: kinematic sweepers pass to and fro through trigger
    /// volumes and knock dynamic crates, whose components count every call. Whole frames.
    /// </summary>
    private static void Churn()
    {
        var world = new GetawayGrid.Engine.World(new WorldOptions { Seed = 1, RethrowExceptions = true });
        var ground = world.CreateObject("ground", new Vector3(0, -0.5f, 0), Quaternion.Identity);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        for (int i = 0; i < 40; i++)
        {
            // Eight columns and five rows, 8 units apart. A sweeper's far face reaches z + 6.5 and
            // the next row's begins at z + 7.5, so the groups stay apart.
            float x = (i % 8) * 8f, z = (i / 8) * 8f;
            var trigger = world.CreateObject("volume", new Vector3(x, 1, z + 2), Quaternion.Identity);
            var box = trigger.AddComponent<BoxCollider>();
            box.Size = new Vector3(2, 2, 1);
            box.IsTrigger = true;
            trigger.AddComponent<ContactCounter>();
            // Centred at 0.6 with half height 0.5, it clears the ground by 0.1 and causes no
            // ground contacts of its own.
            var sweeper = world.CreateObject("sweeper", new Vector3(x, 0.6f, z), Quaternion.Identity);
            sweeper.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
            sweeper.AddComponent<Rigidbody>().IsKinematic = true;
            // Different phases keep the sweepers from turning and hitting all at the same moment.
            sweeper.AddComponent<Shuttle>().Phase = i * 0.37f;
            sweeper.AddComponent<ContactCounter>();
            // Shifted by 0.8 in x, the crate overlaps the sweeper's path by only 0.2, so it is
            // struck off centre.
            var crate = world.CreateObject("crate", new Vector3(x + 0.8f, 0.5f, z + 4), Quaternion.Identity);
            crate.AddComponent<BoxCollider>().Size = Vector3.One;
            crate.AddComponent<Rigidbody>();
            crate.AddComponent<ContactCounter>();
            crate.AddComponent<Homing>().Home = crate.Transform.Position;
        }
        for (int i = 0; i < 1200; i++) world.RunFrame(1 / 60.0);
        // The count is static and already includes the warm-up, so only the difference is
        // reported.
        long calls0 = ContactCounter.Count;
        const int frames = 3000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) world.RunFrame(1 / 60.0);
        long t1 = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Report.Line("physics.churn.contactCalls", (ContactCounter.Count - calls0) / (double)frames, "calls/frame");
        Report.Line("physics.churn.frame", (t1 - t0) * (1e6 / Stopwatch.Frequency) / frames, "us/frame");
        Report.Line("physics.churn.allocated", allocated / (double)frames, "bytes/frame");
    }

    private sealed class ContactCounter : Component
    {
        public static long Count;
        /// <summary>
        /// Counts an enter only if it carries contact points, which also makes the handler read the
        /// contact data. One touch may be counted by the components on both sides.
        /// </summary>
        protected internal override void OnCollisionEnter(Collision collision) => Count += collision.ContactCount > 0 ? 1 : 0;
        protected internal override void OnCollisionExit(Collision collision) => Count++;
        protected internal override void OnTriggerEnter(Collider other) => Count++;
        protected internal override void OnTriggerExit(Collider other) => Count++;
    }

    /// <summary>Slides its kinematic body to and fro along z.</summary>
    private sealed class Shuttle : Component
    {
        public float Phase;
        private Rigidbody? _body;
        private Vector3 _start;
        /// <summary>
        /// The start position is kept because targets are computed from it; OnPhysicsStep relies on
        /// both fields being set here.
        /// </summary>
        protected internal override void OnStart() { _body = GetComponent<Rigidbody>(); _start = Transform.Position; }
        protected internal override void OnPhysicsStep()
        {
            Phase += Time.DeltaTime;
            // The offset swings between 0 and 6 around 3, taking about 3.14 seconds for a full
            // pass there and back. Being computed from the start, it does not drift.
            _body!.MovePosition(_start + new Vector3(0, 0, 3f + 3f * MathF.Sin(Phase * 2f)));
        }
    }

    /// <summary>Puts a knocked crate back now and then, so the knocking goes on.</summary>
    private sealed class Homing : Component
    {
        public Vector3 Home;
        private float _t;
        protected internal override void OnFrame()
        {
            _t += Time.DeltaTime;
            // The crate goes home about every two seconds; until then knocks can move it freely.
            if (_t < 2f) return;
            _t = 0f;
            Transform.SetPositionAndRotation(Home, Quaternion.Identity);
            // Without this the crate would leave home at once with the speed it had from the last
            // knock.
            GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        }
    }

    /// <summary>
    /// The engine's step without a frame around it, so no frame callbacks enter the timing.
    /// Delivery comes second because it hands out the contacts the step has found.
    /// </summary>
    private static void EngineStep(PhysicsWorld physics)
    {
        physics.Step(Dt);
        physics.DeliverContacts();
    }

    /// <summary>
    /// Six columns and five rows, 4 units apart. Stack 7, level 2 gives x -6, y 2.6, z -4. The 1.05
    /// spacing leaves gaps of 0.05, so bodies start apart and settle in the warm-up.
    /// </summary>
    private static Vector3 Place(int stack, int level) =>
        new((stack % 6) * 4f - 10f, 0.5f + level * 1.05f, (stack / 6) * 4f - 8f);

    private static GetawayGrid.Engine.World BuildEngine(out PhysicsWorld physics)
    {
        var world = new GetawayGrid.Engine.World(new WorldOptions { Seed = 1, RethrowExceptions = true });
        physics = world.Physics;
        // Sleeping is off here and in BuildBare; if only one world let bodies sleep, its steps
        // would be cheaper and the ratio meaningless.
        physics.Library.AllowDeactivation = false;
        var ground = world.CreateObject("ground", new Vector3(0, -0.5f, 0), Quaternion.Identity);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        for (int s = 0; s < Stacks; s++)
            for (int k = 0; k < PerStack; k++)
            {
                var o = world.CreateObject("body", Place(s, k), Quaternion.Identity);
                // Gives 100 spheres and 200 boxes; BuildBare must use the same test or the two
                // scenes differ.
                if ((s + k) % 3 == 0) o.AddComponent<SphereCollider>().Radius = 0.5f;
                else o.AddComponent<BoxCollider>().Size = Vector3.One;
                o.AddComponent<Rigidbody>();
            }
        return world;
    }

    private static JWorld BuildBare()
    {
        var w = new JWorld { SolveMode = SolveMode.Deterministic, AllowDeactivation = false };
        var ground = w.CreateRigidBody();
        ground.AddShape(new BoxShape(200, 1, 200));
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;
        // Turns a rate of 0.05 per second into the share lost in one step; a step of 0.02 s would
        // give about 0.001.
        float linear = 0f, angular = 1f - MathF.Exp(-0.05f * Dt);
        for (int s = 0; s < Stacks; s++)
            for (int k = 0; k < PerStack; k++)
            {
                var b = w.CreateRigidBody();
                // Preserve skips the mass update while the shape is added; SetMassInertia(1f) then
                // works out the inertia from that shape, so the shape must come first.
                if ((s + k) % 3 == 0) b.AddShape(new SphereShape(0.5f), MassInertiaUpdateMode.Preserve);
                else b.AddShape(new BoxShape(1f), MassInertiaUpdateMode.Preserve);
                b.SetMassInertia(1f);
                b.Position = Place(s, k);
                b.Damping = (linear, angular);
                b.Friction = 0.4f;
            }
        return w;
    }
}
