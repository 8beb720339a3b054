/// <summary>The prompt's text for one tutorial step.</summary>
[Serializable]
public class TutorialText
{
    public TutorialStepType tutorialStep;
    public string text = string.Empty;

    public TutorialText() { }

    public TutorialText(TutorialStepType tutorialStep, string text)
    {
        this.tutorialStep = tutorialStep;
        this.text = text;
    }
}
