using System.Reflection;
using Slidefire.Engine;

/// <summary>
/// One language's interface texts under fixed keys, loaded from "Languages/&lt;Language&gt;". A text
/// with ";" in it is two lines (see <see cref="TextLanguageUpdater.ApplyLineBreak"/>).
/// </summary>
public class LocalizationBase
{
    public SystemLanguage language = SystemLanguage.English;
    public SystemLanguage Language => language;

    public string TOAST_MESSAGE_AD = "";
    public string HIGH_SCORE = "";
    public string CLAIM = "";
    public string FAIL = "";
    public string YOU_NEED_MORE_DIAMOND = "";
    public string SWIPE_TO_PLAY = "";
    public string LVL_TEXT = "";
    public string RATE = "";
    public string SOUND = "";
    public string VIBRATION = "";
    public string RESTART = "";
    public string EXIT = "";
    public string RESUME = "";
    public string GET = "";
    public string SHOP = "";
    public string TAP_AND_HOLD = "";
    public string GET_FREE_TEXT = "";
    public string UNLOCK_RANDOM_TEXT = "";
    public string SUCCESS_TEXT = "";
    public string YOU_FAILED_TEXT = "";
    public string RETRY_TEXT = "";
    public string SECOND_CHANCE_TEXT = "";
    public string OPEN_ALL_TEXT = "";
    public string CONTINUE_TEXT = "";
    public string ON_TEXT = "";
    public string OFF_TEXT = "";
    public string SHOWROOM_CLAIM_TEXT = "";
    public string RESTORE_PURCHASE_TEXT = "";
    public string NO_AD_PURCHASED_SUCCESSFULLY_TEXT = "";
    public string NO_AD_PURCHASE_FAILED_TEXT = "";
    public string SUCCESSFULLY_RESTORE_TEXT = "";
    public string ALREADY_RESTORED_TEXT = "";
    public string FAILED_RESTORE_TEXT = "";
    public string MUSIC_TEXT = "";

    /// <summary>
    /// Texts of the game's own screens that the fixed keys above do not cover (prompts, hints),
    /// by name. Kept apart so the fixed keys stay exactly the set every language asset carries.
    /// </summary>
    public Dictionary<string, string> extra = new();

    // The fixed keys, found once for all assets.
    private static readonly Dictionary<string, FieldInfo> keyFields = FindKeyFields();

    /// <summary>Every fixed key, in declaration order.</summary>
    public static IEnumerable<string> Keys => keyFields.Keys;

    /// <summary>
    /// The text under <paramref name="key"/> (a fixed key or an extra one); false when this
    /// language has no non-empty text for it.
    /// </summary>
    public bool TryGetText(string key, out string text)
    {
        text = "";
        if (keyFields.TryGetValue(key, out var field)) text = field.GetValue(this) as string ?? "";
        else if (extra.TryGetValue(key, out var value)) text = value ?? "";
        return text.Length > 0;
    }

    private static Dictionary<string, FieldInfo> FindKeyFields()
    {
        var fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var field in typeof(LocalizationBase).GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (field.FieldType == typeof(string)) fields[field.Name] = field;
        return fields;
    }
}
