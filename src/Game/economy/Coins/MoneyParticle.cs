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
        var flight = new Flight(currencyType, addCurrency, onFirstArrival);
        if (target is null || !target.Owner.IsAlive())
        {
            // Nothing on screen to fly to: the amount is still owed, so it is added at once.
            if (!missingTargetLogged) EngineLog.Warning($"No counter on screen for {currencyType}; the amount is added without a flight.");
            missingTargetLogged = true;
            flight.Pay();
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
            icon.Launch(this, flight, template);
            Tweens.Scale(icon.Transform, scaleFactor, ICON_TURN_SECONDS);
            Tweens.Rotate(icon.Transform, Vector3.Zero, ICON_TURN_SECONDS, RotateKind.Shortest);
            Tweens.Path(icon.Transform, path, PATH_SECONDS, PathKind.CatmullRom, PATH_RESOLUTION)
                .Ease(Ease.InOutSine).Unscaled().OnComplete(icon.Arrived);
            await Wait.Seconds(ICON_INTERVAL, ct: ct);
        }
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

    /// <summary>One flight's booking: paid once, at the first arrival.</summary>
    internal sealed class Flight(CurrencyType currencyType, int amount, Action? onFirstArrival)
    {
        public bool Paid { get; private set; }

        public void Pay()
        {
            if (Paid) return;
            Paid = true;
            KestrovaUtil.ChangeCurrency(currencyType, amount);
            onFirstArrival?.Invoke();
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
        flight?.Pay();
        flight = null;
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
