using System.Security.Cryptography;
using System.Text;
using Slidefire.Engine;

namespace Kestrova
{
    /// <summary>The text cipher's key, read from the shipped settings rather than built into the code.</summary>
    public sealed class CryptographySettings
    {
        public const string CONTENT_PATH = "Settings/CryptographySettings";

        /// <summary>Base64 of the 8 key bytes.</summary>
        public string key = string.Empty;

        /// <summary>Base64 of the 8 chaining bytes; empty means the key's own bytes, as texts scrambled so far expect.</summary>
        public string iv = string.Empty;
    }

    /// <summary>
    /// The symmetric text cipher. Single DES in CBC mode with the key's bytes as IV is weak; it
    /// stays only so texts scrambled by earlier builds still read back. The key is a setting
    /// ("Settings/CryptographySettings"), and no line this class writes ever holds it.
    /// </summary>
    public static partial class CryptographyExt
    {
        private static byte[]? keyBytes;
        private static byte[]? ivBytes;
        private static bool loaded;

        // The lower-case names are the library's own.
#pragma warning disable IDE1006
        /// <summary>The 8 key bytes (a copy); loaded from the settings on first use.</summary>
        public static byte[] key => (byte[])(Key ?? throw new InvalidOperationException("The text cipher has no key: see " + CryptographySettings.CONTENT_PATH)).Clone();

        public static byte[] iv => (byte[])(Iv ?? throw new InvalidOperationException("The text cipher has no key: see " + CryptographySettings.CONTENT_PATH)).Clone();
#pragma warning restore IDE1006

        private static byte[]? Key { get { EnsureLoaded(); return keyBytes; } }
        private static byte[]? Iv { get { EnsureLoaded(); return ivBytes; } }

        /// <summary>Sets the key (and the chaining bytes, the key's own when null) instead of the shipped settings.</summary>
        public static void Configure(byte[] newKey, byte[]? newIv = null)
        {
            if (newKey is null || newKey.Length != 8) throw new ArgumentException("The text cipher's key must be 8 bytes", nameof(newKey));
            if (newIv is not null && newIv.Length != 8) throw new ArgumentException("The text cipher's chaining bytes must be 8 bytes", nameof(newIv));
            keyBytes = (byte[])newKey.Clone();
            ivBytes = (byte[])(newIv ?? newKey).Clone();
            loaded = true;
        }

        /// <summary>Forgets the key, so the next use reads the settings again.</summary>
        public static void ResetToSettings()
        {
            keyBytes = ivBytes = null;
            loaded = false;
        }

        private static void EnsureLoaded()
        {
            if (loaded) return;
            loaded = true;
            var settings = ContentStore.LoadRecord<CryptographySettings>(CryptographySettings.CONTENT_PATH);
            var k = Decode(settings?.key);
            if (k is null)
            {
                Log.ErrorMessage("The text cipher's key in " + CryptographySettings.CONTENT_PATH + " is missing or not 8 bytes of Base64");
                return;
            }
            var v = string.IsNullOrEmpty(settings!.iv) ? k : Decode(settings.iv);
            if (v is null)
            {
                Log.ErrorMessage("The text cipher's iv in " + CryptographySettings.CONTENT_PATH + " is not 8 bytes of Base64");
                return;
            }
            keyBytes = k;
            ivBytes = v;
        }

        private static byte[]? Decode(string? base64)
        {
            if (string.IsNullOrEmpty(base64)) return null;
            var buffer = new byte[8];
            return Convert.TryFromBase64String(base64, buffer, out int written) && written == 8 ? buffer : null;
        }

        /// <summary>DES-CBC with PKCS#7 padding of the text's UTF-16 little-endian bytes, as Base64.</summary>
        public static string Crypt(string text)
        {
            using var des = Create();
            var plain = Encoding.Unicode.GetBytes(text);
            return Convert.ToBase64String(des.EncryptCbc(plain, Iv!, PaddingMode.PKCS7));
        }

        /// <summary>The reverse of <see cref="Crypt"/>; fails on text that is not Base64 or not this key's cipher text.</summary>
        public static string Decrypt(string text)
        {
            using var des = Create();
            var cipher = Convert.FromBase64String(text);
            return Encoding.Unicode.GetString(des.DecryptCbc(cipher, Iv!, PaddingMode.PKCS7));
        }

        public static string CryptBase64(string text) => Convert.ToBase64String(Encoding.Unicode.GetBytes(text));

        public static string DeryptBase64(string text) => Encoding.Unicode.GetString(Convert.FromBase64String(text));

        private static DES Create()
        {
            var k = Key ?? throw new InvalidOperationException("The text cipher has no key: see " + CryptographySettings.CONTENT_PATH);
            var des = DES.Create();
            des.Key = k;
            return des;
        }
    }
}
