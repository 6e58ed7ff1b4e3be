namespace Pomu.Game;

/// <summary>
/// The first calls of what a game's end does with the stored values (the title-count record's text, its encryption
/// with the game's key, the high score read back), made while the window opens, on values of their own: otherwise
/// they run for the first time in the frame in which the result's frame lands and the title is awarded. The key's
/// derivation (a thousand rounds, 0.8–1.3 ms) is kept for the run's first stored value, which would otherwise wait
/// for it in the logo's first frame. Nothing is stored.
/// </summary>
public static class StoredValuesWarmUp
{
    public static void Run(GameConfig config)
    {
        string password = config.EncryptionPassword, salt = config.EncryptionSalt;
        var text = TextFileCommon.SyogoListText([new SyogoCountData { rank = 1, no = 1, count = 1 }, new SyogoCountData { rank = 2, no = 1 }]);
        var stored = MyCrypt.EncryptText(text, password, salt);
        _ = MyCrypt.DecryptText(stored, password, salt);
        _ = Ranks.TryParseHighScore(Ranks.RankOf(0).ToString(System.Globalization.CultureInfo.InvariantCulture), out _);
    }
}
