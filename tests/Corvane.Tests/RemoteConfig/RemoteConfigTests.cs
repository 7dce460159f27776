/*
 * Feeds literal JSON texts to RemoteConfigController and checks which sections it keeps, which
 * typed records come out of them and which lines it logs. The controller and the log are static,
 * so the constructor resets and captures them before each test case and Dispose puts them back;
 * sharing one collection keeps these tests from running beside the others in it. A typical test
 * calls Init, then TryGetConfig, then looks at the captured log. One test runs the startup scene
 * instead, with a handler that stays unloaded, to follow the timeout and the retry.
 */
using Corvane.Modules.Initialization;
using Corvane.Modules.RemoteConfig;
using Corvane.Tests.Startup;
using Ludix.Diagnostics;

namespace Corvane.Tests.RemoteConfig;

[Collection(EngineCollection.Name)]
public sealed class RemoteConfigTests : IDisposable
{
    /// <summary>
    /// Holds what was logged since the constructor ran, so a check for a single entry fails on an
    /// extra line as well as on a missing one.
    /// </summary>
    private readonly LogCapture log;

    /// <summary>
    /// xUnit makes a new instance for each test case, theory rows included, so no case sees
    /// sections left by another. The reset comes before the capture, which keeps anything it might
    /// log out of the asserted entries.
    /// </summary>
    public RemoteConfigTests()
    {
        RemoteConfigController.ResetForColdStart();
        Log.ConsoleEnabled = false;
        log = Log.Capture();
    }

    [Fact]
    public void Top_level_object_sections_are_kept_by_key_and_read_into_records_with_their_defaults()
    {
        // The lives section leaves out currency and price, so "Coins" and 900 below are the
        // record's defaults, while 7 and 600 come from the text.
        RemoteConfigController.Init("{\"lives\":{\"maxCount\":7,\"resetTime\":600},\"currencies\":{\"defaultCount\":[{\"Coins\":250}]}}");

        Assert.Equal(new[] { "currencies", "lives" }, RemoteConfigController.ConfigData!.Keys.Order());
        var lives = RemoteConfigController.TryGetConfig<LivesRemoteConfigData>("lives")!;
        Assert.Equal((7, 600, "Coins", 900), (lives.maxCount, lives.resetTime, lives.currency, lives.price));
        var currencies = RemoteConfigController.TryGetConfig<CurrencyRemoteConfigData>("currencies")!;
        Assert.Equal(new NamedCount("Coins", 250), currencies.GetCurrencyOverride("Coins"));
        // A currency the section does not list gives null, not a count of zero, so a caller can
        // tell "no override" from "start with none".
        Assert.Null(currencies.GetCurrencyOverride("Gems"));
        Assert.Equal("{\"defaultCount\":[{\"Coins\":250}]}", currencies.WriteJson());
        Assert.Contains(RemoteConfigController.MESSAGE_INITIALIZED, log.Messages(LogLevel.Info));
    }

