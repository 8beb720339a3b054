using System.Numerics;
using Slidefire.Engine;

/// <summary>
/// The tutorial's objects in the game scene: the prompt with its texts, the manager with the six
/// steps, and the pointing hand the free upgrade button borrows. The prompt's object is made
/// before the manager on purpose: its pulse-stopping handler must hear each step's end before
/// the manager starts the next step, or it would stop the new step's pulse too.
/// </summary>
public static class TutorialScene
{
    public static readonly TutorialStepType[] Steps =
    [
        TutorialStepType.SwipeToMove,
        TutorialStepType.CollectBullet,
        TutorialStepType.UpgradePlayer,
        TutorialStepType.GoLevelArea,
        TutorialStepType.KillAllEnemies,
        TutorialStepType.GoNextLevel,
    ];

    /// <summary>
    /// What the prompt says at each step, in the player's language: what to do, in the player's
    /// words, true wherever the level puts its arrows. The English words stand in for a language without them.
    /// </summary>
    public static TutorialText[] Texts() =>
    [
        Text(TutorialStepType.SwipeToMove, "SWIPE_TUTORIAL", "Swipe to slide!;(or press an arrow key)"),
        Text(TutorialStepType.CollectBullet, "PICKUP_TUTORIAL", "Slide over the golden bullets;to load your gun"),
        Text(TutorialStepType.UpgradePlayer, "UPGRADE_TUTORIAL", "Slide onto the glowing square,;then tap the FREE upgrade"),
        Text(TutorialStepType.GoLevelArea, "LEVEL_AREA_TUTORIAL", "Go on up the road;into the level"),
        Text(TutorialStepType.KillAllEnemies, "ENEMIES_TUTORIAL", "Get close: you shoot by yourself!;Defeat every enemy"),
        Text(TutorialStepType.GoNextLevel, "NEXT_LEVEL_TUTORIAL", "Level cleared!;Go on through the open door"),
    ];

    // The language is chosen before the scene is built and stays for the scene's life.
    private static TutorialText Text(TutorialStepType step, string key, string english) =>
        new(step, TextLanguageUpdater.ApplyLineBreak(LanguageInitializer.Instance.GetText(key, english)));

    private static readonly Color PromptColor = new(0.08f, 0.1f, 0.16f, 0.86f);
    private static readonly Color Accent = new(1f, 0.78f, 0.2f);
    private static readonly Color Skin = new(1f, 0.88f, 0.76f);
    private static readonly Color Edge = new(0.16f, 0.12f, 0.12f);
    private static readonly Color Sleeve = new(0.22f, 0.5f, 0.95f);

    public static void Build(SceneObject canvasObject)
    {
        // Under the safe area, after the status bar: the end panels and the settings cover it.
        var parent = canvasObject.Transform.Find("SafeArea") ?? canvasObject.Transform;

        var tutorial = Element("Tutorial", parent, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero).Owner;
        var (prompt, text) = BuildPrompt(tutorial.Transform);
        var swipe = tutorial.Add<SwipeTutorialObject>();
        swipe.swipeToMoveGO = prompt;
        swipe.tutorialText = text;
        swipe.tutorialTexts = Texts();

        var hand = BuildHand(canvasObject.Transform);

        var manager = new SceneObject(nameof(TutorialManager)).Add<TutorialManager>();
        manager.steps = (TutorialStepType[])Steps.Clone();
        manager.hand = hand;
    }

