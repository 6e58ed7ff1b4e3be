using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The game's link to the platform's game service: signs the player in, unlocks the ten achievements and posts the
/// high score to the leaderboard. Reports made while not signed in are dropped, not queued; the identifiers come from
/// the game's configuration.
/// </summary>
public sealed class GameCenterAccess : Component
{
    public static GameCenterAccess? instance;

    public bool isAuthenticated;
    public Dictionary<string, string>? achivementDic;

    private static readonly string achive_first = "achive_first";
    private static readonly string achive_10 = "achive_10";
    private static readonly string achive_100 = "achive_100";
    private static readonly string achive_2man = "achive_2man";
    private static readonly string achive_5man = "achive_5man";
    private static readonly string achive_10man = "achive_10man";
    private static readonly string achive_10times = "achive_10times";
    private static readonly string achive_syogo_max = "achive_syogo_max";
    private static readonly string achive_syogo_all = "achive_syogo_all";
    private static readonly string achive_master = "achive_master";

    private Action<bool>? scoreReported;

    /// <summary>The ten achievement keys, in the order the achievements view lists them.</summary>
    public static IReadOnlyList<string> AchievementKeys { get; } =
        [achive_first, achive_10, achive_100, achive_2man, achive_5man, achive_10man, achive_10times, achive_syogo_max, achive_syogo_all, achive_master];

    protected override void Awake()
    {
        instance = this;
        // A service kept on this machine has no views of its own worth showing: the game draws them.
        if (GameService.Current is ILocalGameRecords records) records.GameDrawsViews = true;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Activates the game service and starts a sign-in; nothing waits for its answer.</summary>
    public void StartGameCenter()
    {
        var service = GameService.Current;
        service.Activate();
        service.Authenticate(ProcessAuthentication);
    }

    /// <summary>The sign-in's answer.</summary>
    public void ProcessAuthentication(bool success)
    {
        Debug.Log(success ? "Authenticated" : "Failed to authenticate");
        isAuthenticated = success;
    }

    /// <summary>The platform identifier of one of the ten achievement keys; any other key is a programming error.</summary>
    public string AchivementString(string key)
    {
        if (achivementDic == null || achivementDic.Count == 0)
        {
            achivementDic = new Dictionary<string, string>(10);
            var ids = GameConfig.Current.Achievements;
            foreach (var k in new[] { achive_first, achive_10, achive_100, achive_2man, achive_5man, achive_10man,
                         achive_syogo_max, achive_syogo_all, achive_10times, achive_master })
                achivementDic[k] = ids[k];
        }
        return achivementDic[key];
    }

    /// <summary>Reports the achievement as complete, when signed in.</summary>
    public void SendAchivement(string key)
    {
        if (!isAuthenticated) return;
        string id = AchivementString(key);
        GameService.Current.ReportProgress(id, 100.0, ok =>
        {
            Debug.Log(id);
            Debug.Log(ok ? "Successfully reported achievement progress" : "Failed to report achievement");
        });
    }

    public void AchivementFirst() => SendAchivement(achive_first);
    public void Achivement10() => SendAchivement(achive_10);
    public void Achivement100() => SendAchivement(achive_100);
    public void Achivement2man() => SendAchivement(achive_2man);
    public void Achivement5man() => SendAchivement(achive_5man);
    public void Achivement10man() => SendAchivement(achive_10man);
    public void AchivementMax() => SendAchivement(achive_syogo_max);
    public void AchivementALL() => SendAchivement(achive_syogo_all);
    public void Achivement10times() => SendAchivement(achive_10times);
    public void AchivementMaster() => SendAchivement(achive_master);

    /// <summary>Posts the score to the leaderboard when signed in; scores below 10 are never sent.</summary>
    public void SendHighScore(int score)
    {
        if (score < 10) return;
        if (!isAuthenticated) return;
        scoreReported ??= ok => Debug.Log(ok ? "Reported score successfully" : "Failed to report score");
        GameService.Current.ReportScore((long)score, GameConfig.Current.LeaderboardId, scoreReported);
    }

    /// <summary>Opens the service's leaderboard view.</summary>
    public void ShowLeaderboard()
    {
        var service = GameService.Current;
        service.ShowLeaderboard(GameConfig.Current.LeaderboardId);
        if (service is ILocalGameRecords records) GameServiceViewController.ShowLeaderboard(records, GameConfig.Current.LeaderboardId);
    }

    /// <summary>Opens the service's achievements view.</summary>
    public void ShowAchievements()
    {
        var service = GameService.Current;
        service.ShowAchievements();
        if (service is ILocalGameRecords records)
            GameServiceViewController.ShowAchievements(records, AchievementKeys, key => GameConfig.Current.Achievements.TryGetValue(key, out var id) ? id : key);
    }

    /// <summary>Forgets the sign-in (the player switched the game service off).</summary>
    public void GameCenterOff() => isAuthenticated = false;
}