    /// <summary>
    /// In the fourth row only the outermost brace is missing: the lives object itself is complete
    /// and is still read, but the whole text is not valid JSON, so the level is Warning and not
    /// Info. The last row is valid JSON with the wrong root, so its message is known in full.
    /// </summary>
    [Theory]
    [InlineData("{\"lives\":{\"maxCount\":3}}", "lives", LogLevel.Info, "[Remote Config] Remote config initialized successfully.")]
    [InlineData("{}", "", LogLevel.Warning, "[Remote Config] Remote config has no sections; every value keeps its default.")]
    [InlineData("{\"a\":1}", "", LogLevel.Warning, "[Remote Config] Remote config has no sections; every value keeps its default.")]
    [InlineData("{\"lives\":{\"maxCount\":3}", "lives", LogLevel.Warning, "[Remote Config] Remote config is not a valid JSON object (*); 1 section(s) read, every other value keeps its default.")]
    [InlineData("not json at all", "", LogLevel.Warning, "[Remote Config] Remote config is not a valid JSON object (*); 0 section(s) read, every other value keeps its default.")]
    [InlineData("[{\"lives\":{\"maxCount\":3}}]", "lives", LogLevel.Warning, "[Remote Config] Remote config is not a valid JSON object (its root is array); 1 section(s) read, every other value keeps its default.")]
    public void Success_is_logged_only_when_a_json_object_gave_sections_otherwise_the_log_says_what_was_read(string text, string keys, LogLevel level, string message)
    {
        RemoteConfigController.Init(text);

        Assert.Equal(keys, string.Join(",", RemoteConfigController.ConfigData!.Keys.Order()));
        // Exactly one entry of any level: Init must not log success and a warning for the same
        // text.
        var entry = Assert.Single(log.Entries);
        Assert.Equal(level, entry.Level);
        // A * stands for the JSON reader's own description of the fault.
        var parts = message.Split('*');
        // A message without a * splits into one part, so both checks then compare the whole text;
        // with one, they pin what stands before and after the reader's words.
        Assert.StartsWith(parts[0], entry.Message, StringComparison.Ordinal);
        Assert.EndsWith(parts[^1], entry.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{\"a\":1,\"lives\":{\"maxCount\":3}}", "lives")]
    [InlineData("{\"list\":[{\"lives\":{\"maxCount\":3}}]}", "lives")] // an object inside a skipped array is a section of its own
    [InlineData("{\"lives\":{\"maxCount\":1},\"lives\":{\"maxCount\":2}}", "lives")]
    [InlineData("not json at all", "")]
    public void The_split_takes_object_valued_properties_only(string text, string keys)
    {
        // Calls the split directly, so neither ConfigData nor the log plays a part. The row with
        // lives twice gives one key, since the sections are kept by key.
        var sections = RemoteConfigController.ParseJsonLikeString(text);
        Assert.Equal(keys, string.Join(",", sections.Keys.Order()));
    }

    [Fact]
    public void A_brace_inside_a_string_unbalances_the_split_so_neither_that_section_nor_the_ones_it_swallowed_are_found()
    {
        // The brace in the currency value counts as an opening one, so the lives section does not
        // end at its own closing brace and takes ads in with it.
        RemoteConfigController.Init("{\"lives\":{\"currency\":\"{\"},\"ads\":{\"minLevel\":1}}");
        // The key is kept although its text cannot be read: a key in ConfigData does not promise
        // that TryGetConfig returns a record.
        Assert.Equal(new[] { "lives" }, RemoteConfigController.ConfigData!.Keys);
        Assert.Null(RemoteConfigController.TryGetConfig<LivesRemoteConfigData>("lives"));
        Assert.Null(RemoteConfigController.TryGetConfig<AdsRemoteConfigData>("ads"));
    }

    [Fact]
    public void A_later_section_of_the_same_key_replaces_the_earlier_one()
    {
        RemoteConfigController.Init("{\"lives\":{\"maxCount\":1},\"lives\":{\"maxCount\":2}}");
        Assert.Equal(2, RemoteConfigController.TryGetConfig<LivesRemoteConfigData>("lives")!.maxCount);
    }

    [Fact]
    public void An_empty_text_keeps_the_earlier_sections_and_nothing_is_there_before_any_text()
    {
        // Relies on the reset in the constructor: no text has been given yet.
        Assert.Null(RemoteConfigController.TryGetConfig<LivesRemoteConfigData>("lives"));
        RemoteConfigController.Init("{\"lives\":{\"maxCount\":4}}");
        // Empty and null are treated alike: each logs WARNING_EMPTY and leaves the stored sections
        // alone, which gives two warnings and a maxCount that is still 4.
        RemoteConfigController.Init("");
        RemoteConfigController.Init(null);
        Assert.Equal(4, RemoteConfigController.TryGetConfig<LivesRemoteConfigData>("lives")!.maxCount);
        Assert.Equal(2, log.Messages(LogLevel.Warning).Count(m => m == RemoteConfigController.WARNING_EMPTY));
        Assert.Null(RemoteConfigController.TryGetConfig<AdsRemoteConfigData>("ads"));
    }

    /// <summary>
    /// The rows give a word where a number belongs, a fractional count, and a plain object where
    /// defaultCount should be an array of objects.
    /// </summary>
    [Theory]
    [InlineData("lives", "{\"lives\":{\"maxCount\":\"many\"}}")]
    [InlineData("currencies", "{\"currencies\":{\"defaultCount\":[{\"Coins\":2.5}]}}")]
    [InlineData("currencies", "{\"currencies\":{\"defaultCount\":{\"Coins\":1}}}")]
    public void A_section_that_does_not_fit_its_record_gives_nothing_and_says_so(string key, string text)
    {
        RemoteConfigController.Init(text);
        // The type argument decides which record the section is read into, so each key is paired
        // with its own type; the cast gives both branches a common type.
        var record = key == "lives" ? (RemoteConfigData?)RemoteConfigController.TryGetConfig<LivesRemoteConfigData>(key) : RemoteConfigController.TryGetConfig<CurrencyRemoteConfigData>(key);
        Assert.Null(record);
        Assert.Contains("[Remote Config] Failed to parse config for key '" + key + "'. Please check the format of the remote config data.", log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// A refused value does not spoil its neighbours: in the second row resetTime -30 falls back to
    /// 1200 while price 50 is kept. resetTime must be above zero, so 0 is refused too, whereas
    /// maxCount and price are refused for being negative.
    /// </summary>
    [Theory]
    [InlineData("{\"maxCount\":9,\"resetTime\":0}", 9, 1200, 900, "resetTime must be above 0 seconds, got 0")]
    [InlineData("{\"maxCount\":9,\"resetTime\":-30,\"price\":50}", 9, 1200, 50, "resetTime must be above 0 seconds, got -30")]
    [InlineData("{\"maxCount\":-1,\"resetTime\":60}", 5, 60, 900, "maxCount must not be negative, got -1")]
    [InlineData("{\"price\":-5}", 5, 1200, 900, "price must not be negative, got -5")]
    public void Lives_values_a_consumer_cannot_use_are_refused_with_a_log_line_and_their_defaults_kept(string section, int maxCount, int resetTime, int price, string reason)
    {
        RemoteConfigController.Init("{\"lives\":" + section + "}");
        var lives = RemoteConfigController.TryGetConfig<LivesRemoteConfigData>("lives")!;
        Assert.Equal((maxCount, resetTime, price), (lives.maxCount, lives.resetTime, lives.price));
        Assert.Equal(new[] { "[Remote Config] Refused a value of 'lives': " + reason + "; the default is kept." }, log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_negative_starting_balance_is_refused_and_that_currency_keeps_its_own_default()
    {
        // The list is checked entry by entry: Coins at -10 is dropped and reads as null, while
        // Gems keeps its 3.
        RemoteConfigController.Init("{\"currencies\":{\"defaultCount\":[{\"Coins\":-10},{\"Gems\":3}]}}");
        var currencies = RemoteConfigController.TryGetConfig<CurrencyRemoteConfigData>("currencies")!;
        Assert.Null(currencies.GetCurrencyOverride("Coins"));
        Assert.Equal(3, currencies.GetCurrencyOverride("Gems")!.Count);
        Assert.Single(log.Messages(LogLevel.Error), "[Remote Config] Refused a value of 'currencies': the default count of Coins must not be negative, got -10; the default is kept.");
    }

    [Fact]
    public void The_shipped_configuration_reads_into_every_record_it_has()
    {
        RemoteConfigController.Init(File.ReadAllText(Path.Combine(Content.ContentTests.RepositoryContent(), "remote_config.json")));
        Assert.NotNull(RemoteConfigController.TryGetConfig<LivesRemoteConfigData>(LivesRemoteConfigData.KEY));
        Assert.NotNull(RemoteConfigController.TryGetConfig<CurrencyRemoteConfigData>(CurrencyRemoteConfigData.KEY));
        Assert.NotNull(RemoteConfigController.TryGetConfig<AdsRemoteConfigData>(AdsRemoteConfigData.KEY));
        // The null checks alone would miss a refused value, because the record still comes back
        // with a default in its place; the error line gives it away.
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_handler_that_never_loads_shows_failed_to_load_data_after_twenty_seconds_and_retry_tries_again()
    {
        // Filled when the startup runs the lambda that adds the handler, so it may be read only
        // after that.
        NeverLoadingHandler? handler = null;
        using var startup = new StartupScene(s => s.addRemoteConfigHandler = host => handler = host.AddComponent<NeverLoadingHandler>());
        startup.Start();
        // Stops half a second short of the limit; the next second crosses it. With 20 seconds that
        // is 19.5, then 20.5.
        startup.Host.Advance(RemoteConfigHandler.TIMEOUT - 0.5f);
        Assert.Equal(GameLoading.MESSAGE_LOADING_DATA, startup.Message);
        Assert.False(startup.RetryShown);
        startup.Host.Advance(1f);
        Assert.Equal(GameLoading.MESSAGE_FAILED_TO_LOAD_DATA, startup.Message);
        Assert.True(startup.RetryShown);
        Assert.Equal((1, 1), (handler!.Inits, handler.Timeouts));
        Assert.False(Modules.Save.SaveController.IsSaveLoaded);

        // Must be set before the click, because Init copies it into loaded and nothing else
        // changes loaded.
        handler.loadOnNextInit = true;
        startup.ClickRetry();
        Assert.True(startup.RunToMenu());
        Assert.Equal(2, handler.Inits);
        // The 3 comes from OnConfigLoaded and differs from the default of 5, so it proves the
        // retried configuration arrived.
        Assert.Equal(3, RemoteConfigController.TryGetConfig<LivesRemoteConfigData>("lives")!.maxCount);
    }

    public void Dispose()
    {
        // Clears the static sections so that later tests in the process do not read them, then
        // ends the capture before console output is turned on again.
        RemoteConfigController.ResetForColdStart();
        log.Dispose();
        Log.ConsoleEnabled = true;
    }

    /// <summary>A configuration source that does not answer, until told to.</summary>
    private sealed class NeverLoadingHandler : RemoteConfigHandler
    {
        public bool loadOnNextInit;
        private bool loaded;

        public int Inits { get; private set; }

        public int Timeouts { get; private set; }

        public override void Init()
        {
            Inits++;
            // A change of the flag takes effect at the next Init, which is what makes the retry,
            // and not the mere passing of time, load the data.
            loaded = loadOnNextInit;
        }

        public override bool IsLoaded() => loaded;

        public override void OnConfigLoaded() => RemoteConfigController.Init("{\"lives\":{\"maxCount\":3}}");

        public override void OnTimeout() => Timeouts++;
    }
}
