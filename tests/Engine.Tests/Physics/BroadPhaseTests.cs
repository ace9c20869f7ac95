/*
 * Compares the contacts found through the broad phase with those found by testing all pairs.
 * RunScene plays one seeded scene in a world of its own and returns a journal of the events. The
 * test runs it once in each mode and expects equal journals, so a missing, extra or reordered
 * event fails it.
 */
using System.Numerics;
using Glidepath.Engine;

namespace Glidepath.Engine.Tests.Physics;

public class BroadPhaseTests
{
    /// <summary>
    /// A random scene of boxes, spheres and capsules, turned and scaled, a third of them triggers; a tenth move
    /// each step, now and then by a long jump. Returns every contact event, step by step.
    /// </summary>
    private static List<string> RunScene(bool allPairs)
    {
        var journal = new List<string>();
        using var world = new World(seed: 11) { RethrowExceptions = true };
        world.Module<PhysicsWorld>().AllPairs = allPairs;
        // The fixed seed gives both runs the same scene, as long as the numbers are drawn in the
        // same order. No draw may depend on allPairs.
        var random = new Random(5);
        float R(float min, float max) => min + (float)random.NextDouble() * (max - min);
        var objects = new List<GameObject>();
        for (int i = 0; i < 300; i++)
        {
            var go = new GameObject(world, "c" + i);
            go.Transform.Position = new Vector3(R(-10, 10), R(0, 6), R(0, 60));
            go.Transform.LocalEulerAngles = new Vector3(R(0, 360), R(0, 360), R(0, 360));
            go.Transform.LocalScale = new Vector3(R(0.5f, 2), R(0.5f, 2), R(0.5f, 2));
            Collider collider = (i % 3) switch
            {
                0 => go.AddComponent<BoxCollider>(),
                1 => go.AddComponent<SphereCollider>(),
                _ => go.AddComponent<CapsuleCollider>(),
            };
            if (collider is CapsuleCollider capsule) capsule.direction = i % 4 == 0 ? 0 : 2;
            // This takes in all the boxes and every fifth collider: 100 + 60 less 20 counted
            // twice, so 140 of 300 are triggers.
            collider.isTrigger = i % 3 == 0 || i % 5 == 0;
            // The probes share one list, so the order of events between objects is compared too.
            go.AddComponent<ContactProbe>().Log = journal;
            objects.Add(go);
        }
        for (int step = 0; step < 40; step++)
        {
            journal.Add("step " + step);
            world.Step(0.02f);
            // Step 3 moves objects 3, 13, 23 and so on, 30 in all. They move after the world's
            // step, so the contacts show up in the next one.
            for (int i = step % 10; i < objects.Count; i += 10)
            {
                var t = objects[i].Transform;
                t.Position += step % 7 == 0 ? new Vector3(0, 0, R(-15, 15)) : new Vector3(R(-0.5f, 0.5f), R(-0.5f, 0.5f), R(-0.5f, 0.5f));
            }
        }
        return journal;
    }

    [Fact]
    public void BroadPhaseReportsExactlyTheContactsOfTheAllPairsTest()
    {
        var broad = RunScene(allPairs: false);
        var all = RunScene(allPairs: true);
        // Two empty journals would also be equal, so the scene must first prove busy.
        Assert.True(broad.Count > 1000, $"the scene should be busy ({broad.Count} events)");
        Assert.Contains(broad, e => e.Contains(":Hit("));
        Assert.Contains(broad, e => e.Contains(":Exit("));
        Assert.Equal(all, broad);
    }
}
