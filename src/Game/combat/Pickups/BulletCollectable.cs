using System.Numerics;
using Kestrova;
using Slidefire.Engine;

/// <summary>
/// A bullet pickup on the road. Touching it gives its bullets and lays a path through the chain
/// of pickups linked to it, which the character then runs at once, collecting each. A collected
/// pickup shows again once the stored bullets have run out, so ammunition can always be found.
/// </summary>
public class BulletCollectable : Behaviour, IPlayerContact, IPooledObject, IRenewable
{
    public const int LINK_WAIT_MS = 1000;
    public const float LINK_RADIUS = 0.75f;
    public const float BOB_HEIGHT = 0.25f;
    public const float BOB_TIME = 1f;
    public const float PARTICLE_SECONDS = 3f;

    public readonly List<BulletCollectable> neighbour = new(8);
    public SceneObject? meshRenderer;
    public ParticleManager? particleManager;
    public int bulletAmount = 10;
    public bool isPass;

    // Room for what a pickup finds around it, made with the pooled pickup rather than at its first link in play.
    private readonly List<Collider> nearby = new(32);
    private Func<bool> holdingBullets = null!;
    private Vector3 restingLocal;
    private bool linked;
    private bool started;
    private int placement;
    private int startAmount;
    private Action clearPass = null!;
    private bool hearsMoves;

    protected override void OnCreate()
    {
        holdingBullets = () => PrefManager.GetBulletCount > 0;
        clearPass = ClearPass;
        ActionManager.MoveEnd += clearPass;
        hearsMoves = true;
        startAmount = bulletAmount;
        // The link's wait takes it; made while the scene is built.
        _ = DestroyToken;
    }

    // Kept for the next scene: unlinked, uncollected, its waits ended with the old scene, to be
    // placed again when it next starts; it listens to the next scene's moves once its pool takes it.
    public void Renew()
    {
        placement = 0;
        collectedAt = 0;
        linked = false;
        started = false;
        waitingForEmptyGun = false;
        isPass = false;
        neighbour.Clear();
        nearby.Clear();
        restingLocal = Vector3.Zero;
        particleManager = null;
        bulletAmount = startAmount;
        hearsMoves = false;
        _ = DestroyToken;
    }

    protected override void OnStart()
    {
        started = true;
        Place();
    }

    /// <summary>How near the player must stand to a pickup's point to be standing on it.</summary>
    public const float STAND_TOLERANCE = 0.05f;

    /// <summary>
    /// Every MoveEnd clears the marks of every pickup (each hears it for itself), but the one a
    /// run has just ended on: at a fast pace the run reaches its last point in the same step as
    /// it first touches that pickup, and the touch, coming after the end, would lay the chain
    /// again the other way and carry the player back to where the run began.
    /// </summary>
    private void ClearPass()
    {
        if (isPass && PlayerStandsHere()) return;
        isPass = false;
    }

    private bool PlayerStandsHere()
    {
        var player = Player.Instance;
        if (player is null || !player.IsAlive()) return false;
        var at = player.Transform.Position;
        var point = PathPoint;
        float dx = at.X - point.X, dz = at.Z - point.Z;
        return dx * dx + dz * dz < STAND_TOLERANCE * STAND_TOLERANCE;
    }

    /// <summary>
    /// A pickup taken again from the pool stands somewhere new: it forgets its old neighbours,
    /// shows its model, and finds its links and starts its bob afresh, so a chain never leads into
    /// a level that is gone.
    /// </summary>
    public void OnObjectGetFromPool()
    {
        if (!started) return;
        Place();
    }

    public void OnObjectInstantiate()
    {
        if (hearsMoves) return;
        // Taken from an earlier scene: the hub it listened to then has been emptied, or will be.
        ActionManager.MoveEnd -= clearPass;
        ActionManager.MoveEnd += clearPass;
        hearsMoves = true;
    }

    public void OnObjectReturnToPool()
    {
        placement++;
        Tweens.Kill(GetHashCode());
        neighbour.Clear();
        isPass = false;
    }

    public void ReturnPool() => ActionManager.ReturnItemToPool?.Invoke(Owner, PoolType.CollectableBullet);

