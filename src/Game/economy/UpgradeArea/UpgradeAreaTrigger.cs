using System.Numerics;
using Slidefire.Engine;

/// <summary>
/// The upgrade area of a level: walking into it opens the upgrade panel and stops the player.
/// It stays shut until the player has gone more than <see cref="REARM_DISTANCE"/> away, so
/// closing the panel while still standing on it does not open it again.
/// </summary>
public class UpgradeAreaTrigger : Behaviour, IPlayerContact, IRenewable, IRejoining
{
    public const float REARM_DISTANCE = 2f;
    public const float SQUARE_PARTICLE_HEIGHT = 0.55f;
    /// <summary>The highlight stays for the whole upgrade step; its pool takes it back only after this long.</summary>
    public const float SQUARE_PARTICLE_SECONDS = 1000f;

    public Player? player;
    public Collider? coll;
    public ParticleEmitter? squareParticle;

    private Func<bool> playerAway = null!;

    /// <summary>True while the area waits for the player to walk away before it can open again.</summary>
    public bool IsWaitingForPlayerToLeave { get; private set; }

    protected override void OnCreate()
    {
        coll = Get<Collider>();
        playerAway = PlayerAway;
        Rejoin();
    }

    public void Rejoin()
    {
        ActionManager.OnTutorialStepStarted -= OnTutorialStarted;
        ActionManager.OnTutorialStepStarted += OnTutorialStarted;
        ActionManager.OnTutorialStepCompleted -= OnTutorialStepCompleted;
        ActionManager.OnTutorialStepCompleted += OnTutorialStepCompleted;
    }

    // Its wait for the player ended with the scene; the highlight and the player were that scene's.
    public void Renew()
    {
        IsWaitingForPlayerToLeave = false;
        player = null;
        squareParticle = null;
    }

    protected override void OnStart() => player = Player.Instance;

    public void OnPlayerEnter() => OpenAsync().Forget();

    public void OnPlayerExit() { }

    private async GameTask OpenAsync()
    {
        // One entry at a time: a second contact while the area is shut changes nothing.
        if (IsWaitingForPlayerToLeave) return;
        IsWaitingForPlayerToLeave = true;
        try
        {
            ActionManager.UpgradePanelStatus?.Invoke(true);
            if (coll is not null) coll.Enabled = false;
            await Wait.Until(playerAway, ct: DestroyToken);
            if (coll is not null) coll.Enabled = true;
        }
        finally
        {
            IsWaitingForPlayerToLeave = false;
        }
    }

    private bool PlayerAway()
    {
        if (!player.IsAlive()) player = Player.Instance;
        // Without a player there is nobody to wait for.
        if (!player.IsAlive()) return true;
        return Vector3.Distance(Transform.Position, player!.Transform.Position) > REARM_DISTANCE;
    }

    public void OnTutorialStarted(TutorialStepType step)
    {
        if (step != TutorialStepType.UpgradePlayer) return;
        var particles = ActionManager.ParticleManager?.Invoke();
        squareParticle = particles?.GetParticle(ParticleType.SquareParticle, Vector3.Zero, Vector3.Zero, Vector3.Zero, null, SQUARE_PARTICLE_SECONDS);
        if (squareParticle is not null) squareParticle.Transform.Position = Transform.Position + new Vector3(0f, SQUARE_PARTICLE_HEIGHT, 0f);
    }

    public void OnTutorialStepCompleted(TutorialStepType step)
    {
        if (step != TutorialStepType.UpgradePlayer) return;
        squareParticle?.Owner.SetActive(false);
    }
}
