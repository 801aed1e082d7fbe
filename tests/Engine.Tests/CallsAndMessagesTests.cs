/*
 * Checks the two ways a component's method is called by name: delayed calls, which the world holds
 * and runs as frames pass, and messages, which go straight to an object or its whole subtree. The
 * nested Target and Other components record when or how often they were reached, and the tests
 * compare that with the frame count. Several tests also require world.Calls to be empty at the
 * end, so finished or cancelled calls leave nothing behind.
 */
using GetawayGrid.Engine;

namespace GetawayGrid.Engine.Tests;

public class CallsAndMessagesTests
{
    private sealed class Target : Component
    {
        public readonly List<long> Seen = new();
        public int Shot;
        public void Tick() => Seen.Add(Time.FrameCount);
        /// <summary>
        /// Cancels its own repetition while it is being run, so the scheduler has to bear its list
        /// changing in the middle of a call.
        /// </summary>
        public void CancelSelf() { Seen.Add(Time.FrameCount); CancelInvoke(nameof(CancelSelf)); }
        /// <summary>
        /// Private on purpose of the test: messages find a handler by name whatever its access
        /// level.
        /// </summary>
        private void ShotDownFromBullet() => Shot++;
        /// <summary>
        /// Returns a value, so a delayed call to it must be refused.
        /// </summary>
        public int NotACall() => 1;
    }

    private sealed class Other : Component
    {
        public int Shot;
        public void ShotDownFromBullet() => Shot++;
    }

    [Fact]
    public void Delayed_call_runs_once_after_its_delay_in_scaled_time()
    {
        var world = TestWorld.Create();
        var t = world.CreateObject("t").AddComponent<Target>();
        world.Time.TimeScale = 0.5f;
        // Half a second at half speed takes one real second, which is frame 60.
        t.Invoke(nameof(Target.Tick), 0.5f);
        Assert.True(t.IsInvoking(nameof(Target.Tick)));
        world.Run(100);
        Assert.Equal([60L], t.Seen);
        Assert.False(t.IsInvoking(nameof(Target.Tick)));
    }

    [Fact]
    public void Repeating_call_keeps_its_period_until_cancelled()
    {
        var world = TestWorld.Create();
        var t = world.CreateObject("t").AddComponent<Target>();
        // At 60 frames a second the first call comes after 3 frames and the next ones every 6, so
        // 33 frames end exactly on the sixth call.
        t.InvokeRepeating(nameof(Target.Tick), 0.05f, 0.1f);
        world.Run(33);
        Assert.Equal([3L, 9L, 15L, 21L, 27L, 33L], t.Seen);
        t.CancelInvoke(nameof(Target.Tick));
        world.Run(20);
        Assert.Equal(6, t.Seen.Count);

        // A repeating call may cancel itself from inside.
        t.InvokeRepeating(nameof(Target.CancelSelf), 0f, 0.1f);
        world.Run(20);
        // Only one more call than the six before, since it cancelled itself the first time it ran.
        Assert.Equal(7, t.Seen.Count);
        Assert.Equal(0, world.Calls.Count);
    }

    [Theory]
    [InlineData("destroy object")]
    [InlineData("destroy component")]
    [InlineData("cancel all")]
    public void Calls_end_with_their_component_or_cancel_all(string how)
    {
        var world = TestWorld.Create();
        var t = world.CreateObject("t").AddComponent<Target>();
        t.InvokeRepeating(nameof(Target.Tick), 0f, 0.05f);
        // Due at frame 30, so it is still waiting when the component goes at frame 6. Both the
        // repeating and the single call must vanish.
        t.Invoke(nameof(Target.CancelSelf), 0.5f);
        world.Run(6);
        int before = t.Seen.Count;
        if (how == "destroy object") world.Destroy(t.SceneObject);
        else if (how == "destroy component") world.Destroy(t);
        else t.CancelInvoke();
        world.Run(60);
        Assert.Equal(before, t.Seen.Count);
        Assert.Equal(0, world.Calls.Count);
    }

