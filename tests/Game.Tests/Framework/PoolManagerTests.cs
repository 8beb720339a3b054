/*
 * Checks the object pool through the same hub delegates the game uses: Spawn asks for a copy and
 * Return hands it back. MakePool fills the pool list and then calls Initialize, which creates the
 * inactive copies, queues them per type and answers the hub from then on. Recorder components note
 * each pool callback together with the active flag, so the tests can tell which side of a switch a
 * callback ran on. Both log sinks write into one list, and Dispose detaches them because they are
 * static.
 */
using System.Numerics;
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Framework;

public sealed class PoolManagerTests : IDisposable
{
    /// <summary>
    /// Collects engine and development log lines alike, so a test need not know which of the two
    /// logs a message uses.
    /// </summary>
    private readonly List<string> lines = new();
    private readonly List<string> events = new();

    public PoolManagerTests()
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
        EngineLog.Sink = (_, line) => lines.Add(line);
        Log.DevelopmentSink = (_, line) => lines.Add(line);
    }

    public void Dispose()
    {
        EngineLog.Sink = null;
        Log.DevelopmentSink = null;
        ActionManager.ClearActionManagerData();
    }

    private sealed class Recorder : Behaviour, IPooledObject
    {
        /// <summary>
        /// Static because the prefab creates the recorders and the test has no instance to hand a
        /// list to. While it is null the conditional call skips its argument too, so no string is
        /// built.
        /// </summary>
        public static List<string>? Log;
        public void OnObjectInstantiate() => Log?.Add("create " + Owner.ActiveSelf);
        public void OnObjectGetFromPool() => Log?.Add("get " + Owner.ActiveSelf);
        public void OnObjectReturnToPool() => Log?.Add("return " + Owner.ActiveSelf);
        public void ReturnPool() => ActionManager.ReturnItemToPool?.Invoke(Owner, PoolType.Coin);
    }

    private PoolManager MakePool(params (PoolType Type, int Size)[] entries)
    {
        // The list is attached before Initialize so that the create callbacks are recorded as
        // well.
        Recorder.Log = events;
        var manager = new SceneObject("PoolManager").Add<PoolManager>();
        foreach (var (type, size) in entries)
        {
            var prefab = new Prefab(type.ToString(), () =>
            {
                var o = new SceneObject(type + " template");
                o.Add<Recorder>();
                return o;
            });
            // Entries must be in the list before Initialize runs, as that is when queues and
            // parents are made from them.
            manager.pools.Add(new Pool(type, prefab, size));
        }
        manager.Initialize();
        return manager;
    }

    /// <summary>
    /// Gives null both when nothing is wired to the hub and when the pool has no such type.
    /// </summary>
    private static SceneObject? Spawn(PoolType type, Vector3 position = default, Transform? parent = null) =>
        ActionManager.GetItemFromPool?.Invoke(type, position, parent);

    private static void Return(SceneObject obj, PoolType type) => ActionManager.ReturnItemToPool?.Invoke(obj, type);

    [Fact]
    public void InitMakesInactiveCopiesUnderOneParentPerType()
    {
        var manager = MakePool((PoolType.Coin, 3), (PoolType.Way, 2));
        Assert.Equal(new[] { "Coin", "Way" }, manager.poolParents.Select(p => p.Owner.Name));
        Assert.Equal(3, manager.poolParents[0].ChildCount);
        Assert.All(manager.poolParents[0].Children, c => Assert.False(c.Owner.ActiveSelf));
        Assert.Equal(3, manager.poolDictionary["Coin"].Count);
        // Three coins and two ways make five; the templates themselves are not reported.
        Assert.Equal(5, events.Count(e => e.StartsWith("create")));
    }

    [Fact]
    public void ReuseIsFirstInFirstOut()
    {
        MakePool((PoolType.Coin, 2));
        var a = Spawn(PoolType.Coin)!;
        var b = Spawn(PoolType.Coin)!;
        // Returned in the opposite order to the hand-out, so that a queue gives b first while a
        // stack would give a.
        Return(b, PoolType.Coin);
        Return(a, PoolType.Coin);
        Assert.Same(b, Spawn(PoolType.Coin));
        Assert.Same(a, Spawn(PoolType.Coin));
    }

    /// <summary>
    /// From size 0, one request creates one copy and the size becomes 1. From size 1, the first
    /// request takes the waiting copy and the second creates another, making 2. Once returned, the
    /// extra copy stays in the queue.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    public void AnEmptyPoolGrowsByOneCopyForGood(int startSize, int requests)
    {
        var manager = MakePool((PoolType.Coin, startSize));
        var handedOut = new List<SceneObject>();
        for (int i = 0; i < requests; i++) handedOut.Add(Spawn(PoolType.Coin)!);

        Assert.Equal(startSize + 1, manager.pools[0].size);
        Assert.Equal(requests, handedOut.Distinct().Count());
        foreach (var o in handedOut) Return(o, PoolType.Coin);
        Assert.Equal(requests, manager.poolDictionary["Coin"].Count);
    }

    [Fact]
    public void ARepeatedEntryDoesNotShiftWhichPoolGrows()
    {
        // Coin is listed twice, so Way is the third entry but only the second distinct type.
        // Growing by the position among types would enlarge the second Coin entry; the right
        // result raises Way from 0 to 1.
        var manager = MakePool((PoolType.Coin, 1), (PoolType.Coin, 1), (PoolType.Way, 0));
        Assert.NotNull(Spawn(PoolType.Way));

        Assert.Equal(new[] { 1, 1, 1 }, manager.pools.Select(p => p.size));
    }

    [Fact]
    public void SpawnActivatesPlacesParentsThenCallsAndRenames()
    {
        MakePool((PoolType.Coin, 1));
        var holder = new SceneObject("Holder");
        // The holder stands away from the origin to tell world from local placement: taken as
        // local, the requested position would end up at x 11 instead of 1.
        holder.Transform.Position = new Vector3(10, 0, 0);
        events.Clear();

        var coin = Spawn(PoolType.Coin, new Vector3(1, 2, 3), holder.Transform)!;

        Assert.True(coin.ActiveSelf);
        Assert.Same(holder.Transform, coin.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), coin.Transform.Position);
        Assert.Equal(new[] { "get True" }, events);
        Assert.Equal("Coin :" + coin.Id, coin.Name);
        // The minus sign belongs to the id, which is negative for objects created at run time.
        Assert.StartsWith("Coin :-", coin.Name);
    }

    private sealed class PlaceRecorder : Behaviour
    {
        public readonly List<string> Enables = new();
        /// <summary>
        /// Notes position and parent at the moment of enabling, which the final state after Spawn
        /// could not reveal.
        /// </summary>
        protected override void OnEnabled() => Enables.Add(Transform.Position + " under " + Transform.Parent?.Owner.Name);
    }

    [Fact]
    public void ACopyIsPlacedAndParentedBeforeItIsSwitchedOn()
    {
        // Switched on where it waited, a level cube's collider would enter the physics world
        // there first and then again where it goes.
        var manager = new SceneObject("PoolManager").Add<PoolManager>();
        manager.pools.Add(new Pool(PoolType.Way, new Prefab("Way", () =>
        {
            var o = new SceneObject("Way template");
            o.Add<PlaceRecorder>();
            return o;
        }), 1));
        manager.Initialize();
        var holder = new SceneObject("Holder");
        var way = Spawn(PoolType.Way, new Vector3(40, 0, 60), holder.Transform)!;

        // The last entry is the one from the hand-out; any earlier one would stem from the making
        // of the copy.
        Assert.Equal(new Vector3(40, 0, 60) + " under Holder", way.Get<PlaceRecorder>()!.Enables[^1]);
    }

    [Theory]
    [InlineData(PoolType.EnemyWay, PoolType.Enemy)]
    [InlineData(PoolType.Enemy, PoolType.EnemyWay)]
    [InlineData(PoolType.Way, PoolType.Wall)]
    public void ACopyTakenBackByAnotherPoolIsNamedAfterThatPool(PoolType first, PoolType second)
    {
        // The second pool starts empty, so it can only hand out the copy that was returned to it
        // and the name must change with the new owner.
        MakePool((first, 1), (second, 0));
        var copy = Spawn(first)!;
        Return(copy, second);

        Assert.Same(copy, Spawn(second));
        Assert.Equal(second + " :" + copy.Id, copy.Name);
    }

    [Fact]
    public void ALevelsWorthOfCopiesGoesBackWithEachOneCheckedOnce()
    {
        // Thousands of cubes go back at once when a part is dropped; each must still be refused
        // a second time, and none may be lost.
        var manager = MakePool((PoolType.Coin, 3000));
        var copies = new List<SceneObject>();
        for (int i = 0; i < 3000; i++) copies.Add(Spawn(PoolType.Coin)!);
        foreach (var c in copies) Return(c, PoolType.Coin);
        // The count is taken after the mass return, so it also absorbs any error from there; the
        // count of 3000 above the last check shows that no copy was lost or doubled.
        int errors = Log.ErrorCount;
        Return(copies[1234], PoolType.Coin);

        Assert.Equal(3000, manager.poolDictionary["Coin"].Count);
        Assert.Equal(errors + 1, Log.ErrorCount);
    }

    [Fact]
    public void SpawnWithoutParentLeavesTheObjectAtTheRoot()
    {
        MakePool((PoolType.Way, 1));
        var way = Spawn(PoolType.Way, new Vector3(4, 0, 7))!;
        // A null parent means the scene root, so the copy must also leave the pool's node under
        // which it waited.
        Assert.Null(way.Transform.Parent);
        Assert.Equal(new Vector3(4, 0, 7), way.Transform.Position);
    }

    [Fact]
    public void ReturnCallsBackBeforeDeactivatingAndParksUnderItsNode()
    {
        var manager = MakePool((PoolType.Coin, 1));
        var coin = Spawn(PoolType.Coin)!;
        events.Clear();
        // Goes the way a pooled object returns itself, through the hub. The recorded True shows
        // that the callback comes while the object is still active.
        coin.Get<Recorder>()!.ReturnPool();
        Assert.Equal(new[] { "return True" }, events);
        Assert.False(coin.ActiveSelf);
        Assert.Same(manager.poolParents[0], coin.Transform.Parent);
    }

    [Fact]
    public void DoubleReturnIsLoggedAndEnqueuedOnce()
    {
        var manager = MakePool((PoolType.Coin, 1));
        var coin = Spawn(PoolType.Coin)!;
        Return(coin, PoolType.Coin);
        int errorsBefore = Log.ErrorCount;
        Return(coin, PoolType.Coin);

        // Queued twice, the same object would later be handed to two users at once, so the second
        // return is refused and only logged.
        Assert.Single(manager.poolDictionary["Coin"]);
        Assert.Equal(errorsBefore + 1, Log.ErrorCount);
        Assert.Contains("<color=red>Pool Contains :" + coin.Name + "</color>", lines);
    }

    [Fact]
    public void MissingTypeIsAnErrorAndYieldsNull()
    {
        MakePool((PoolType.Coin, 1));
        int errors = EngineLog.ErrorCount;
        Assert.Null(Spawn(PoolType.StartPoint));
        Assert.Equal(errors + 1, EngineLog.ErrorCount);
        Assert.Contains("Pool with tag StartPointdoesnt exist", lines);
    }

    [Fact]
    public void ReturningAnUnpooledTypeEnqueuesNothing()
    {
        var manager = MakePool((PoolType.Coin, 1));
        // An object the pool never made, returned under a type it does not have: one error is
        // logged and the Coin queue keeps its single copy.
        var stray = new SceneObject("Stray");
        int errors = EngineLog.ErrorCount;
        Return(stray, PoolType.Boss);
        Assert.Equal(errors + 1, EngineLog.ErrorCount);
        Assert.Single(manager.poolDictionary["Coin"]);
    }

    [Fact]
    public void WithoutAPoolManagerInTheSceneInstanceIsNullAndLogged()
    {
        Assert.Null(PoolManager.Instance);
        Assert.Contains("Pool Manager not found!", lines);
        // The failed lookup is not remembered: once a manager exists, the next read finds it.
        var manager = MakePool((PoolType.Coin, 0));
        Assert.Same(manager, PoolManager.Instance);
    }

    [Fact]
    public void SteadyStateSpawnAndReturnAllocateNothing()
    {
        MakePool((PoolType.Coin, 4), (PoolType.Way, 4));
        // Recording builds strings, which would count as allocations in the measurement.
        Recorder.Log = null;
        // Warm up: spawn names are built on a copy's first hand-out.
        for (int i = 0; i < 8; i++) Cycle();
        // Counts this thread only, so tests running in parallel do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Static, so it captures nothing and adds no closure to the measured allocations.
        static void Cycle()
        {
            var coin = Spawn(PoolType.Coin, new Vector3(1, 0, 1))!;
            var way = Spawn(PoolType.Way)!;
            Return(coin, PoolType.Coin);
            Return(way, PoolType.Way);
            // A frame closes the loop's slots that the disabled copies leave behind.
            GameLoop.RunFrame(1f / 60f);
        }
    }
}
