/*
 * Runs currency flights in a simulated world and checks when the balance, the callbacks, the
 * haptics and the icons change. A test builds an EconomyWorld with its interface, tells
 * ActionManager.GetCurrencyPlaceTR where icons should land, starts a flight and steps time by hand
 * in milliseconds. The landing place has to be set before the flight starts, because a flight
 * without one books its amount at once. Icons fly under the canvas and afterwards rest under a
 * holder at the scene root, which later flights draw from.
 */
using System.Numerics;
using Kestrova;
using Slidefire.Engine;
using Slidefire.Platform;

namespace Game.Tests.Economy;

public sealed class MoneyParticleTests
{
    /// <summary>
    /// Answers for gold alone; another currency gets null, which is the same as having no counter
    /// on screen.
    /// </summary>
    private static Transform Counter(EconomyWorld world)
    {
        var counter = new SceneObject("MoneyField", world.Canvas!.Transform);
        counter.Add<UiRect>().AnchoredPosition = new Vector2(300f, 800f);
        ActionManager.GetCurrencyPlaceTR = type => type == CurrencyType.Gold ? counter.Transform : null;
        return counter.Transform;
    }

    [Fact]
    public void FlightAddsTheAmountOnceAtTheFirstArrivalWithAHapticForEveryIcon()
    {
        using var world = new EconomyWorld(withInterface: true);
        var counter = Counter(world);
        var money = MoneyParticle.Instance!;
        int completed = 0, firstArrivals = 0;

        money.StartCurrencyFly(CurrencyType.Gold, 50, new Vector3(1f, 0.5f, 2f), 1f, true, () => completed++, () => firstArrivals++);
        world.StepMs(500);
        Assert.Equal(0, world.Money);
        Assert.Equal(ICONS_UNDER_CANVAS, CountIcons(world));

        // At 1200 ms the first icon has landed and brings the whole 50, not a fifth of it.
        world.StepMs(700);
        Assert.Equal(50, world.Money);
        Assert.Equal(1, firstArrivals);

        // By 2200 ms the other four have landed too: they add haptics but no money, and completion
        // is reported once.
        world.StepMs(1000);
        Assert.Equal(50, world.Money);
        Assert.Equal(5, Haptics.SoftImpactCount);
        Assert.Equal(5, money.IconsArrived);
        Assert.Equal(1, firstArrivals);
        Assert.Equal(1, completed);
        Assert.Equal(0, CountIcons(world));
    }

    private const int ICONS_UNDER_CANVAS = 5;

    /// <summary>
    /// Searches below the canvas, so icons that have gone back to the holder at the scene root no
    /// longer count.
    /// </summary>
    private static int CountIcons(EconomyWorld world) => world.Canvas!.GetAllInChildren<FlyingIcon>().Count;

    [Fact]
    public void IconsAreReusedByTheNextFlight()
    {
        using var world = new EconomyWorld(withInterface: true);
        Counter(world);
        var money = MoneyParticle.Instance!;
        money.StartCurrencyFly(CurrencyType.Gold, 1, Vector3.Zero, 1f, true);
        world.StepMs(2500);
        // Resting icons are looked for with inactive ones included, otherwise an icon switched off
        // after landing would be missed.
        var spare = money.moneyParentObject!.GetAllInChildren<FlyingIcon>(includeInactive: true);
        Assert.Equal(5, spare.Count);

        money.StartCurrencyFly(CurrencyType.Gold, 1, Vector3.Zero, 1f, true);
        world.StepMs(2500);

        var after = money.moneyParentObject.GetAllInChildren<FlyingIcon>(includeInactive: true);
        // Sorting both lists by hash code takes the order in the holder out of the comparison: the
        // same five objects must be there, in whatever order they came back.
        Assert.Equal(spare.OrderBy(i => i.GetHashCode()), after.OrderBy(i => i.GetHashCode()));
        Assert.Equal(2, world.Money);
    }

    [Fact]
    public void EnablingAgainKeepsOneIconHolderAndDestroyingTheComponentRemovesIt()
    {
        using var world = new EconomyWorld(withInterface: true);
        Counter(world);
        var money = MoneyParticle.Instance!;
        money.StartCurrencyFly(CurrencyType.Gold, 1, Vector3.Zero, 1f, true);
        world.StepMs(2500);
        var holder = money.moneyParentObject!;

        // Enabling must find the existing holder; making a new one each time would leave four
        // roots after three rounds.
        for (int i = 0; i < 3; i++)
        {
            money.Enabled = false;
            money.Enabled = true;
        }
        Assert.Same(holder, money.moneyParentObject);
        Assert.Equal(1, HoldersInScene());
        Assert.Equal(5, holder.GetAllInChildren<FlyingIcon>(includeInactive: true).Count);

        SceneObject.Destroy(money.Owner);
        world.StepMs(20);
        Assert.False(holder.IsAlive());
        Assert.Equal(0, HoldersInScene());
    }

    /// <summary>
    /// Counts by name among the living roots, so a forgotten holder is found even when the
    /// component no longer refers to it.
    /// </summary>
    private static int HoldersInScene() => World.Roots.Count(r => r.IsAlive() && r.Name == MoneyParticle.MONEY_PARENT);

    [Fact]
    public void FlightWithoutACounterAddsAtOnceAndSaysSoOnce()
    {
        using var world = new EconomyWorld(withInterface: true);
        var lines = new List<string>();
        EngineLog.Sink = (_, line) => lines.Add(line);
        try
        {
            int completed = 0;
            MoneyParticle.Instance!.StartCurrencyFly(CurrencyType.Gold, 7, Vector3.Zero, 1f, true, () => completed++);
            MoneyParticle.Instance.StartCurrencyFly(CurrencyType.Gold, 3, Vector3.Zero, 1f, true);
            world.StepMs(100);
            Assert.Equal(10, world.Money);
            Assert.Equal(1, completed);
            Assert.Single(lines, l => l.Contains("No counter on screen"));
            Assert.Equal(0, EngineLog.ExceptionCount);
        }
        finally
        {
            EngineLog.Sink = null;
        }
    }

    [Fact]
    public void CurrencyWithoutAnIconFliesNothingAndAddsNothing()
    {
        using var world = new EconomyWorld(withInterface: true);
        // Gives a landing place for every currency, so a missing counter cannot be the reason that
        // nothing flies.
        ActionManager.GetCurrencyPlaceTR = _ => world.Canvas!.Transform;
        int before = PrefManager.GetDiamond, completed = 0;
        MoneyParticle.Instance!.StartCurrencyFly(CurrencyType.Diamond, 5, Vector3.Zero, 1f, true, () => completed++);
        // Longer than the 2200 ms a gold flight is given above, so a late arrival would still
        // show.
        world.StepMs(3000);
        Assert.Equal(before, PrefManager.GetDiamond);
        Assert.Equal(0, completed);
        Assert.Equal(0, Haptics.SoftImpactCount);
    }
}
