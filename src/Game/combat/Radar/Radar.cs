using Kestrova;
using Slidefire.Engine;

/// <summary>
/// A fighter's sphere of attention: the opponents inside it, in order of entry. The player's
/// radius follows the Range upgrade; enemies keep the one they were built with.
/// </summary>
public class Radar : Behaviour
{
    public UpgradePanelScriptable? radarScriptable;
    // Room for a crowd in range, made with the (pooled) fighter.
    public readonly List<ControlBase> controlBases = new(16);
    public RadarType radarType;
    public float range = 4f;

    private SphereCollider? sphere;
    private Action<ControlBase> enterEnemy = null!;
    private Action<ControlBase> exitEnemy = null!;

    public RadarType RadarType
    {
        get => radarType;
        set => radarType = value;
    }

    protected override void OnCreate()
    {
        // Built once here, so trigger contacts don't allocate a new delegate each time.
        enterEnemy = EnterEnemy;
        exitEnemy = ExitEnemy;
        sphere = Get<SphereCollider>();
        if (radarType == RadarType.Player)
        {
            ActionManager.DataInitialized += DataInit;
            ActionManager.DataUpdated += DataUpdated;
        }
        ActionManager.EnemyDead += UpdateList;
    }

    public void DataInit(GameData data)
    {
        // Without the scriptable, both the range and the collider radius stay as they are.
        if (radarScriptable is null) return;
        range = radarScriptable.GetValue(0, data.playerRange);
        Change();
    }

    private void DataUpdated(GameData data, UpgradeType _) => DataInit(data);

    public void Change()
    {
        if (sphere is not null) sphere.Radius = range;
    }

    public void EnterEnemy(ControlBase controlBase)
    {
        // One entry per fighter, so the single Remove on exit or death clears it completely.
        if (!controlBases.Contains(controlBase)) controlBases.Add(controlBase);
    }

    public void ExitEnemy(ControlBase controlBase) => controlBases.Remove(controlBase);

    /// <summary>
    /// Drops a dead fighter without waiting for a trigger exit; one that isn't listed changes
    /// nothing.
    /// </summary>
    public void UpdateList(ControlBase controlBase) => controlBases.Remove(controlBase);

    public bool HasController() => controlBases.Count > 0;

    /// <summary>The nearest listed opponent, measured from the radar's own position; the earlier entry wins a tie.</summary>
    public Transform? GetNearestEnemy()
    {
        if (controlBases.Count == 0) return null;
        var from = Transform.Position;
        ControlBase? nearest = null;
        float best = float.MaxValue;
        for (int i = 0; i < controlBases.Count; i++)
        {
            float d = System.Numerics.Vector3.Distance(from, controlBases[i].Transform.Position);
            // Strict comparison: distances 3, 2, 2 pick index 1, as the later 2 is not below the
            // best.
            if (d < best)
            {
                best = d;
                nearest = controlBases[i];
            }
        }
        return nearest?.Transform;
    }

    protected override void OnDisabled() => controlBases.Clear();

    protected override void OnTriggerEntered(Collider other)
    {
        var fighter = other.Owner.Get<IRadarInteract>();
        if (fighter is null || fighter.GetRadarType() == radarType) return;
        fighter.OnRadarEnter(enterEnemy);
    }

    protected override void OnTriggerExited(Collider other)
    {
        var fighter = other.Owner.Get<IRadarInteract>();
        if (fighter is null || fighter.GetRadarType() == radarType) return;
        fighter.OnRadarExit(exitEnemy);
    }
}