    /// <summary>
    /// A wide card under the status bar: large white words on a dark card with a gold edge. It ends
    /// above where the upgrade panel begins, and pulses to no more than the screen's width.
    /// </summary>
    private static (SceneObject Prompt, UiText Text) BuildPrompt(Transform parent)
    {
        var card = Element("SwipeToMove", parent, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(900f, 190f), new Vector2(0f, -152f));
        Image(card.Owner, new Sprite("RoundPanel"), PromptColor);
        var edge = Element("Accent", card.Transform, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(-60f, 12f), new Vector2(0f, 14f));
        Image(edge.Owner, new Sprite("RoundBar"), Accent);
        var box = Element("Text", card.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(-50f, -36f), new Vector2(0f, 6f));
        var text = box.Owner.Add<UiText>();
        text.Text = string.Empty;
        text.FontSize = 58f;
        text.AutoSize = true;
        text.FontSizeMax = 58f;
        text.FontSizeMin = 32f;
        text.Style = FontStyle.Bold;
        text.Color = Color.White;
        text.Alignment = TextAlign.Center;
        text.WrapText = true;
        return (card.Owner, text);
    }

    /// <summary>
    /// A cartoon hand whose fingertip is the object's origin, so wherever a button puts it, it
    /// presses that spot; a ring spreads from the fingertip at each tap. Hidden until borrowed.
    /// </summary>
    private static SceneObject BuildHand(Transform canvas)
    {
        var root = Element(nameof(Hand), canvas, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(10f, 10f), Vector2.Zero).Owner;

        var ring = Element("Ring", root.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(150f, 150f), Vector2.Zero);
        var ringImage = Image(ring.Owner, new Sprite("Circle"), new Color(1f, 1f, 1f, 0f));

        var picture = Element("HandPicture", root.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(10f, 10f), Vector2.Zero);
        picture.Transform.LocalEulerAngles = new Vector3(0f, 0f, 24f);
        (Vector2 Centre, Vector2 Size, float Turn, Color Colour)[] pieces =
        [
            (new Vector2(0f, -62f), new Vector2(50f, 136f), 0f, Skin),      // pointing finger
            (new Vector2(-36f, -152f), new Vector2(44f, 92f), 38f, Skin),   // thumb
            (new Vector2(34f, -168f), new Vector2(140f, 128f), 0f, Skin),   // palm
            (new Vector2(66f, -112f), new Vector2(78f, 56f), 0f, Skin),     // curled fingers
            (new Vector2(40f, -250f), new Vector2(124f, 46f), 0f, Sleeve),  // cuff
        ];
        // Every outline first, so no outline crosses a neighbouring piece.
        foreach (var (centre, size, turn, _) in pieces) Piece(picture.Transform, "Edge", centre, size + new Vector2(14f), turn, Edge);
        foreach (var (centre, size, turn, colour) in pieces) Piece(picture.Transform, "Fill", centre, size, turn, colour);

        var hand = root.Add<Hand>();
        hand.hand = picture.Owner;
        hand.animator = root.Add<Animator>();
        var setup = new AnimatorSetup().AddLayer("Base Layer");
        setup.AddState(0, nameof(Hand.HandAnim.Click), 1.1f);
        setup.AddState(0, nameof(Hand.HandAnim.Drag), 1.4f);
        setup.AddState(0, nameof(Hand.HandAnim.Hold), 1f);
        setup.AddState(0, nameof(Hand.HandAnim.Pinch), 1f);
        setup.AddState(0, nameof(Hand.HandAnim.Release), 1f);
        setup.AddState(0, nameof(Hand.HandAnim.Scroll), 1f);
        hand.animator.Setup = setup;
        var pose = root.Add<HandPose>();
        pose.animator = hand.animator;
        pose.picture = picture.Transform;
        pose.ring = ringImage;

        root.SetActive(false);
        return root;
    }

    private static void Piece(Transform parent, string name, Vector2 centre, Vector2 size, float turn, Color colour)
    {
        var rect = Element(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), size, centre);
        if (turn != 0f) rect.Transform.LocalEulerAngles = new Vector3(0f, 0f, turn);
        Image(rect.Owner, new Sprite("RoundPiece"), colour);
    }

    private static UiImage Image(SceneObject owner, Sprite? sprite, Color color) => InterfaceScene.Image(owner, sprite, color);

    private static UiRect Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 position) =>
        InterfaceScene.Element(name, parent, anchorMin, anchorMax, pivot, size, position);
}
