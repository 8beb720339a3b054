using System.Numerics;
using Kestrova;
using Slidefire.Engine;

/// <summary>
/// A boss's touch. It sits with the boss's contact trigger, the first collider on its object and
/// the one the player's trigger meets: a touch takes the trigger away (so the same touch is not
/// taken again), lets the player react, and gives the trigger back once the player is more than
/// 3 units away. The trigger is the boss's own, apart from its body, on a layer that meets only
/// the player: taking it away leaves the boss in every radar and in the way of every bullet.
/// </summary>
public class BossController : Behaviour, IBossContact
{
    /// <summary>The layer of the contact trigger; it meets the player's layer and nothing else.</summary>
    public const int CONTACT_LAYER = 13;
    public const string CONTACT_LAYER_NAME = "BossContact";

    /// <summary>The player must be farther than this before a touch counts again.</summary>
    public const float RELEASE_DISTANCE = 3f;

    public Collider? col;
    public Player? player;

    private Func<bool> playerAway = null!;

    protected override void OnCreate()
    {
        playerAway = PlayerAway;
        // Its contact wait takes it: made with the pooled boss.
        _ = DestroyToken;
        col = Get<Collider>();
        if (col is null) Log.WarningMessage(Name + " has no contact collider: the player never touches it");
    }

    protected override void OnStart() => player = Player.Instance;

    public void OnBossEnter(Action callback) => OnBossEnterAsync(callback).Forget();

    private async GameTask OnBossEnterAsync(Action callback)
    {
        if (col is not null) col.Enabled = false;
        BossRecord.BossContacts.Add();
        callback?.Invoke();
        await Wait.Until(playerAway, LoopPhase.Frame, DestroyToken).Quietly();
        if (col is not null && col.IsAlive()) col.Enabled = true;
    }

    private bool PlayerAway()
    {
        if (!player.IsAlive()) player = Player.Instance;
        // Without a player there is nobody to keep away from.
        return player is null || Vector3.Distance(player.Transform.Position, Transform.Position) > RELEASE_DISTANCE;
    }
}
