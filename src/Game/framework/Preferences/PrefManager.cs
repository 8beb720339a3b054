using Slidefire.Engine;

namespace Kestrova
{
    /// <summary>
    /// The only gateway to the game's small persistent values. Setters store what they are given
    /// (no range checks); money and diamond setters then tell the hub, after the value is stored.
    /// Changes stop at the 32-bit limits instead of wrapping round, and a stored level below 1
    /// (which no play can make) reads as the first level.
    /// </summary>
    public static class PrefManager
    {
        public const string PKEY_TUTORIAL_INDEX = "tutorial_index";
        public const string PKEY_DIAMOND = "diamond";
        public const string RATE_US_REQUEST_PREF = "rate_us_request_pref";
        public static readonly string PKEY_MUSIC = KestrovaUtil.PKEY_MUSIC;

        public static int GetLevel => Math.Max(1, PreferenceStore.GetInt(KestrovaUtil.PKEY_LEVEL, 1));
        public static int GetMoney => PreferenceStore.GetInt(KestrovaUtil.PKEY_MONEY, 0);
        public static int GetDiamond => PreferenceStore.GetInt(PKEY_DIAMOND, 100);
        public static int GetBulletCount => PreferenceStore.GetInt(KestrovaUtil.PKEY_BULLET_COUNT, 0);
        public static int GetSound => PreferenceStore.GetInt(KestrovaUtil.PKEY_SOUND, 1);
        public static int GetMusic => PreferenceStore.GetInt(PKEY_MUSIC, 1);
        public static int GetVibration => PreferenceStore.GetInt(KestrovaUtil.PKEY_VIBRATION, 1);
        public static int GetTutorialIndex => PreferenceStore.GetInt(PKEY_TUTORIAL_INDEX, 0);

        public static bool IsByPass => PreferenceStore.GetInt(KestrovaUtil.PKEY_BYPASS, 0) == 1;

        public static void SetLevel(int value) => PreferenceStore.SetInt(KestrovaUtil.PKEY_LEVEL, value);

        public static void SetMoney(int value)
        {
            PreferenceStore.SetInt(KestrovaUtil.PKEY_MONEY, value);
            ActionManager.OnMoneyChanged?.Invoke();
        }

        public static void SetDiamond(int value)
        {
            PreferenceStore.SetInt(PKEY_DIAMOND, value);
            ActionManager.OnDiamondChanged?.Invoke();
        }

        public static void SetBulletCount(int value) => PreferenceStore.SetInt(KestrovaUtil.PKEY_BULLET_COUNT, value);
        public static void SetSound(int value) => PreferenceStore.SetInt(KestrovaUtil.PKEY_SOUND, value);
        public static void SetMusic(int value) => PreferenceStore.SetInt(PKEY_MUSIC, value);
        public static void SetVibration(int value) => PreferenceStore.SetInt(KestrovaUtil.PKEY_VIBRATION, value);
        public static void SetTutorialIndex(int value) => PreferenceStore.SetInt(PKEY_TUTORIAL_INDEX, value);

        public static void ChangeMoney(int value) => SetMoney(AddSaturated(GetMoney, value));
        public static void ChangeDiamond(int value) => SetDiamond(AddSaturated(GetDiamond, value));
        public static void ChangeTutorialIndex(int value) => SetTutorialIndex(AddSaturated(GetTutorialIndex, value));

        public static void IncrementLevel() => SetLevel(AddSaturated(GetLevel, 1));
        public static void DecrementLevel() => SetLevel(GetLevel - 1);
        public static void ResetLevel() => SetLevel(1);

        public static void SetByPass(bool value) => PreferenceStore.SetInt(KestrovaUtil.PKEY_BYPASS, value ? 1 : 0);

        /// <summary><paramref name="a"/> + <paramref name="b"/>, held at the 32-bit limits rather than wrapped round.</summary>
        public static int AddSaturated(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

        public static bool IsRateUsRequested() => PreferenceStore.GetInt(RATE_US_REQUEST_PREF, 0) == 1;
        public static void SetRateUsRequested(bool value) => PreferenceStore.SetInt(RATE_US_REQUEST_PREF, value ? 1 : 0);
    }
}
