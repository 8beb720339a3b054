/*
 * Pins how the static delegate slots of ActionManager behave when handlers are added, removed,
 * raised and cleared. Handlers append to the calls list, so a test compares the exact order and
 * number of runs. Much of this follows from .NET delegates being immutable: adding or removing
 * puts a new list in the slot, while a raise in progress goes on with the one it read. The slots
 * outlive each test instance, so they are cleared both before and after every test.
 */
using System.Reflection;
using Slidefire.Engine;

namespace Game.Tests.Framework;

public sealed class ActionManagerTests : IDisposable
{
    private readonly List<string> calls = new();

    public ActionManagerTests()
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
    }

    public void Dispose() => ActionManager.ClearActionManagerData();

    private void A() => calls.Add("A");
    private void B() => calls.Add("B");

    /// <summary>
    /// An empty slot is null, so callers raise it with ?. and a query needs a fallback such as ??
    /// false for its missing answer.
    /// </summary>
    [Fact]
    public void RaisingAnEmptySlotIsSkippedWithoutError()
    {
        Assert.Null(ActionManager.OnSwipe);
        ActionManager.OnSwipe?.Invoke();
        Assert.Null(ActionManager.GetItemFromPool?.Invoke(PoolType.Coin, default, null));
        Assert.False(ActionManager.AllTutorialsCompleted?.Invoke() ?? false);
    }

    /// <summary>
    /// Handlers are not deduplicated, so each subscription needs its own removal. Removing more
    /// often than adding does no harm, and the slot returns to null once the last handler is gone.
    /// </summary>
    [Theory]
    [InlineData(2, 0, "AA")]
    [InlineData(2, 1, "A")]
    [InlineData(1, 2, "")]
    [InlineData(0, 1, "")]
    public void AddingTwiceRunsTwiceAndEachRemovalTakesOne(int adds, int removes, string expected)
    {
        for (int i = 0; i < adds; i++) ActionManager.MoveEnd += A;
        for (int i = 0; i < removes; i++) ActionManager.MoveEnd -= A;
        ActionManager.MoveEnd?.Invoke();
        Assert.Equal(expected, string.Concat(calls));
        if (expected.Length == 0) Assert.Null(ActionManager.MoveEnd);
    }

    /// <summary>
    /// From A, B, A the removal takes the second A, which leaves A, B and not B, A.
    /// </summary>
    [Fact]
    public void RemovalTakesTheLastEqualOccurrence()
    {
        ActionManager.MoveEnd += A;
        ActionManager.MoveEnd += B;
        ActionManager.MoveEnd += A;
        ActionManager.MoveEnd -= A;
        ActionManager.MoveEnd?.Invoke();
        Assert.Equal("AB", string.Concat(calls));
    }

    [Fact]
    public void RemovingAnAbsentHandlerLeavesTheListAsItWas()
    {
        ActionManager.MoveEnd += A;
        var before = ActionManager.MoveEnd;
        ActionManager.MoveEnd -= B;
        // Removing a handler that is not in the list returns the same delegate object, so identity
        // can be compared, not just content.
        Assert.Same(before, ActionManager.MoveEnd);
    }

    /// <summary>
    /// The first raise runs the list it read, Once then A, although Once has already left the slot;
    /// the second raise finds only A.
    /// </summary>
    [Fact]
    public void HandlerThatRemovesItselfFinishesThatRaiseAndMissesTheNext()
    {
        void Once()
        {
            ActionManager.OnSwipe -= Once;
            calls.Add("once");
        }
        ActionManager.OnSwipe += Once;
        ActionManager.OnSwipe += A;
        ActionManager.OnSwipe?.Invoke();
        ActionManager.OnSwipe?.Invoke();
        Assert.Equal(new[] { "once", "A", "A" }, calls);
    }

    /// <summary>
    /// A handler can therefore still be called once after its removal, when that removal happens
    /// during a raise. Owners that unsubscribe while being torn down must allow for this.
    /// </summary>
    [Fact]
    public void HandlerRemovedByAnotherDuringARaiseStillRunsInThatRaise()
    {
        void RemoveB()
        {
            ActionManager.OnSwipe -= B;
            calls.Add("remover");
        }
        ActionManager.OnSwipe += RemoveB;
        ActionManager.OnSwipe += B;
        ActionManager.OnSwipe?.Invoke();
        ActionManager.OnSwipe?.Invoke();
        Assert.Equal(new[] { "remover", "B", "remover" }, calls);
    }

    [Fact]
    public void HandlerAddedDuringARaiseWaitsButANestedRaiseSeesIt()
    {
        // Lets Outer raise the slot only on its first run; without it the nested raise would
        // recurse without end.
        bool nested = false;
        void Outer()
        {
            calls.Add("outer");
            if (nested) return;
            nested = true;
            ActionManager.OnTutorialManagerStepComplete += A;
            ActionManager.OnTutorialManagerStepComplete?.Invoke();
            calls.Add("outer-end");
        }
        ActionManager.OnTutorialManagerStepComplete += Outer;
        ActionManager.OnTutorialManagerStepComplete?.Invoke();
        // Outer, then nested raise (outer again, then the new A), then the end of the first raise
        // which does not call A, because it runs the list it read when it began.
        Assert.Equal(new[] { "outer", "outer", "A", "outer-end" }, calls);
    }

    /// <summary>
    /// A delegate with several handlers runs them all but returns only the last result. Plain
    /// assignment replaces the whole list, which is how a test swaps in its own answer.
    /// </summary>
    [Fact]
    public void QueryAnswersWithTheHandlerAddedLast()
    {
        var first = new GameData { playerDamage = 1 };
        var second = new GameData { playerDamage = 2 };
        ActionManager.GetData += () => first;
        ActionManager.GetData += () => second;
        Assert.Same(second, ActionManager.GetData?.Invoke());

        ActionManager.GetData = () => first;
        Assert.Same(first, ActionManager.GetData?.Invoke());
    }

    [Fact]
    public void NamedSignaturesKeepTheirDefaults()
    {
        (TutorialStepType, bool, bool)? seen = null;
        // Only the step is passed below, so the values seen for complete and passed are the
        // defaults declared on the delegate type.
        ActionManager.PlayTutorial += (step, complete, passed, started, failed) => seen = (step, complete, passed is null);
        ActionManager.PlayTutorial?.Invoke(TutorialStepType.CollectBullet);
        Assert.Equal((TutorialStepType.CollectBullet, true, true), seen);
    }

    [Fact]
    public void ClearEmptiesEverySlot()
    {
        var slots = typeof(ActionManager).GetProperties(BindingFlags.Public | BindingFlags.Static);
        // Guards the reflection itself: if it found no properties, both loops would pass without
        // checking anything.
        Assert.True(slots.Length >= 50, $"only {slots.Length} slots");
        foreach (var slot in slots)
        {
            var handler = MakeHandler(slot.PropertyType);
            // Each slot is filled and confirmed first, so a null after the clear is the work of
            // the clear and not a slot that was empty all along.
            slot.SetValue(null, handler);
            Assert.NotNull(slot.GetValue(null));
        }

        ActionManager.ClearActionManagerData();

        foreach (var slot in slots) Assert.True(slot.GetValue(null) is null, $"{slot.Name} survived the clear");
    }

    // A do-nothing handler of any slot type, so the clear test covers slots added later too.
    private static Delegate MakeHandler(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters()
            .Select(p => System.Linq.Expressions.Expression.Parameter(p.ParameterType, p.Name))
            .ToArray();
        // The body has to match the return type: nothing for void, otherwise the type's default
        // value. This lets one helper serve both events and queries.
        System.Linq.Expressions.Expression body = invoke.ReturnType == typeof(void)
            ? System.Linq.Expressions.Expression.Empty()
            : System.Linq.Expressions.Expression.Default(invoke.ReturnType);
        // Compiled as the exact delegate type of the slot, since the property setter would reject
        // any other.
        return System.Linq.Expressions.Expression.Lambda(delegateType, body, parameters).Compile();
    }
}
