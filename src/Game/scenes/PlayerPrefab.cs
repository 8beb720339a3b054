using System.Numerics;
using Kestrova;
using Slidefire.Engine;

/// <summary>
/// The player's character as the game scene holds it: the movement on the grid, wired to the
/// movement-speed table, and the body the host draws. The home places it on its start cube.
/// </summary>
public static class PlayerPrefab
{
    public const string NAME = "Player";

    /// <summary>The character's position is the centre of the cube it stands on; the body stands on the cube's top.</summary>
    public const float BODY_HEIGHT = 0.5f;

    public static SceneObject Build(Transform? parent = null)
    {
        var player = new SceneObject(NAME, parent) { Tag = KestrovaUtil.TAG_PLAYER, Layer = Layers.Player };
        using (World.BeginBuild())
        {
            // The home controller and the ground find the character through this singleton.
            player.Add<Player>();
            var movement = player.Add<PlayerMovementController>();
            movement.movementSpeedScriptable = UpgradeAssets.Load(UpgradeType.MovementSpeed);
            movement.layerMask = 1 << Layers.Way;

            FighterTemplates.AddBody(player, CharacterKind.Player, Layers.Player, showTarget: true);
        }
        return player;
    }
}
