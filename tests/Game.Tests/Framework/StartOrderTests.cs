/*
 * Checks work that the start puts off or does early: template registration, the stock built from
 * the templates, and the languages and effects read ahead. PrefabLibrary holds the work given to
 * RegisterLater until a template is asked for on the main thread, RegisterPending or
 * FinishRegistration runs it, or an engine reset drops it. The tests count runs to show that it
 * happens once or not at all. Log lines are collected as well, because some failures show only
 * there.
 */
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Framework;

/// <summary>What the start leaves for after the logo's first frame, and what is read ahead, is there whenever it is needed.</summary>
public sealed class StartOrderTests : IDisposable
{
    /// <summary>
    /// Filled by the log sink as severity and text. xUnit makes a new instance for each test, so it
    /// starts empty.
    /// </summary>
    private readonly List<string> lines = new();

    public StartOrderTests()
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
        PublisherServiceState.Reset();
        // Set after the resets, so that anything they log stays out of the list.
        EngineLog.Sink = (severity, line) => lines.Add(severity + " " + line);
    }

    public void Dispose()
    {
        EngineLog.Sink = null;
        ActionManager.ClearActionManagerData();
        EngineRuntime.Reset();
    }

    [Fact]
    public void The_templates_wait_for_the_logos_first_frame_and_the_stock_for_the_templates()
    {
        GameBoot.Start(templatesAfterFirstFrame: true);
        Assert.Equal(GameBoot.START_SCENE, SceneLoader.Current?.Name);
        Assert.True(PrefabLibrary.HasPending);
        var stocker = World.FindFirst<GameSceneStocker>()!;
        var driver = new HeadlessDriver();

        // The first step only shows the logo, so the registration must still be pending after it;
        // the second step carries it out.
        driver.Step();
        Assert.True(PrefabLibrary.HasPending);

        driver.Step();
        Assert.False(PrefabLibrary.HasPending);
        Assert.True(PrefabLibrary.Contains(nameof(PoolType.Way)));
        // The reader works apart from the frames, so it is waited for by time, with a limit that
        // keeps a stuck reader from hanging the run. The stock itself grows only as frames are
        // stepped.
        Assert.True(stocker.WaitForReading(TimeSpan.FromSeconds(30)));
        Assert.True(driver.StepUntil(() => TemplateStock.Total > 0, maxFrames: 600));
        // The stock's reader found every template the pools and decorations name.
        Assert.DoesNotContain(lines, l => l.Contains("No template named") || l.Contains("could not be got ready"));
    }

    [Fact]
    public void Without_a_window_the_templates_come_before_the_start_scene()
    {
        // Without the flag, registration is finished before Start returns, so no frame has to be
        // stepped here.
        GameBoot.Start();

        Assert.False(PrefabLibrary.HasPending);
        Assert.Equal(GameBoot.START_SCENE, SceneLoader.Current?.Name);
    }

    [Theory]
    [InlineData("get")]
    [InlineData("contains")]
    [InlineData("register")]
    public void A_template_asked_for_before_the_registration_left_for_later_is_registered_then_once(string ask)
    {
        int runs = 0;
        PrefabLibrary.RegisterLater(() =>
        {
            runs++;
            // The callback calls Register, which itself sets off a pending registration. The work
            // must therefore be taken off the waiting list before it runs, or runs would go past
            // 1.
            PrefabLibrary.Register("Later probe", () => new SceneObject("Later probe"));
        });

        switch (ask)
        {
            case "get": Assert.NotNull(PrefabLibrary.Get("Later probe")); break;
            case "contains": Assert.True(PrefabLibrary.Contains("Later probe")); break;
            // Registering an unrelated name also brings in the pending work first, so "Later
            // probe" can be found afterwards.
            case "register": PrefabLibrary.Register("Another probe", () => new SceneObject("Another probe")); break;
        }

        Assert.Equal(1, runs);
        Assert.False(PrefabLibrary.HasPending);
        Assert.NotNull(PrefabLibrary.Get("Later probe"));
        PrefabLibrary.RegisterPending();
        Assert.Equal(1, runs);
        Assert.Empty(lines);
    }

    [Fact]
    public void Asked_for_off_the_main_thread_before_registration_it_fails_loudly_and_registers_nothing()
    {
        int runs = 0;
        PrefabLibrary.RegisterLater(() => runs++);
        Exception? thrown = null;
        var helper = new Thread(() =>
        {
            // An exception that escapes a thread would end the process, so it is caught and
            // carried over to the test. Join comes before it is read.
            try { PrefabLibrary.Get("Way"); }
            catch (Exception e) { thrown = e; }
        });
        helper.Start();
        helper.Join();

        Assert.IsType<InvalidOperationException>(thrown);
        Assert.Equal(0, runs);
        // The failed request must not use up the pending work: it is still there, and
        // FinishRegistration then runs it on the test's own thread.
        Assert.True(PrefabLibrary.HasPending);
        GameBoot.FinishRegistration();
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_registration_left_by_a_run_the_engine_was_reset_from_is_dropped()
    {
        int runs = 0;
        PrefabLibrary.RegisterLater(() => runs++);
        EngineRuntime.Reset();

        Assert.False(PrefabLibrary.HasPending);
        // With the pending work dropped by the reset, this call finds nothing to run and must not
        // throw.
        PrefabLibrary.RegisterPending();
        Assert.Equal(0, runs);
    }

    [Fact]
    public void The_languages_and_effects_read_ahead_are_the_ones_read_in_place()
    {
        LanguageInitializer.Ahead.Begin();
        ParticleTemplates.Ahead.Begin();

        var ahead = LanguageInitializer.Instance.Languages;
        var effects = ParticleTemplates.Ahead.Take();

        var inPlace = LanguageInitializer.LoadLanguages();
        // Two empty lists would also compare equal, so each list is first shown to hold something.
        Assert.NotEmpty(ahead);
        // The two reads build separate objects, so they are compared by content, as JSON.
        Assert.Equal(Json(inPlace), Json(ahead));
        var effectsInPlace = ParticleTemplates.Read(ContentStore.LoadText(ParticleTemplates.CONTENT_PATH));
        Assert.NotEmpty(effects);
        Assert.Equal(Json(effectsInPlace), Json(effects));
        Assert.Empty(lines);
    }

    /// <summary>
    /// System.Text.Json leaves out public fields by default. Without this option, differences held
    /// in fields would vanish from both texts and the comparison would pass.
    /// </summary>
    private static readonly System.Text.Json.JsonSerializerOptions fields = new() { IncludeFields = true };

    private static string Json<T>(T value) => System.Text.Json.JsonSerializer.Serialize(value, fields);
}