    [Fact]
    public void A_call_to_a_missing_or_non_void_method_is_an_error_not_a_crash()
    {
        var world = TestWorld.Create();
        var t = world.CreateObject("t").AddComponent<Target>();
        using var log = Log.Capture();
        // Each bad name should log one error, and neither may stay in the queue.
        t.Invoke("NoSuchMethod", 0f);
        t.Invoke(nameof(Target.NotACall), 0f);
        world.Run(2);
        Assert.Equal(2, log.Count(LogLevel.Error));
        Assert.Equal(0, world.Calls.Count);
    }

    [Fact]
    public void Broadcast_reaches_every_component_of_the_object_and_all_active_descendants()
    {
        var world = TestWorld.Create();
        var root = world.CreateObject("root");
        var rootTarget = root.AddComponent<Target>();
        var child = world.CreateObject("child", root.Transform);
        var childOther = child.AddComponent<Other>();
        var childTarget = child.AddComponent<Target>();
        var grandchild = world.CreateObject("grandchild", child.Transform).AddComponent<Other>();
        var disabled = world.CreateObject("disabled component", root.Transform).AddComponent<Other>();
        // A disabled component still receives messages. Only an inactive object, with all below
        // it, is passed over.
        disabled.Enabled = false;
        var inactive = world.CreateObject("inactive", child.Transform);
        var hidden = world.CreateObject("under inactive", inactive.Transform).AddComponent<Other>();
        inactive.SetActive(false);
        var outside = world.CreateObject("outside").AddComponent<Other>();

        rootTarget.BroadcastMessage("ShotDownFromBullet");
        Assert.Equal([1, 1, 1, 1, 1], new[] { rootTarget.Shot, childOther.Shot, childTarget.Shot, grandchild.Shot, disabled.Shot });
        Assert.Equal(0, hidden.Shot);
        Assert.Equal(0, outside.Shot);

        // From the child down only; a message to one object reaches that object alone.
        child.BroadcastMessage("ShotDownFromBullet");
        child.SendMessage("ShotDownFromBullet");
        // The child's components got the first broadcast, the second and the direct message,
        // making 3. The grandchild missed the direct one and has 2, and the root was above both
        // later calls.
        Assert.Equal([1, 3, 3, 2], new[] { rootTarget.Shot, childOther.Shot, childTarget.Shot, grandchild.Shot });
    }

    /// <summary>
    /// Has no handler, so the car's eight parts show that a component that ignores the message
    /// costs no allocation either.
    /// </summary>
    private sealed class Bystander : Component { }

    // A shot-down car tells all its parts, and a fresh clone gets delayed calls: nothing is made per component.
    [Fact]
    public void A_first_broadcast_and_delayed_call_to_a_fresh_object_allocate_nothing()
    {
        var world = TestWorld.Create();
        SceneObject Car(string name)
        {
            var car = world.CreateObject(name);
            car.AddComponent<Other>();
            for (int i = 0; i < 8; i++) world.CreateObject("part", car.Transform).AddComponent<Bystander>();
            return car;
        }
        var warm = Car("warm");
        // Both cars exist before the measurement starts, so building them is not counted.
        var fresh = Car("fresh");
        // The first car teaches the types.
        warm.BroadcastMessage("ShotDownFromBullet");
        warm.GetComponent<Other>()!.Invoke(nameof(Other.ShotDownFromBullet), 0.1f);
        world.Run(10);
        var handler = fresh.GetComponent<Other>()!;
        // The counter belongs to this thread alone. Ten frames follow, enough for the 0.1 second
        // delay of about 6 frames, so the call's scheduling and its running are both measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        fresh.BroadcastMessage("ShotDownFromBullet");
        handler.Invoke(nameof(Other.ShotDownFromBullet), 0.1f);
        world.Run(10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One from the broadcast and one from the delayed call, which proves that the quiet path
        // really ran.
        Assert.Equal(2, handler.Shot);
    }
}
