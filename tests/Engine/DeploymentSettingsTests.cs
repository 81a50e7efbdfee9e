/*
 * Tests the deployment settings: string values by key, built in from DeploymentDefaults.Values and
 * overridden by a JSON file. LoadFile returns its problems as lines of text, an empty result
 * meaning success; a bad entry costs only itself, while a malformed file changes nothing. The
 * settings are static, so a test of built-in values relies on no override being left from another
 * test. Links are stored as they come, and Application.OpenURL decides whether one opens.
 */
using Velmo.Game.State;
using Velmo.Platform;
using Velmo.Platform.Settings;
using Velmo.Tests.Support;

namespace Velmo.Tests.Engine;

public sealed class DeploymentSettingsTests : GameTest
{
    /// <summary>
    /// The links expected to have the path /store/apps/details; the developer link has another path
    /// and is checked apart.
    /// </summary>
    private static readonly string[] DetailsLinks =
        new[] { DeploymentDefaults.RateLink, DeploymentDefaults.RatePromptLink }.Concat(DeploymentDefaults.CrossPromotionLinks).ToArray();

    private string WriteSettings(string json)
    {
        var path = Path.Combine(DataDir, "settings.json");
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void The_built_in_store_links_are_https_pages_of_the_store_with_their_fixed_paths()
    {
        foreach (var key in DetailsLinks)
        {
            var uri = new Uri(DeploymentSettings.Get(key));
            Assert.Equal("https", uri.Scheme);
            Assert.Equal("/store/apps/details", uri.AbsolutePath);
            // The query must be the id alone: a second parameter, an upper-case letter or a hyphen
            // fails the pattern.
            Assert.Matches(@"^\?id=[a-z0-9_.]+$", uri.Query);
        }
        var developer = new Uri(DeploymentSettings.Get(DeploymentDefaults.DeveloperLink));
        Assert.Equal("https", developer.Scheme);
        Assert.Equal("/store/apps/developer", developer.AbsolutePath);
        Assert.StartsWith("?id=", developer.Query);
        // Each cross-promotion link names another game: five pages, none of them this game's.
        var pages = DeploymentDefaults.CrossPromotionLinks.Select(DeploymentSettings.Get).Append(DeploymentSettings.Get(DeploymentDefaults.RateLink));
        // Five cross-promotion links and the rate link make six; a repeated link, or one to this
        // game, would lower the count.
        Assert.Equal(6, pages.Distinct().Count());
    }

    [Fact]
    public void Every_ad_id_and_plug_in_setting_has_a_value()
    {
        var keys = new[]
        {
            DeploymentDefaults.AdAppId, DeploymentDefaults.AdBannerId, DeploymentDefaults.AdInterstitialId,
            DeploymentDefaults.AdRewardedVideoId, DeploymentDefaults.AdVideoNetworkId,
            DeploymentDefaults.FirstPluginClass, DeploymentDefaults.FirstPluginInitId, DeploymentDefaults.SecondPluginClass,
            DeploymentDefaults.SecondPluginStartPlacementId, DeploymentDefaults.SecondPluginMoreAppsPlacementId,
        };
        // The key is passed as the message, so a failure names the empty setting.
        Assert.All(keys, k => Assert.False(string.IsNullOrWhiteSpace(DeploymentSettings.Get(k)), k));
        // The ten keys above, the rate, rate prompt and developer links and the five
        // cross-promotion links make 18; a new setting has to be counted here.
        Assert.Equal(18, DeploymentSettings.All.Count);
    }

    [Fact]
    public void A_settings_file_overrides_only_the_entries_it_names()
    {
        // The comma after the last entry is accepted as well as the comment.
        var path = WriteSettings("""
            {
              // comments are allowed, as in most editors' JSON
              "links.rate": "https://store.example/store/apps/details?id=org.example.game",
              "ads.bannerId": "banner-7",
            }
            """);
        Assert.Empty(DeploymentSettings.LoadFile(path));
        Assert.Equal("https://store.example/store/apps/details?id=org.example.game", DeploymentSettings.Get(DeploymentDefaults.RateLink));
        Assert.Equal("banner-7", DeploymentSettings.Get(DeploymentDefaults.AdBannerId));
        // The rate prompt has a setting of its own.
        Assert.Equal(DeploymentDefaults.Values[DeploymentDefaults.RatePromptLink], DeploymentSettings.Get(DeploymentDefaults.RatePromptLink));
        Assert.False(DeploymentSettings.IsOverridden(DeploymentDefaults.RatePromptLink));
    }

    /// <summary>
    /// A cut-off object and an empty file fail in parsing; an array and a bare string parse but are
    /// not objects, hence the two messages.
    /// </summary>
    [Theory]
    [InlineData("{ \"links.rate\": ", "not valid JSON")]
    [InlineData("", "not valid JSON")]
    [InlineData("[\"links.rate\"]", "must hold one JSON object")]
    [InlineData("\"https://x\"", "must hold one JSON object")]
    public void A_malformed_file_is_named_in_one_log_line_and_every_built_in_value_stays(string json, string problem)
    {
        var path = WriteSettings(json);
        var problems = DeploymentSettings.LoadFile(path);
        var line = Assert.Single(problems);
        Assert.Contains(path, line);
        Assert.Contains(problem, line);
        // The returned problem is also in the log, so a caller need not log it again.
        Assert.Contains(Debug.Lines, l => l.Contains(line));
        Assert.All(DeploymentSettings.All, kv => Assert.Equal(DeploymentDefaults.Values[kv.Key], kv.Value));
    }

    /// <summary>
    /// Keys are matched by exact case: Links.Rate is unknown though links.rate exists. An unknown
    /// key and a value of the wrong kind are reported differently.
    /// </summary>
    [Theory]
    [InlineData("\"links.rtae\": \"https://x.example/\"", "unknown entry \"links.rtae\"")]
    [InlineData("\"ads.bannerId\": 42", "entry \"ads.bannerId\" must be a string, not a number")]
    [InlineData("\"ads.bannerId\": null", "entry \"ads.bannerId\" must be a string, not null")]
    [InlineData("\"ads.bannerId\": [\"a\"]", "entry \"ads.bannerId\" must be a string, not an array")]
    [InlineData("\"Links.Rate\": \"https://x.example/\"", "unknown entry \"Links.Rate\"")]
    public void A_bad_entry_is_named_and_keeps_its_built_in_value_while_good_entries_apply(string badEntry, string problem)
    {
        // The bad entry comes first, so the app id shows that loading goes on past it.
        var path = WriteSettings($"{{ {badEntry}, \"ads.appId\": \"app-9\" }}");
        var line = Assert.Single(DeploymentSettings.LoadFile(path));
        Assert.Contains(problem, line);
        Assert.Equal("app-9", DeploymentSettings.Get(DeploymentDefaults.AdAppId));
        Assert.Equal(DeploymentDefaults.Values[DeploymentDefaults.AdBannerId], DeploymentSettings.Get(DeploymentDefaults.AdBannerId));
        Assert.Equal(DeploymentDefaults.Values[DeploymentDefaults.RateLink], DeploymentSettings.Get(DeploymentDefaults.RateLink));
    }

    [Fact]
    public void A_missing_file_is_a_problem_only_when_it_was_asked_for()
    {
        var missing = Path.Combine(DataDir, "nope.json");
        // Unless it is required, a missing file simply means no overrides.
        Assert.Empty(DeploymentSettings.LoadFile(missing));
        Assert.Contains(missing, Assert.Single(DeploymentSettings.LoadFile(missing, required: true)));
    }

    [Fact]
    public void An_unknown_key_fails_at_the_reader_with_its_name()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => DeploymentSettings.Get("links.nothing"));
        Assert.Contains("links.nothing", e.Message);
    }

    [Theory]
    [InlineData("http://store.example/store/apps/details?id=a", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("https://store.example/store/apps/details?id=a", true)]
    public void A_link_from_the_settings_opens_only_when_it_is_https(string link, bool opens)
    {
        var path = WriteSettings($"{{ \"links.developer\": \"{link}\" }}");
        // The loader reports nothing even for javascript: or file: links; the https check comes
        // when the link is opened.
        Assert.Empty(DeploymentSettings.LoadFile(path));
        Application.OpenURL(DeploymentSettings.Get(DeploymentDefaults.DeveloperLink));
        // The headless host only logs the links it would open.
        Assert.Equal(opens, Debug.Contains("Open URL: " + link));
        Assert.Equal(!opens, Debug.Contains("Refused to open"));
    }
}
