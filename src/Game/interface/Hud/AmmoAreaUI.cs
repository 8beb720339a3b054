using Slidefire.Engine;

/// <summary>The ammunition counter: the stored bullets, as the game data announces them, short enough for its pill.</summary>
public class AmmoAreaUI : Behaviour
{
    public UiText? text;

    private int shown = int.MinValue;

    protected override void OnCreate()
    {
        // Every count the gun can hold, made with the scene rather than shot by shot.
        CounterText.Keep(GameDataController.BULLET_CAP);
        ActionManager.ChangeBullet += ChangeBullet;
    }

    public void ChangeBullet(int bulletCount)
    {
        // Raised for every shot and pickup: the text is built only when the number is new.
        if (text is null || bulletCount == shown) return;
        shown = bulletCount;
        text.Text = CounterText.Format(bulletCount);
    }
}
