namespace Game.State;

/// <summary>
/// Every key the game keeps in the settings store. Integers unless marked; an absent integer reads 0
/// and an absent string reads "". Booleans are 0 and 1.
/// </summary>
public static class Keys
{
    /// <summary>Build index (= level number) of the highest level cleared; 0 = none. Never decreases.</summary>
    public const string LevelsCleared = "levelscleared";

    /// <summary>Level index chosen in the hangar (level n is index n - 1).</summary>
    public const string MissionSelected = "MissionSelected";

    /// <summary>Build index of the level cleared most recently.</summary>
    public const string CurrentLevel = "CurrentLevel";

    /// <summary>1: the player left the last level through Continue.</summary>
    public const string Next = "Next";

    public const string Cash = "Cash";

    public const string LevelScore = "LevelScore";

    /// <summary>Aircraft category for the hangar's next visit (other than 0: big aircraft).</summary>
    public const string SmallPlane = "SmallPlane";

    /// <summary>Index of the chosen aircraft model, also the level's aircraft variant.</summary>
    public const string Plane = "Plane";

    public const string LevelClear = "LevelClear";
    public const string GameOver = "GameOver";
    public const string Pause = "Pause";
    public const string RewardVideo = "RewardVideo";
    public const string Load = "Load";
    public const string MenuAds = "MenuAds";

    public const string AdsGameOver = "adss_gameover";
    public const string AdsClear = "adss_clear";
    public const string AdsPause = "adss_pause";
    public const string ShowInterstitial = "ShowInterstitial";

    /// <summary>String: interface language, "zh" or "en".</summary>
    public const string Lang = "lang";

    /// <summary>Sound on (1) or off (0).</summary>
    public const string Vol = "vol";

    /// <summary>Screenshot counter.</summary>
    public const string Number = "number";

    public const string GunSelected = "GunSelected";

    /// <summary>Ownership key prefix of the three jets: "PrivateJet" followed by 2, 3 or 4.</summary>
    public const string PrivateJetPrefix = "PrivateJet";

    /// <summary>
    /// The Options panel's keys all begin with this (README, "Where the game keeps things"):
    /// options.keys.LINE and options.pad.NAME (strings), the others whole numbers.
    /// </summary>
    public const string OptionsPrefix = "options.";

    public static string PrivateJet(int number) => PrivateJetPrefix + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Prefix of the best flight time of level n, in milliseconds ("best.time.2"); absent or 0: never cleared with a time.</summary>
    public const string BestTimePrefix = "best.time.";

    /// <summary>Prefix of the best medal of level n ("best.medal.2"): 0 none, 1 bronze, 2 silver, 3 gold.</summary>
    public const string BestMedalPrefix = "best.medal.";

    public static string BestTime(int level) => BestTimePrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string BestMedal(int level) => BestMedalPrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>Language codes as stored under "lang".</summary>
public static class Languages
{
    public const string Chinese = "zh";
    public const string English = "en";

    /// <summary>The distribution channel of the international build.</summary>
    public const string InternationalChannel = "overseas";

    /// <summary>The language a player starts in before choosing one: English on the international channel, Chinese on the others.</summary>
    public static string FirstFor(string channel) => channel == InternationalChannel ? English : Chinese;
}
