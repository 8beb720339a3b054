/*
 * Holds the texts the game's code shares and a small layer that routes currency work by
 * CurrencyType. Balances are read and changed through PrefManager, while listeners attach directly
 * to the hub's money and diamond events in ActionManager. A change travels from here to
 * PrefManager, which stores the new balance and then raises the matching event. Only Gold and
 * Diamond have a balance; for other values queries answer false or 0, and changes and listener
 * calls do nothing.
 */
namespace Kestrova
{
    /// <summary>Shared names of the game (preference keys, paths, tags, texts) and the currency operations.</summary>
    public static class KestrovaUtil
    {
        public const string INTERNET_CONNECTION_FAILED = "Internet connection failed!";
        /// <summary>
        /// PrefManager stores values under these PKEY_ texts, so changing one strands what is
        /// already saved and its getter falls back to the default.
        /// </summary>
        public const string PKEY_BYPASS = "Bypass";
        public const string PKEY_LEVEL = "Level";
        public const string PKEY_MONEY = "Money";
        public const string PKEY_VIBRATION = "Vibration";
        public const string PKEY_LOCATION = "Location";
        public const string PKEY_SOUND = "Sound";
        public const string PKEY_MUSIC = "Music";
        public const string PKEY_BULLET_COUNT = "BulletCount";
        public const string KESTROVA_GAMES = "Kestrova";
        /// <summary>
        /// Same text as PKEY_LEVEL but a separate constant, so one can change without touching the
        /// stored level's key.
        /// </summary>
        public const string LEVEL = "Level";
        public const string LEVELS = "Levels";
        public const string MAIN_SCENE = "Main";
        /// <summary>The game scene's place in the build list, after the start scene.</summary>
        public const int MAIN_SCENE_INDEX = 1;
        public const string PLAYER_POINT = "PlayerPoint";
        public const string DEFAULT_LEVEL_ORDER = "1-2-3-4-5-6-7-8-9-10-11-12-13-14-15-16-17-18-19-20";
        /// <summary>
        /// Differs from DEFAULT_LEVEL_ORDER only in its first three entries, 3-2-1 instead of
        /// 1-2-3.
        /// </summary>
        public const string DEFAULT_LOOP_LEVEL_ORDER = "3-2-1-4-5-6-7-8-9-10-11-12-13-14-15-16-17-18-19-20";
        public const string ANIM_RUN = "Run";
        public const string ANIM_IDLE = "Idle";
        public const string ANIM_LAYER_BODY = "BodyLayer";
        public const string ANIM_LAYER_FOOT = "FootLayer";
        public const string TAG_UNTAGGED = "Untagged";
        public const string TAG_PLAYER = "Player";
        public const string TAG_FINISH = "Finish";
        public const string TAG_RESPAWN = "Respawn";
        public const string TAG_EDITOR_ONLY = "EditorOnly";
        public const string TAG_MAIN_CAMERA = "MainCamera";
        public const string TAG_GAME_CONTROLLER = "GameController";
        public const string LAYER_DEFAULT = "Default";
        public const string LAYER_TRANSPARENT_FX = "TransparentFX";
        public const string LAYER_IGNORE_RAYCAST = "Ignore Raycast";
        public const string LAYER_WATER = "Water";
        public const string LAYER_UI = "UI";
        public const string SAVED_JSONS = "SavedJson";
        public const string EXT_JSON = ".json";
        public const string EDITOR = "Editor";
        public const string DEFAULT = "Default";
        public const string TOAST_MESSAGE_AD = "Ad is not ready!";
        public const string TOAST_MESSAGE_AD_FAIL = "Ad is not completed!";
        public const string PROP_EMISSION_COLOR = "_EmissionColor";
        public const string PROP_EMISSION_TEXTURE = "_EmissionMap";
        public const string PROP_MAIN_TEXTURE = "_MainTex";
        public const string PROP_COLOR = "_Color";
        /// <summary>
        /// Names the same shader property as PROP_MAIN_TEXTURE, so a value set through one replaces
        /// the other's.
        /// </summary>
        public const string PROP_ALBEDO = "_MainTex";
        public const string PROP_SMOOTHNESS = "_Glossiness";
        public const string PROP_METALLIC = "_Metallic";
        public const string PROP_ALPHA_CUTOFF = "_Cutoff";

        // Resource paths always use '/', whatever the host's separator.
        public static readonly string LEVELS_PATH = LEVELS + "/" + "Level ";
        public static readonly string LEVELS_HOME_PATH = LEVELS + "/" + "Home";
        public static readonly string UI_OFF_TEXT = "Off";
        public static readonly string UI_ON_TEXT = "On";
        public static readonly string UI_RESTORE_PURCHASE_TEXT = "Restore Purchases";

        /// <summary>
        /// The exact price is enough: 100 diamonds cover a price of 100. Nothing is reserved or
        /// deducted. A currency without a balance gives false even at price 0.
        /// </summary>
        public static bool HasEnoughCurrency(CurrencyType purchaseType, int price) => purchaseType switch
        {
            CurrencyType.Gold => PrefManager.GetMoney >= price,
            CurrencyType.Diamond => PrefManager.GetDiamond >= price,
            _ => false,
        };

        /// <summary>
        /// A 0 can mean an empty balance or a currency that has none.
        /// </summary>
        public static int GetCurrency(CurrencyType purchaseType) => purchaseType switch
        {
            CurrencyType.Gold => PrefManager.GetMoney,
            CurrencyType.Diamond => PrefManager.GetDiamond,
            _ => 0,
        };

        /// <summary>Adds <paramref name="price"/> as given: a gain is positive, a payment negative.</summary>
        public static void ChangeCurrency(CurrencyType purchaseType, int price)
        {
            // The balance is not compared with the payment here, so a caller asks
            // HasEnoughCurrency first.
            switch (purchaseType)
            {
                case CurrencyType.Gold: PrefManager.ChangeMoney(price); break;
                // With no diamonds stored yet the sum starts from the getter's default of 100, so
                // a change of -30 stores 70.
                case CurrencyType.Diamond: PrefManager.ChangeDiamond(price); break;
            }
        }

        /// <summary>
        /// The method is not called on joining, so a display reads GetCurrency once for its first
        /// value. Adding it twice makes it run twice per change.
        /// </summary>
        public static void AddCurrencyListener(CurrencyType purchaseType, Action method)
        {
            switch (purchaseType)
            {
                case CurrencyType.Gold: ActionManager.OnMoneyChanged += method; break;
                case CurrencyType.Diamond: ActionManager.OnDiamondChanged += method; break;
            }
        }

        /// <summary>
        /// Takes off a delegate equal to the one added, for the same currency; a newly written
        /// lambda does not match and nothing is removed.
        /// </summary>
        public static void RemoveCurrencyListener(CurrencyType purchaseType, Action listener)
        {
            switch (purchaseType)
            {
                case CurrencyType.Gold: ActionManager.OnMoneyChanged -= listener; break;
                case CurrencyType.Diamond: ActionManager.OnDiamondChanged -= listener; break;
            }
        }

        /// <summary>
        /// Mapped by name rather than cast, so the two enums may be renumbered independently. An
        /// undefined gift value becomes None, which the operations above ignore.
        /// </summary>
        public static CurrencyType GetCurrencyType(CurrencyGiftType giftType) => giftType switch
        {
            CurrencyGiftType.Gold => CurrencyType.Gold,
            CurrencyGiftType.Diamond => CurrencyType.Diamond,
            _ => CurrencyType.None,
        };
    }
}
