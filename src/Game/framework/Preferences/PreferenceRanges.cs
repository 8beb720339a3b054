using Slidefire.Engine;

namespace Kestrova
{
    /// <summary>
    /// Values the preferences can hold but no play can make (money below 0, a switch at 7, a level
    /// of 0) come only from a damaged or hand-edited file. Each is brought back into its range once
    /// per load (of the values read from the file, not those set since), with one line naming it,
    /// and the corrected value is saved with the next save.
    /// </summary>
    public static class PreferenceRanges
    {
        private static readonly (string key, int min, int max, int fallback)[] ranges =
        [
            (KestrovaUtil.PKEY_LEVEL, 1, int.MaxValue, 1),
            (KestrovaUtil.PKEY_MONEY, 0, int.MaxValue, 0),
            (PrefManager.PKEY_DIAMOND, 0, int.MaxValue, 0),
            (KestrovaUtil.PKEY_BULLET_COUNT, 0, int.MaxValue, 0),
            (KestrovaUtil.PKEY_SOUND, 0, 1, 1),
            (KestrovaUtil.PKEY_MUSIC, 0, 1, 1),
            (KestrovaUtil.PKEY_VIBRATION, 0, 1, 1),
            (PrefManager.PKEY_TUTORIAL_INDEX, 0, int.MaxValue, 0),
            (KestrovaUtil.PKEY_BYPASS, 0, 1, 0),
            (PrefManager.RATE_US_REQUEST_PREF, 0, 1, 1),
            (CoinLedger.PKEY_COINS_OWED, 0, int.MaxValue, 0),
        ];

        /// <summary>Checks every load from now on, and the values already read if the store was loaded before.</summary>
        public static void Install()
        {
            if (PreferenceStore.AfterLoad == check) return;
            PreferenceStore.AfterLoad = check;
            if (PreferenceStore.IsLoaded) Check();
        }

        private static readonly Action check = () => Check();

        /// <summary>Brings the values of the store into range; the number changed.</summary>
        public static int Check()
        {
            int fixedCount = 0;
            foreach (var (key, min, max, fallback) in ranges)
            {
                if (!PreferenceStore.HasKey(key)) continue;
                int value = PreferenceStore.GetInt(key);
                if (value >= min && value <= max) continue;
                // A switch out of range is taken as its default; a count, as its nearest limit.
                int kept = max == 1 ? fallback : Math.Clamp(value, min, max);
                EngineLog.Error($"The preference \"{key}\" is {value}, outside {min} to {max}; {kept} is used.");
                PreferenceStore.SetInt(key, kept);
                fixedCount++;
            }
            return fixedCount;
        }
    }
}
