/*
 * Covers the named colour table, the colour conversions and mixes, and the text cipher with its
 * key setting. The cipher key, the log sink and the content root are static, so the constructor
 * and Dispose put the key back to the shipped setting and the tests undo their other changes.
 * Colour results are checked against byte values or worked channel sums. Cipher results are
 * checked both by round trip and against the platform's own DES, so that texts already saved stay
 * readable.
 */
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Util;

public class ColorAndCipherExtTests : IDisposable
{
    public ColorAndCipherExtTests()
    {
        EngineRuntime.Reset();
        CryptographyExt.ResetToSettings();
    }

    /// <summary>
    /// Runs after a failed test too, so a key set by Configure or a captured log sink does not
    /// reach the next test.
    /// </summary>
    public void Dispose()
    {
        CryptographyExt.ResetToSettings();
        Log.DevelopmentSink = null;
    }

    /// <summary>
    /// Fields are picked by name prefix, so other public static members of the class stay out of
    /// the count and of the pairing with the byte table.
    /// </summary>
    private static FieldInfo[] NamedColours() =>
        typeof(ColorExt).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.Name.StartsWith("Color_", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void TheTableHoldsTheClassicNamedColoursInOrderAndAgreesWithTheByteTable()
    {
        var fields = NamedColours();
        Assert.Equal(140, fields.Length);
        Assert.Equal(140, ColorExt.MyColors.colors.Length);
        Assert.Equal("Color_AliceBlue", fields[0].Name);
        Assert.Equal("Color_YellowGreen", fields[^1].Name);
        Assert.DoesNotContain(fields, f => f.Name == "Color_RebeccaPurple");
        foreach (var name in new[] { "Burlywood", "Lavenderblush", "LightGoldenodYellow", "Mintcream", "Olivedrab", "Orangered", "PaleVioletred" })
            Assert.Contains(fields, f => f.Name == "Color_" + name);
        // Entry i of both tables must be the same colour, so inserting a colour in one table alone
        // shifts the pairs and fails here. Rounding is needed because a byte divided by 255 and
        // multiplied back may fall just short of the whole number.
        for (int i = 0; i < fields.Length; i++)
        {
            var c = (Color)fields[i].GetValue(null)!;
            var b = ColorExt.MyColors.colors[i];
            Assert.Equal(1f, c.A);
            Assert.Equal(255, b.A);
            Assert.Equal(b.R, (byte)MathF.Round(c.R * 255f));
            Assert.Equal(b.G, (byte)MathF.Round(c.G * 255f));
            Assert.Equal(b.B, (byte)MathF.Round(c.B * 255f));
        }
    }

    [Theory]
    [InlineData("AliceBlue", 240, 248, 255)]
    [InlineData("Olivedrab", 107, 142, 35)]
    [InlineData("Gray", 128, 128, 128)]
    [InlineData("Green", 0, 128, 0)]
    [InlineData("LightGoldenodYellow", 250, 250, 210)]
    [InlineData("Maroon", 128, 0, 0)]
    [InlineData("YellowGreen", 154, 205, 50)]
    public void NamedColoursCarryTheStandardBytes(string name, int r, int g, int b)
    {
        var c = (Color)typeof(ColorExt).GetField("Color_" + name)!.GetValue(null)!;
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b), c);
    }

    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.25f, 0.5f, 0.8f)]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(0.9f, 0.3f, 0.2f)]
    public void HsvRoundTrips(float h, float s, float v)
    {
        var hsv = ColorExt.ConvertHSV2Color(h, s, v).GetHSVValue();
        // The array holds hue, saturation and value in that order, compared to three decimals
        // because the way through RGB loses a little float precision.
        Assert.Equal(h, hsv[0], 3);
        Assert.Equal(s, hsv[1], 3);
        Assert.Equal(v, hsv[2], 3);
    }

    [Fact]
    public void ColourHelpers()
    {
        Assert.Equal(new Color(1f, 0f, 0f), ColorExt.ConvertHSV2Color(1f, 1f, 1f));     // hue wraps round
        // Each channel may differ by up to the tolerance: 0.005 passes, and 0.02 below does not.
        // Alpha is left out, since 0 and 1 still count as equal.
        Assert.True(new Color(0.5f, 0.5f, 0.5f, 0f).SafeColorEquals(new Color(0.505f, 0.5f, 0.5f, 1f), 0.01f));
        Assert.False(new Color(0.5f, 0.5f, 0.5f).SafeColorEquals(new Color(0.52f, 0.5f, 0.5f), 0.01f));
        // The CMY mix multiplies the channels: 0.5 × 0.5, 1 × 0 and 1 × 0.5. The RGB mix below
        // averages them, so blue is (1 + 0.5) / 2 = 0.75. Both give alpha 1 whatever the inputs
        // had.
        Assert.Equal(new Color(0.25f, 0f, 0.5f, 1f), new Color(0.5f, 1f, 1f, 0.2f).MixColorCMY(new Color(0.5f, 0f, 0.5f, 0.3f)));
        Assert.Equal(new Color(0.5f, 0.5f, 0.75f, 1f), new Color(1f, 0f, 1f, 0.2f).MixColorRGB(new Color(0f, 1f, 0.5f, 0.3f)));
        // The tag carries alpha as a fourth hex pair: 128 becomes 80 and 64 becomes 40.
        Assert.Equal("<color=#FF800040>x</color>", "x".RichColored(new Color(1f, 128 / 255f, 0f, 64 / 255f)));
        Assert.Equal(0.3f, Color.White.SetColorAlpha(0.3f).A);
        Assert.Contains(RandomExt.GetRandomColor(), ColorExt.MyColors.colors.Select(c => c.ToColor()));
    }

    [Theory]
    [InlineData("")]
    [InlineData("Hello, world")]
    [InlineData("Grüße — 漢字 🎮")]
    public void CipherRoundTripsAnyText(string text)
    {
        string scrambled = CryptographyExt.Crypt(text);
        Assert.NotEqual(text, scrambled);
        Assert.Equal(text, CryptographyExt.Decrypt(scrambled));
        Assert.Equal(text, CryptographyExt.DeryptBase64(CryptographyExt.CryptBase64(text)));
        // The Base64 pair only encodes the UTF-16 bytes and uses no key, unlike Crypt above.
        Assert.Equal(Convert.ToBase64String(Encoding.Unicode.GetBytes(text)), CryptographyExt.CryptBase64(text));
    }

    [Fact]
    public void TheKeyComesFromTheShippedSettingWithTheIvEqualToIt()
    {
        Assert.Equal("Kestrova"u8.ToArray(), CryptographyExt.key);
        Assert.Equal(CryptographyExt.key, CryptographyExt.iv);
        // Texts scrambled by earlier builds are single DES in CBC mode with the key as IV.
        using var des = DES.Create();
        des.Key = "Kestrova"u8.ToArray();
        // Builds the text without the helper class: UTF-16 bytes, DES in CBC mode with PKCS7
        // padding, then Base64. A change to any of these in the helper would make saved texts
        // unreadable, so it is compared in both directions.
        var earlier = Convert.ToBase64String(des.EncryptCbc(Encoding.Unicode.GetBytes("saved text"), "Kestrova"u8.ToArray(), PaddingMode.PKCS7));
        Assert.Equal("saved text", CryptographyExt.Decrypt(earlier));
        Assert.Equal(earlier, CryptographyExt.Crypt("saved text"));
    }

    [Fact]
    public void AnotherKeyGivesAnotherCipherText()
    {
        string shipped = CryptographyExt.Crypt("text");
        // Replaces the static key for every later call until ResetToSettings runs, which is why
        // the shipped result is taken first.
        CryptographyExt.Configure(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 });
        string other = CryptographyExt.Crypt("text");
        Assert.NotEqual(shipped, other);
        Assert.Equal("text", CryptographyExt.Decrypt(other));
        Assert.ThrowsAny<CryptographicException>(() =>
        {
            CryptographyExt.ResetToSettings();
            // The shipped key cannot read it back (the padding check fails, or the text is garbage).
            if (CryptographyExt.Decrypt(other) != "text") throw new CryptographicException("not the same text");
        });
        // DES takes a key of exactly 8 bytes, so 7 are refused when the key is set and not at the
        // first use.
        Assert.Throws<ArgumentException>(() => CryptographyExt.Configure(new byte[7]));
    }

    [Fact]
    public void BadInputFailsAsTheStandardOperationsDo()
    {
        Assert.Throws<FormatException>(() => CryptographyExt.Decrypt("not base64!"));
        // Valid Base64, but 5 bytes are no whole number of 8-byte blocks, so the failure comes
        // from the cipher and not from the decoding.
        Assert.ThrowsAny<CryptographicException>(() => CryptographyExt.Decrypt(Convert.ToBase64String(new byte[5])));
    }

    [Fact]
    public void AMissingKeyIsReportedWithoutEverWritingAKey()
    {
        var lines = new List<string>();
        Log.DevelopmentSink = (_, line) => lines.Add(line);
        var folder = Directory.CreateTempSubdirectory();
        try
        {
            Directory.CreateDirectory(Path.Combine(folder.FullName, "Settings"));
            File.WriteAllText(Path.Combine(folder.FullName, "Settings", "CryptographySettings.json"), "{ \"key\": \"S2Vz\" }");
            ContentStore.Root = folder.FullName;
            // The reset follows the change of root so that the key is looked up again in the
            // temporary folder and not kept from the shipped setting.
            CryptographyExt.ResetToSettings();
            Assert.Throws<InvalidOperationException>(() => CryptographyExt.Crypt("x"));
            // Exactly one line is expected: it has to name the setting so the fault can be found,
            // but must not show what the setting holds.
            var line = Assert.Single(lines);
            Assert.Contains("Settings/CryptographySettings", line);
            Assert.DoesNotContain("S2Vz", line);
            Assert.DoesNotContain("Kes", line);
        }
        finally
        {
            // The root is static as well, so it is cleared before the folder goes; later lookups
            // would otherwise point at a deleted directory.
            ContentStore.Root = null!;
            folder.Delete(recursive: true);
        }
    }
}
