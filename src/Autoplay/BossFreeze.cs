using System.Numerics;
using Kestrova;
using Slidefire.Engine;

namespace Slidefire.Autoplay;

/// <summary>
/// Development, for pictures of the bosses: stops the game's clock (a pause of its own) shortly
/// after a boss moment first happens, so that a --screenshot taken at the end of the run shows it.
/// Moments: "boss-roam" (a boss sliding with the player outside its radar), "boss-burst" (a
/// burst in the air), "boss-area" (a fan in the air), "boss-contact" (the player thrown back).
/// </summary>
public sealed class BossFreeze
{
    public static readonly string[] Moments = ["boss-roam", "boss-burst", "boss-area", "boss-contact"];

    private readonly string moment;
    private int seenFrames;
    private int contacts = -1;
    private bool frozen;

    public BossFreeze(string moment) => this.moment = moment;

    /// <summary>For a picture of a touch the autoplay must not keep out of the bosses' way.</summary>
    public bool WantsContact => moment == "boss-contact";

    public void AfterFrame()
    {
        if (frozen || SceneLoader.Current?.Name != KestrovaUtil.MAIN_SCENE) return;
        if (!Happening())
        {
            seenFrames = 0;
            return;
        }
        // A few frames in, so the slide, the bullets or the jump are well under way.
        if (++seenFrames < FramesIn()) return;
        frozen = GamePause.Hold(this, "boss picture");
        Console.WriteLine($"Slidefire: froze at {moment} in frame {GameTime.FrameCount}");
    }

    private int FramesIn() => moment switch
    {
        "boss-roam" => 20,
        "boss-contact" => 6,
        _ => 5,
    };

    private bool Happening()
    {
        switch (moment)
        {
            case "boss-contact":
                if (contacts < 0) contacts = BossRecord.BossContacts.Value;
                return BossRecord.BossContacts.Value > contacts;
            case "boss-roam":
                foreach (var boss in World.FindAll<BossMovementController>())
                    if (boss.IsMoving() && boss.radar is { } r && !r.HasController() && OnScreen(boss.Transform.Position)) return true;
                return false;
            default:
                var gun = moment == "boss-area" ? GunType.Area : GunType.Burst;
                int needed = moment == "boss-area" ? 3 : 2;
                return FightingBoss(gun) && EnemyBulletsInFlight() >= needed;
        }
    }

    private static bool FightingBoss(GunType type)
    {
        foreach (var boss in World.FindAll<BossMovementController>())
        {
            var fighter = boss.controlBase;
            if (boss.Owner.ActiveInHierarchy && fighter?.gun?.gunType == type && fighter.radar is { } r && r.HasController()
                && OnScreen(boss.Transform.Position)) return true;
        }
        return false;
    }

    private static int EnemyBulletsInFlight()
    {
        int n = 0;
        foreach (var b in World.FindAll<Bullet>())
            if (b.poolType == PoolType.EnemyBullet && b.Owner.ActiveInHierarchy) n++;
        return n;
    }

    /// <summary>In the picture: the feet clear of the edges and the bars, the head below the top.</summary>
    private static bool OnScreen(Vector3 at)
    {
        var cam = World.FindFirst<CameraMovement>()?.cam;
        if (cam is null) return false;
        var feet = cam.WorldToScreenPoint(at);
        var head = cam.WorldToScreenPoint(at + new Vector3(0f, 3.5f, 0f));
        float w = ScreenInfo.Width, h = ScreenInfo.Height;
        return feet.Z > 0f && feet.X > w * 0.1f && feet.X < w * 0.9f && feet.Y > h * 0.15f && feet.Y < h * 0.85f
               && head.Y > h * 0.03f && head.Y < h * 0.97f;
    }
}
