/*
 * Pins what GameConfig accepts and how it refuses the rest. One test loads the repository's real
 * game.json through Load; the others point Load at a folder without the file, or hand JSON text
 * straight to Parse, and expect a GameConfigException. Messages are matched by substring, so the
 * paths and key names in them are part of what callers can rely on.
 */
namespace Pomu.Game.Tests;

public class ConfigTests
{
    [Fact]
    public void The_shipped_configuration_holds_the_password_the_salt_and_every_game_service_identifier()
    {
        var config = GameConfig.Load(Repo.Resources);
        Assert.Equal("Hv4gTn8J", config.EncryptionPassword);
        Assert.Equal("Pq7cYm2R", config.EncryptionSalt);
        Assert.NotEqual("", config.LeaderboardId);
        // Sorting both sides makes the order in the file irrelevant, while a missing key and an
        // extra one both fail.
        Assert.Equal(GameConfig.AchievementKeys.Order(), config.Achievements.Keys.Order());
        Assert.All(config.Achievements.Values, id => Assert.NotEqual("", id));
        Assert.NotEqual("", config.ShareLinkJapanese);
        Assert.NotEqual("", config.ShareLinkOther);
    }

    [Fact]
    public void A_missing_file_stops_with_a_message_naming_it()
    {
        using var res = new FixtureResources(new(), withConfig: false);
        var ex = Assert.Throws<GameConfigException>(() => GameConfig.Load(res.Root));
        Assert.Contains(Path.Combine(res.Root, "Config", "game.json"), ex.Message);
        Assert.Contains("missing", ex.Message);
        Assert.DoesNotContain('\n', ex.Message);
    }

    /// <summary>
    /// The cases show the order of the checks: an empty object is reported for "encryption"
    /// although "gameService" is absent too, and "gameService" is named only once password and salt
    /// are both present.
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("[]", "JSON object")]
    [InlineData("{}", "\"encryption\"")]
    [InlineData("""{"encryption":{"password":"Hv4gTn8J","salt":"Pq7cYm2R"}}""", "\"gameService\"")]
    [InlineData("""{"encryption":{"password":"Hv4gTn8J"}}""", "\"encryption.salt\"")]
    [InlineData("""{"encryption":{"password":"","salt":"Pq7cYm2R"}}""", "\"encryption.password\" must not be empty")]
    [InlineData("""{"encryption":{"password":"Hv4gTn8J","salt":12345678}}""", "\"encryption.salt\" must be a JSON string")]
    [InlineData("""{"encryption":{"password":"Hv4g\uD800Tn8J","salt":"Pq7cYm2R"}}""", "\"encryption.password\" holds a lone surrogate")]
    [InlineData("""{"encryption":{"password":"Hv4gTn8J","salt":"\uDFFF"}}""", "\"encryption.salt\" holds a lone surrogate")]
    public void An_invalid_file_stops_with_a_message_naming_it_and_the_fault(string json, string fault)
    {
        var ex = Assert.Throws<GameConfigException>(() => GameConfig.Parse(json, "/res", "/res/Config/game.json"));
        Assert.Contains("/res/Config/game.json", ex.Message);
        Assert.Contains(fault, ex.Message);
    }

    [Fact]
    public void A_missing_achievement_identifier_is_reported_by_its_key()
    {
        // Renaming one key in the real file keeps the JSON valid and the other identifiers in
        // place, so the message has to name this one by its full dotted path.
        var json = File.ReadAllText(Path.Combine(Repo.Resources, "Config", "game.json")).Replace("\"achive_syogo_all\"", "\"renamed\"");
        var ex = Assert.Throws<GameConfigException>(() => GameConfig.Parse(json, "/res", "/res/Config/game.json"));
        Assert.Contains("gameService.achievements.achive_syogo_all", ex.Message);
    }
}
