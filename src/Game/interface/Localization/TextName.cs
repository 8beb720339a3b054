/// <summary>The texts a <see cref="TextLanguageUpdater"/> can show.</summary>
public enum TextName
{
    Default = 0,
}
