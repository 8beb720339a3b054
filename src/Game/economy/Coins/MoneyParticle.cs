using System.Numerics;
using Kestrova;
using KestrovaExtension;
using Slidefire.Engine;
using Slidefire.Platform;

/// <summary>The icon template that flies for one currency.</summary>
[Serializable]
public struct CurrencyParticleStruct
{
    public CurrencyType currenyType;
    public Prefab? particlePrefab;
}

/// <summary>
/// Flies currency icons from a point in the world to that currency's counter on screen: five
/// icons 0.1 s apart along a curve, a soft haptic at every arrival, and the amount added once,
/// when the first icon arrives.
/// </summary>
public class MoneyParticle : Singleton<MoneyParticle>
{
    public const string MONEY_PARENT = "MoneyParent";
    public const int ICON_COUNT = 5;
    public const float ICON_INTERVAL = 0.1f;
    public const float ICON_START_SCALE = 0.7f;
    public const float ICON_TURN_SECONDS = 0.75f;
    public const float PATH_SECONDS = 1f;
    public const int PATH_RESOLUTION = 10;
    public const float END_WAIT = 1.5f;

    private static readonly string[] iconNames = ["0", "1", "2", "3", "4"];

    public CurrencyParticleStruct[] currencyParticles = [];
    public SceneObject? moneyParentObject;

    // Arrived icons wait here to fly again instead of being made anew.
    private readonly Dictionary<Prefab, Stack<FlyingIcon>> spareIcons = new();
    private bool missingTargetLogged;
    private readonly Vector3[] pathPoints = new Vector3[3];

    /// <summary>Flights started, and icons that reached their counter, since the scene began.</summary>
    public int FlightsStarted { get; private set; }
    public int IconsArrived { get; internal set; }

