using System.Numerics;
using System.Reflection;
using GetawayGrid.Engine;
using GetawayGrid.Game.Tests.Run;

namespace GetawayGrid.Game.Tests.Pursuers;

[Collection("Run statics")]
public class PolicePoolTests
{
    // Every instance field of the car: a reused car must match a fresh clone in all of them.
    private static Dictionary<string, object?> State(PoliceScript p)
    {
        var d = new Dictionary<string, object?>();
        for (var t = typeof(PoliceScript); t != typeof(Component); t = t.BaseType!)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                object? v = f.GetValue(p);
                // References to the car's own parts and routine helpers differ by identity only.
                if (v is Component c) v = c.SceneObject == p.SceneObject || c.Transform.IsChildOf(p.Transform) ? "own " + c.GetType().Name : c;
                // Kept caches (waits, list nodes, kept routine bodies and their pools) are not state: only their kind counts.
                else if (v is RoutineDelay or Wait or LinkedListNode<PoliceScript> or System.Collections.IEnumerator
                    || (v != null && v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(RoutinePool<>))) v = v.GetType().Name;
                // A kept handle counts by whether a routine runs on it.
                else if (v is Routine r) v = r.IsRunning ? "running routine" : "idle routine";
                d[f.Name] = v;
            }
        return d;
    }

    [Theory]
    [InlineData(PoliceType.Regular)]
    [InlineData(PoliceType.Rammer)]
    [InlineData(PoliceType.Tanker)]
    public void A_car_back_from_the_pool_starts_exactly_as_a_fresh_clone(PoliceType type)
    {
        var run = PoliceRun.Start();
        var g = run.Game;
        run.CarPosition = new Vector3(1.5f, 0f, 10f);
        var used = PoliceRun.Spawn(run, type, new Vector3(1.5f, 0f, 0f));
        run.Frames(200);
        // Marks are left on fields that a reset could miss, so that the comparison has something
        // to find.
        used.isRam = true;
        used.tooFarDuration = 1f;
        // Shot down: thrown loose, collider off, agent off, health gone, then parked 3 s later.
        used.GetComponent<HealthBarScript>()!.health = 0f;
        used.ShotDownFromBullet();
        run.Frames(200);
        Assert.False(used.SceneObject.ActiveInHierarchy);
        Assert.Equal(1, g.policePool.Cloned);

        var template = PoliceRun.TemplateOf(g, type);
        // Both cars get the same position and rotation, since any difference there would show up
        // as leftover state. The second is cloned straight from the template, so the pool's clone
        // count stays at 1.
        var again = g.policePool.Take(template, new Vector3(-1.5f, 0f, 2f), Quaternion.Identity).GetComponent<PoliceScript>()!;
        var fresh = template.Clone(run.World, new Vector3(-1.5f, 0f, 2f), Quaternion.Identity).GetComponent<PoliceScript>()!;
        Assert.Same(used, again);
        Assert.Equal(1, g.policePool.Cloned);
        // One shared frame lets both cars start before they are compared.
        run.Frames(1);

        var a = State(again);
        var b = State(fresh);
        // A field added to PoliceScript is compared without any change here; if it fails, either
        // reset it for reuse or exempt it below with a reason.
        foreach (var key in b.Keys)
        {
            if (key is "randomPerpendicularOffset") continue; // a random draw of each car's own
            if (key is "_pool" or "<Template>k__BackingField") continue; // the fresh clone was made outside the pool
            if (key is "targetPos" && type == PoliceType.Regular) continue; // the two form a convoy: one follows the other
            Assert.True(Equals(a[key], b[key]), $"{key}: reused {a[key]}, fresh {b[key]}");
        }
        Assert.True(again.SceneObject.ActiveInHierarchy);
        Assert.Equal(fresh.rbody!.UseGravity, again.rbody!.UseGravity);
        Assert.Equal(fresh.rbody.Constraints, again.rbody.Constraints);
        Assert.Equal(fresh.rbody.Drag, again.rbody.Drag);
        Assert.Equal(fresh.col!.Enabled, again.col!.Enabled);
        Assert.Equal(fresh.agent!.Enabled, again.agent!.Enabled);
        Assert.Equal(fresh.agent.UpdateRotation, again.agent.UpdateRotation);
        Assert.Equal(fresh.GetComponent<HealthBarScript>()!.health, again.GetComponent<HealthBarScript>()!.health);
        Assert.Equal(fresh.Transform.Rotation, again.Transform.Rotation);
        // Membership matters as much as fields: a car missing from these lists would be left out
        // of the convoy or of a general retirement.
        Assert.Equal(g.allPoliceList.Contains(fresh), g.allPoliceList.Contains(again));
        Assert.Equal(PoliceScript.regPoliceList.Contains(fresh), PoliceScript.regPoliceList.Contains(again));
        for (int i = 0; i < fresh.Transform.ChildCount; i++)
            Assert.Equal(fresh.Transform.GetChild(i).LocalPosition, again.Transform.GetChild(i).LocalPosition);
        Assert.Equal(fresh.IsInvoking("SlowUpdate"), again.IsInvoking("SlowUpdate"));
    }

    [Fact]
    public void Waves_after_the_first_clone_no_police_car()
    {
        var run = PoliceRun.Start();
        var g = run.Game;
        for (int wave = 0; wave < 5; wave++)
        {
            g.SpawnPolice(g.policePrefab!, 3, new Vector3(0f, 0f, -10f));
            g.SpawnPolice(g.rammerPrefab!, 1, new Vector3(0f, 0f, -10f));
            run.Frames(30);
            g.DisableAllPolice();
            // 190 frames are a little over 3 s, enough for the retired cars to be parked. With a
            // shorter wait the next wave would find the pool empty and clone.
            run.Frames(190);
        }
        // Five waves of four make 20 cars: 4 cloned in the first, 16 reused in the other four.
        Assert.Equal(4, g.policePool.Cloned);
        Assert.Equal(16, g.policePool.Reused);
    }
}
