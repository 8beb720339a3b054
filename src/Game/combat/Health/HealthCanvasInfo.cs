using System.Globalization;
using System.Numerics;
using Kestrova;
using Slidefire.Engine;

/// <summary>
/// A fighter's whole health points and, while they change, the floating bar that shows them.
/// The player's maximum follows the MaxHP upgrade; enemies keep the one they were built with.
/// </summary>
public class HealthCanvasInfo : Behaviour
{
    public UpgradePanelScriptable? healthScriptable;
    public int currentHealth;
    public HealthCanvasType canvasType;
    public Vector3 followOffset = new(0f, 2.6f, 0f);
    public Vector3 scale = Vector3.One;
    public int health = 1;
    public HealthCanvas? healthCanvas;
    public PoolType poolType;

    private bool warnedNoBar;

    protected override void OnCreate()
    {
        poolType = Enum.TryParse<PoolType>(canvasType.ToString(), out var type) ? type : PoolType.EnemyHealthCanvas;
        if (canvasType == HealthCanvasType.PlayerHealthCanvas)
        {
            ActionManager.DataInitialized += DataInit;
            ActionManager.DataUpdated += DataUpdated;
        }
    }

    // Every enemy taken from its pool starts full.
    protected override void OnEnabled() => currentHealth = health;

    public void DataInit(GameData data)
    {
        if (healthScriptable is null) return;
        health = currentHealth = (int)healthScriptable.GetValue(0, data.playerHealth);
        Heal(0);
        LevelPlays.PlayerHealth(currentHealth, health);
    }

    private void DataUpdated(GameData data, UpgradeType _) => DataInit(data);

    public bool HasHealth() => currentHealth > 0;

    public void Damage(float damage)
    {
        var bar = GetBar();
        var at = bar is not null ? bar.Transform.Position : Transform.Position + followOffset;
        ActionManager.CreateGhostText?.Invoke(at, DamageText(damage));
        currentHealth -= (int)damage;
        bar?.UpdateBar(currentHealth, true);
        if (canvasType == HealthCanvasType.PlayerHealthCanvas) LevelPlays.PlayerHealth(currentHealth, health);
    }

    public void Heal(float heal)
    {
        var bar = GetBar();
        currentHealth = Math.Min(health, currentHealth + (int)heal);
        bar?.UpdateBar(currentHealth, false);
    }

    public void FullHP() => Heal(health - currentHealth);

    // A fight deals the same few damages over and over: each text is made once.
    private static readonly Dictionary<float, string> damageTexts = new();

    /// <summary>"-" and the damage in its shortest decimal form: 2.5 reads "-2.5", 3 reads "-3".</summary>
    public static string DamageText(float damage)
    {
        if (damageTexts.TryGetValue(damage, out var text)) return text;
        text = "-" + damage.ToString(CultureInfo.InvariantCulture);
        if (damageTexts.Count < 256) damageTexts[damage] = text;
        return text;
    }

    private HealthCanvas? GetBar()
    {
        if (healthCanvas is not null) return healthCanvas;
        var obj = ActionManager.GetItemFromPool?.Invoke(poolType, Transform.Position, null);
        var bar = obj?.Get<HealthCanvas>();
        if (bar is null)
        {
            // The fight goes on without a bar; say so once per fighter.
            if (!warnedNoBar) Log.ErrorMessage(Name + " got no health bar from the " + poolType + " pool");
            warnedNoBar = true;
            return null;
        }
        healthCanvas = bar;
        bar.SetBar(this, followOffset, scale, currentHealth, health);
        return bar;
    }
}
