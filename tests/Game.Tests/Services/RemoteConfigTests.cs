/*
 * Checks how the remote value store turns text into numbers and booleans, when it gives the
 * caller's default instead, and how RemoteManager takes its values from it. The parsing tests go
 * through StoreWith, which puts one pair under the key "k" into the shared
 * KestrovaRemoteConfig.Instance. That instance is static, so the service state is reset both
 * before and after a test.
 */
using Slidefire.Engine;

namespace Game.Tests.Services;

public sealed class RemoteConfigTests : IDisposable
{
    public RemoteConfigTests()
    {
        EngineRuntime.Reset();
        PublisherServiceState.Reset();
    }

    public void Dispose() => PublisherServiceState.Reset();

    private static KestrovaRemoteConfig StoreWith(string value)
    {
        var record = new RemoteParameters();
        record.remoteParams.Add(new RemoteKey("k", value));
        var store = KestrovaRemoteConfig.Instance;
        store.Initialize(record);
        return store;
    }

    /// <summary>
    /// The default of 60 marks a refused text: 45.5 has a fraction, 1,000 a separator, and
    /// 99999999999 is above the int limit of 2147483647. Outer spaces and a leading sign are
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("45", 45)]
    [InlineData(" -7 ", -7)]
    [InlineData("+3", 3)]
    [InlineData("45.5", 60)]
    [InlineData("", 60)]
    [InlineData("abc", 60)]
    [InlineData("1,000", 60)]
    [InlineData("99999999999", 60)]
    public void GetInt_takes_whole_numbers_only(string text, int expected) =>
        Assert.Equal(expected, StoreWith(text).GetInt("k", 60));

    /// <summary>
    /// 99999999999 fits 64 bits and is read, while 1e3 is refused for its exponent, although its
    /// value is whole, and gives the default of -1.
    /// </summary>
    [Theory]
    [InlineData("99999999999", 99999999999L)]
    [InlineData("1e3", -1L)]
    public void GetLong_has_the_64_bit_range(string text, long expected) =>
        Assert.Equal(expected, StoreWith(text).GetLong("k", -1));

    /// <summary>
    /// The default here is true, so "0" and "no" come out true because they are not recognised, not
    /// because they are read as yes.
    /// </summary>
    [Theory]
    [InlineData("false", false)]
    [InlineData("FALSE", false)]
    [InlineData(" True ", true)]
    [InlineData("0", true)]
    [InlineData("no", true)]
    public void GetBool_reads_true_and_false_in_any_case(string text, bool expected) =>
        Assert.Equal(expected, StoreWith(text).GetBool("k", true));

    /// <summary>
    /// A comma is skipped as a group separator wherever it stands, so "1,5" reads as 15. Brackets
    /// or a trailing minus make the number negative, and -1 marks a refused text.
    /// </summary>
    [Theory]
    [InlineData("1,234.5", 1234.5)]
    [InlineData("1.5e2", 150.0)]
    [InlineData("(2.5)", -2.5)]
    [InlineData("3-", -3.0)]
    [InlineData(" 0.25 ", 0.25)]
    [InlineData("1,5", 15.0)]
    [InlineData("abc", -1.0)]
    public void GetFloat_and_GetDouble_take_every_number_style_with_a_dot_for_decimals(string text, double expected)
    {
        var store = StoreWith(text);
        Assert.Equal((float)expected, store.GetFloat("k", -1f));
        Assert.Equal(expected, store.GetDouble("k", -1.0), 6);
    }

    [Fact]
    public void Absent_keys_give_the_default_and_a_repeated_key_keeps_its_last_value()
    {
        var store = KestrovaRemoteConfig.Instance;
        store.Initialize("""{"remoteParams":[{"key":"a","value":"1"},{"key":"a","value":"2"}]}""");

        Assert.Equal(2, store.GetInt("a", 0));
        Assert.Equal(1, store.Count);
        Assert.Equal("d", store.Get("absent", "d"));
        Assert.Equal(60, store.GetInt("absent", 60));
        Assert.True(store.GetBool("absent", true));
        Assert.Equal(0.5f, store.GetFloat("absent", 0.5f));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("null")]
    public void A_text_that_is_no_record_is_logged_and_stores_nothing(string text)
    {
        var store = KestrovaRemoteConfig.Instance;
        store.Initialize("""{"remoteParams":[{"key":"a","value":"1"}]}""");
        // Counted after the valid record went in, so the one extra error belongs to the bad text.
        int errors = EngineLog.ErrorCount;

        store.Initialize(text);

        Assert.Equal(errors + 1, EngineLog.ErrorCount);
        // The earlier record has to survive: a failed load must not empty the store first.
        Assert.Equal(1, store.GetInt("a", 0));
    }

    [Fact]
    public void RemoteManager_uses_one_placed_in_the_scene_as_it_is_and_otherwise_makes_a_hidden_one_per_scene()
    {
        KestrovaRemoteConfig.Instance.Initialize("""{"remoteParams":[{"key":"interstitial_time","value":"25"}]}""");
        var placed = new SceneObject("Placed").Add<RemoteManager>();
        // Getting this 7 back, and not the store's 25, shows that Instance does not fill in a
        // component it finds in the scene.
        placed.InterstitialTime = 7;
        Assert.Same(placed, RemoteManager.Instance);
        Assert.Equal(7, RemoteManager.Instance.InterstitialTime);

        SceneObject.Destroy(placed.Owner);
        // A frame runs between the destruction and the next lookup, so Instance has to find the
        // placed one gone and make its own.
        new HeadlessDriver().Step();
        var made = RemoteManager.Instance;

        Assert.NotSame(placed, made);
        Assert.Equal(nameof(RemoteManager), made.Name);
        Assert.True(made.Owner.Hidden);
        // Only interstitial_time is in the store, so 25 comes from there, while 40 and true are
        // the defaults.
        Assert.Equal((40, 25, true), (made.RateUsRequest, made.InterstitialTime, made.InterstitialActive));
    }
}