    private void Place()
    {
        int mine = ++placement;
        linked = false;
        Tweens.Kill(GetHashCode());
        neighbour.Clear();
        isPass = false;
        BulletStart();
        LinkAsync(mine).Forget();
    }

    private async GameTask LinkAsync(int mine)
    {
        if (!await Wait.Delay(LINK_WAIT_MS, ct: DestroyToken).Quietly() || mine != placement) return;
        restingLocal = Transform.LocalPosition;
        linked = true;
        PhysicsWorld.OverlapSphere(Transform.Position, LINK_RADIUS, Layers.Everything, nearby);
        for (int i = 0; i < nearby.Count; i++)
        {
            var other = nearby[i].Owner.Get<BulletCollectable>();
            if (other is not null && other != this && !neighbour.Contains(other)) neighbour.Add(other);
        }
        nearby.Clear();
        Tweens.MoveLocal(Transform, new Vector3(0f, BOB_HEIGHT, 0f), BOB_TIME).Relative().Loops(-1, LoopKind.Yoyo).Id(GetHashCode());
    }

    public void OnPlayerEnter() => CollectAsync().Forget();

    public void OnPlayerExit() { }

    private async GameTask CollectAsync()
    {
        // A collected pickup is a plain cube to a slide: a path laid from it would drag the
        // character back against the swipe that brought it there.
        if (!IsAvailable) return;
        if (!isPass) SendPos();
        // With a full gun the pickup stays for later rather than be spent on nothing.
        if (PrefManager.GetBulletCount >= GameDataController.BULLET_CAP) return;

        BulletStop();
        particleManager ??= ActionManager.ParticleManager?.Invoke();
        particleManager?.GetParticle(ParticleType.PickBullet, meshRenderer.Transform.Position, Vector3.Zero, Vector3.Zero, null, PARTICLE_SECONDS);
        ActionManager.PlayAudio?.Invoke(AudioType.Pickup, true, null);
        FightRecord.BulletsCollected.Add(bulletAmount);
        ActionManager.AddBullet?.Invoke(bulletAmount);
        ActionManager.OnBulletCollect?.Invoke();

        // One wait per pickup: collected again (in a new place) while it waits, it waits on for
        // the new place, rather than leave a routine waiting for every collection.
        collectedAt = placement;
        if (waitingForEmptyGun) return;
        waitingForEmptyGun = true;
        bool emptied;
        try
        {
            emptied = await Wait.While(holdingBullets, ct: DestroyToken).Quietly();
        }
        finally
        {
            waitingForEmptyGun = false;
        }
        if (!emptied || collectedAt != placement) return;
        BulletStart();
    }

    private bool waitingForEmptyGun;
    private int collectedAt;

    /// <summary>The model shows: the pickup can be collected and can lay a path.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(meshRenderer))]
    public bool IsAvailable => meshRenderer is not null && meshRenderer.ActiveSelf;

    /// <summary>
    /// Lays the path: this pickup, then each time the last neighbour not yet on the path and not
    /// yet collected, without branching.
    /// </summary>
    public void SendPos()
    {
        var current = this;
        while (current is not null)
        {
            current.isPass = true;
            ActionManager.AddBulletPos?.Invoke(current.PathPoint);
            BulletCollectable? next = null;
            var links = current.neighbour;
            for (int i = links.Count - 1; i >= 0; i--)
            {
                if (links[i].isPass || !links[i].IsAvailable || !links[i].Owner.ActiveInHierarchy) continue;
                next = links[i];
                break;
            }
            current = next;
        }
        ActionManager.StartBulletWay?.Invoke();
    }

    /// <summary>
    /// Where the path passes: the pickup's place on its cube, so the character does not ride its
    /// bob. Kept in the parent's space: a level still being built when the pickup linked is moved
    /// into place afterwards, and the point must go with it.
    /// </summary>
    public Vector3 PathPoint => !linked ? Transform.Position : Transform.Parent?.TransformPoint(restingLocal) ?? restingLocal;

    public void BulletStart() => meshRenderer?.SetActive(true);

    public void BulletStop() => meshRenderer?.SetActive(false);

}
