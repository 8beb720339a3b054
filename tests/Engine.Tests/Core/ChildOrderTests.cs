/*
 * Compares a node's child list with a plain List under random changes, then checks that steady
 * reuse of children allocates nothing. The first test makes each change on the node and on the
 * model and compares the two at intervals; the second moves children out and back in queue order
 * and measures the thread's allocations.
 */
using Slidefire.Engine;

namespace Engine.Tests.Core;

/// <summary>
/// Children leave a node in constant time and the gaps close later, so the order the children
/// are read in, their count and their sibling indices must stay exactly those of a plain list.
/// </summary>
public class ChildOrderTests
{
    public ChildOrderTests() => EngineRuntime.Reset();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Children_read_as_a_plain_list_would_hold_them_whatever_comes_and_goes(int seed)
    {
        // A fixed seed repeats the same run, so a failing case can be replayed.
        var rng = new Random(seed);
        var node = new SceneObject("node").Transform;
        var elsewhere = new SceneObject("elsewhere").Transform;
        var model = new List<Transform>();
        // Holds the transforms that may still be drawn, whichever parent they have; model holds
        // the expected children of node in order.
        var all = new List<Transform>();
        for (int i = 0; i < 60; i++) all.Add(new SceneObject("c" + i, elsewhere).Transform);

        for (int step = 0; step < 2000; step++)
        {
            var c = all[rng.Next(all.Count)];
            // A draw whose guard does not hold changes nothing, in the node or in the model.
            switch (rng.Next(4))
            {
                case 0 when c.Parent == node:
                    c.SetParent(elsewhere);
                    model.Remove(c);
                    break;
                case 1 when c.Parent != node:
                    c.SetParent(node);
                    model.Add(c);
                    break;
                case 2 when c.Parent == node:
                    int to = rng.Next(model.Count);
                    c.SetSiblingIndex(to);
                    model.Remove(c);
                    // The index counts after the removal. Moving a in [a, b, c] to 2 leaves [b, c]
                    // and then gives [b, c, a].
                    model.Insert(Math.Min(to, model.Count), c);
                    break;
                // The extra one-in-ten draw keeps the 60 objects from being used up early. A
                // destroyed one also leaves all, so it is not drawn again.
                case 3 when c.Parent == node && rng.Next(10) == 0:
                    SceneObject.Destroy(c.Owner);
                    model.Remove(c);
                    all.Remove(c);
                    break;
            }
            // Reading at every seventh step lets several changes pile up, so the gaps they leave
            // are met together.
            if (step % 7 != 0) continue;
            Assert.Equal(model.Count, node.ChildCount);
            Assert.Equal(model, node.Children);
            for (int i = 0; i < model.Count; i++)
            {
                Assert.Same(model[i], node.GetChild(i));
                Assert.Equal(i, model[i].SiblingIndex);
            }
        }
    }

    [Fact]
    public void Idle_copies_taken_from_the_front_do_not_grow_the_list()
    {
        // A pool hands out its oldest copy and takes copies back at the end, thousands of times.
        var pool = new SceneObject("pool").Transform;
        var user = new SceneObject("user").Transform;
        var queue = new Queue<Transform>();
        for (int i = 0; i < 100; i++) queue.Enqueue(new SceneObject("copy", pool).Transform);
        // Warm-up: the lists reach their working capacity here, so the measured loop below sees
        // steady use alone.
        for (int i = 0; i < 10_000; i++)
        {
            var c = queue.Dequeue();
            c.SetParent(user);
            c.SetParent(pool);
            queue.Enqueue(c);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++)
        {
            var c = queue.Dequeue();
            c.SetParent(user);
            c.SetParent(pool);
            queue.Enqueue(c);
        }
        // This counter grows with allocations and does not fall on a collection, so a zero
        // difference means that nothing was allocated.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(queue, pool.Children);
    }
}