    /// <summary>Icons of each currency made with the scene: a completed level's coins arrive together, some twenty flights at once.</summary>
    public const int ICONS_MADE_AHEAD = 20 * ICON_COUNT;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!moneyParentObject.IsAlive()) moneyParentObject = new SceneObject(MONEY_PARENT);
        for (int c = 0; c < currencyParticles.Length; c++)
        {
            if (currencyParticles[c].particlePrefab is not { } template) continue;
            for (int i = 0; i < ICONS_MADE_AHEAD; i++)
            {
                var made = template.Instantiate();
                PutAway(made.Get<FlyingIcon>() ?? made.Add<FlyingIcon>(), template);
            }
        }
        for (int i = 0; i < FLIGHTS_MADE_AHEAD; i++) spareFlights.Push(new Flight(this));
    }

    private const int FLIGHTS_MADE_AHEAD = 24;
    private readonly Stack<Flight> spareFlights = new(2 * FLIGHTS_MADE_AHEAD);

    private Flight TakeFlight(CurrencyType currencyType, int amount, Action? onFirstArrival)
    {
        var flight = spareFlights.Count > 0 ? spareFlights.Pop() : new Flight(this);
        flight.Start(currencyType, amount, onFirstArrival);
        return flight;
    }

    protected override void OnEnabled()
    {
        // One holder for the component's life: a new one on every enable would leave the old
        // one, with its spare icons, behind in the scene.
        if (!moneyParentObject.IsAlive()) moneyParentObject = new SceneObject(MONEY_PARENT);
    }

    protected override void OnDestroyed()
    {
        if (moneyParentObject.IsAlive()) SceneObject.Destroy(moneyParentObject!);
        moneyParentObject = null;
    }

    /// <summary>
    /// Starts a flight of <paramref name="currencyType"/> icons from <paramref name="currencyStartPos"/>
    /// (onto the interface first with <paramref name="convertToUI"/>). <paramref name="addCurrency"/>
    /// is added at the first arrival, when <paramref name="onFirstArrival"/> also runs;
    /// <paramref name="onComplete"/> runs 1.5 s after the last icon set off.
    /// </summary>
    public void StartCurrencyFly(CurrencyType currencyType, int addCurrency, Vector3 currencyStartPos, float scaleFactor,
        bool convertToUI, Action? onComplete = null, Action? onFirstArrival = null)
    {
        FlightsStarted++;
        FlyAsync(currencyType, addCurrency, currencyStartPos, scaleFactor, convertToUI, onComplete, onFirstArrival).Forget();
    }

    private async GameTask FlyAsync(CurrencyType currencyType, int addCurrency, Vector3 currencyStartPos, float scaleFactor,
        bool convertToUI, Action? onComplete, Action? onFirstArrival)
    {
        var ct = DestroyToken;
        var target = ActionManager.GetCurrencyPlaceTR?.Invoke(currencyType);
        var uiCamera = ObjectManager.Instance?.OrthoCamera;
        var canvas = InterfaceCanvas();
        var template = TemplateOf(currencyType);
        if (template is null)
        {
            await Wait.NextFrame(ct: ct);
            return;
        }
        var flight = TakeFlight(currencyType, addCurrency, onFirstArrival);
        if (target is null || !target.Owner.IsAlive())
        {
            // Nothing on screen to fly to: the amount is still owed, so it is added at once.
            if (!missingTargetLogged) EngineLog.Warning($"No counter on screen for {currencyType}; the amount is added without a flight.");
            missingTargetLogged = true;
            flight.Pay();
            flight.Launched();
            onComplete?.Invoke();
            return;
        }

        var iconScale = new Vector3(scaleFactor * ICON_START_SCALE);
        for (int i = 0; i < ICON_COUNT; i++)
        {
            var icon = TakeIcon(template);
            icon.Owner.Name = iconNames[i];
            icon.Owner.Layer = 0;
            icon.Transform.SetParent(moneyParentObject?.Transform, keepWorld: false);
            icon.Transform.Position = currencyStartPos;
            icon.Transform.LocalScale = iconScale;
            var start = currencyStartPos;
            if (convertToUI && canvas is not null) start = icon.Transform.Set3DObjectToUI(uiCamera, canvas.Transform, iconScale);

            var end = target.Owner.IsAlive() ? target.Position : start;
            // The path copies its points, so one buffer serves every icon.
            var path = pathPoints;
            path[0] = start + new Vector3(0.5f, -0.5f, 0f);
            path[1] = (start + end) * 0.5f + new Vector3(0.5f, 0f, 0f);
            path[2] = end;
            icon.Launch(this, flight.Board(), template);
            Tweens.Scale(icon.Transform, scaleFactor, ICON_TURN_SECONDS);
            Tweens.Rotate(icon.Transform, Vector3.Zero, ICON_TURN_SECONDS, RotateKind.Shortest);
            Tweens.Path(icon.Transform, path, PATH_SECONDS, PathKind.CatmullRom, PATH_RESOLUTION)
                .Ease(Ease.InOutSine).Unscaled().OnComplete(icon.Arrived);
            await Wait.Seconds(ICON_INTERVAL, ct: ct);
        }
        flight.Launched();
        await Wait.Seconds(END_WAIT, ct: ct);
        onComplete?.Invoke();
        await Wait.NextFrame(ct: ct);
    }

    private Prefab? TemplateOf(CurrencyType type)
    {
        for (int i = 0; i < currencyParticles.Length; i++)
        {
            if (currencyParticles[i].currenyType == type) return currencyParticles[i].particlePrefab;
        }
        return null;
    }

    private FlyingIcon TakeIcon(Prefab template)
    {
        if (spareIcons.TryGetValue(template, out var spare))
        {
            while (spare.Count > 0)
            {
                var icon = spare.Pop();
                if (!icon.IsAlive()) continue;
                icon.Owner.SetActive(true);
                return icon;
            }
        }
        var made = template.Instantiate();
        return made.Get<FlyingIcon>() ?? made.Add<FlyingIcon>();
    }

    internal void PutAway(FlyingIcon icon, Prefab template)
    {
        Tweens.KillTweensOf(icon.Transform);
        icon.Owner.SetActive(false);
        icon.Transform.SetParent(moneyParentObject.IsAlive() ? moneyParentObject!.Transform : null, keepWorld: false);
        if (!spareIcons.TryGetValue(template, out var spare)) spareIcons[template] = spare = new Stack<FlyingIcon>();
        spare.Push(icon);
    }

    /// <summary>The interface canvas the icons are put onto: the canvas manager's, else the first root canvas drawn over the screen.</summary>
    private static Canvas? InterfaceCanvas()
    {
        if (CanvasManager.Instance?.Get<Canvas>() is { } managed) return managed;
        var all = Canvas.All;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.RenderMode != CanvasRenderMode.World && c.IsRoot) return c;
        }
        return null;
    }

    /// <summary>
    /// One flight's booking: paid once, at the first arrival. Kept for the next flight once every
    /// icon that boarded it has arrived and no more will board.
    /// </summary>
    internal sealed class Flight(MoneyParticle keeper)
    {
        private CurrencyType currencyType;
        private int amount;
        private Action? onFirstArrival;
        private int aboard;
        private bool boarding;

        public bool Paid { get; private set; }

        public void Start(CurrencyType type, int value, Action? firstArrival)
        {
            currencyType = type;
            amount = value;
            onFirstArrival = firstArrival;
            Paid = false;
            aboard = 0;
            boarding = true;
        }

        public Flight Board()
        {
            aboard++;
            return this;
        }

        /// <summary>No more icons board it.</summary>
        public void Launched()
        {
            boarding = false;
            PutAwayWhenEmpty();
        }

        public void Pay()
        {
            if (Paid) return;
            Paid = true;
            KestrovaUtil.ChangeCurrency(currencyType, amount);
            onFirstArrival?.Invoke();
        }

        /// <summary>An icon of the flight has arrived (or gone with its scene).</summary>
        public void Landed()
        {
            aboard--;
            PutAwayWhenEmpty();
        }

        private void PutAwayWhenEmpty()
        {
            if (boarding || aboard > 0) return;
            onFirstArrival = null;
            if (keeper.IsAlive()) keeper.spareFlights.Push(this);
        }
    }
}

/// <summary>One icon of a currency flight; it is put away for the next flight when it arrives.</summary>
public sealed class FlyingIcon : Behaviour
{
    private MoneyParticle? owner;
    private MoneyParticle.Flight? flight;
    private Prefab? template;

    public FlyingIcon() => Arrived = OnArrived;

    internal Action Arrived { get; }

    internal void Launch(MoneyParticle by, MoneyParticle.Flight forFlight, Prefab from)
    {
        owner = by;
        flight = forFlight;
        template = from;
    }

    private void OnArrived()
    {
        Haptics.PlaySoftImpact();
        var landed = flight;
        flight = null;
        landed?.Pay();
        landed?.Landed();
        if (owner.IsAlive() && template is not null)
        {
            owner!.IconsArrived++;
            owner.PutAway(this, template);
        }
        else
        {
            SceneObject.Destroy(Owner);
        }
    }
}
