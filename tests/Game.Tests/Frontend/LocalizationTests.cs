/*
 * Checks the path a text takes from the language table to the screen. LangTable turns
 * key=Chinese=English records into two dictionaries, LocalizationManager picks an entry by the
 * current language, and the LocalizationText and LocalizationImage components put it on their Text
 * or Image when a frame runs. The first tests call the parser and file reader alone; the later
 * ones build a GameHarness, empty or with a loaded scene. A test that needs a given language
 * stores it under Keys.Lang while the harness is made. UseTable comes after the harness and before
 * Start, and labels are read only after a frame has run.
 */
using Engine.Input;
using Engine.SceneGraph;
using Engine.UI;
using Game.Frontend;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.Frontend;

public class LocalizationTests
{
    [Fact]
    public void ARecordAddsItsTextsToBothLanguagesAndIgnoresFieldsAfterTheThird()
    {
        // In this literal \n and \r\n end records, while \\n reaches the parser as a backslash and
        // an n inside a field. The record for "back" has five fields, of which the last two are
        // dropped. The newline at the very end must not count as an empty fifth record.
        var table = LangTable.Parse("play=开始=Play\nback=返回=Back=extra=more\r\nwin=胜=Win\ntwo=一\\n二=One\\nTwo\n", "lang", out var error);
        Assert.Null(error);
        Assert.Equal("开始", table!.Chinese["play"]);
        Assert.Equal("Play", table.English["play"]);
        Assert.Equal("返回", table.Chinese["back"]);
        Assert.Equal("Back", table.English["back"]);
        Assert.Equal("Win", table.English["win"]);
        // A written \n is a line break.
        Assert.Equal("一\n二", table.Chinese["two"]);
        Assert.Equal("One\nTwo", table.English["two"]);
    }

    [Theory]
    [InlineData("a=1=A\nb=2\nc=3=C", "My/lang:2: a record needs key=Chinese=English, this one has 2 fields")]
    [InlineData("a=1=A\n\nc=3=C", "My/lang:2: a record needs key=Chinese=English, this one has 1 field")]
    [InlineData("a=1=A\nb=2=B\na=3=C", "My/lang:3: the key 'a' is already in the table")]
    public void AMalformedTableIsRefusedWholeNamingTheLine(string text, string message)
    {
        // The first record is valid in each row, yet the result is null: one bad line costs the
        // whole table.
        Assert.Null(LangTable.Parse(text, "My/lang", out var error));
        Assert.Equal(message, error);
    }

    [Theory]
    [InlineData("bad UTF-8", "lang:2: the line is not UTF-8 text")]
    [InlineData("a NUL", "lang:3: the line holds a control character (U+0000, NUL), not text")]
    [InlineData("a bell", "lang:1: the line holds a control character (U+0007), not text")]
    [InlineData("a replacement mark", "lang:2: the line holds U+FFFD")]
    [InlineData("9 MB", "lang: the table is larger than 8 MB")]
    public void A_table_file_that_is_not_clean_text_or_too_large_is_refused_naming_the_file_and_line(string fault, string message)
    {
        using var dir = new TempFolder("lang");
        var path = Path.Combine(dir, "lang");
        var good = System.Text.Encoding.UTF8.GetBytes("title=海岛飞行=Island Flight\n");
        // The replacement mark is encoded as valid UTF-8, so it gets past the decoding check and
        // needs a rule of its own. "9 MB" takes the default arm and is grown after the file is
        // written.
        byte[] bytes = fault switch
        {
            // "Play" with a lone continuation byte and a truncated three-byte character.
            "bad UTF-8" => [.. good, .. "play="u8, 0xE5, 0xBC, (byte)'=', 0x80, .. "Play\n"u8],
            "a NUL" => [.. good, .. "back=返回=Back\n"u8, .. "play=开始=Pl\0ay\n"u8],
            "a bell" => [.. "title=海岛\u0007=Island Flight\n"u8],
            "a replacement mark" => [.. good, .. "play=开始=Pl\uFFFDay\n"u8],
            _ => good,
        };
        File.WriteAllBytes(path, bytes);
        if (fault == "9 MB")
        {
            // The stream closes at the end of this block, before Read opens the same path. The
            // expected message gives a size and no line, so the size limit has to win over
            // whatever the added bytes contain.
            using var fs = new FileStream(path, FileMode.Open);
            fs.SetLength(9L * 1024 * 1024);
        }
        Assert.Null(LangTable.Read(path, "lang", out var error));
        Assert.StartsWith(message, error);
        // The shipped table reads.
        Assert.NotNull(LangTable.Read(Engine.Assets.ContentLocator.PathOf(LocalizationManager.TablePath), "lang", out var none));
        Assert.Null(none);
    }

    [Fact]
    public void ARefusedTableLeavesTheGameRunningWithLabelsShowingTheirKeys()
    {
        using var game = GameHarness.Empty();
        var manager = LocalizationManager.UseTable("title=海岛飞行=Island Flight\nbroken", "content/My/lang");
        Assert.False(manager.TableLoaded);
        Assert.Contains(game.Rt.Log.Lines, l => l.Contains("content/My/lang:2:"));
        var label = Label(game, "title");
        game.Start();
        game.Frame();
        Assert.Equal("title", label.text);
        // Texts the code writes fall back on their English.
        Assert.Equal("The aircraft crashed.", manager.GetValue("over_crashed", "The aircraft crashed."));
    }

    [Fact]
    public void AKeyMissingFromTheTableLeavesTheLabelEmpty()
    {
        using var game = GameHarness.Empty(settings: s => s.SetString(Keys.Lang, "en"));
        var manager = LocalizationManager.UseTable("title=海岛飞行=Island Flight", "lang");
        // Without a fallback argument an unknown key gives null; with one, the fallback comes
        // back. A key that is in the table ignores the fallback, as "?" shows.
        Assert.Null(manager.GetValue(" "));
        Assert.Equal("Island Flight", manager.GetValue("title", "?"));
        Assert.Equal("DOWN", manager.GetValue("no_such_key", "DOWN"));
        var label = Label(game, "no_such_key");
        // A starting text proves that the empty string was written by the label's update and is
        // not just the Text's initial state.
        label.text = "before";
        game.Start();
        game.Frames(3);
        Assert.Equal("", label.text);
        // Three frames have run, so a single matching line means the missing key is logged once
        // and not on each frame.
        Assert.Single(game.Rt.Log.Lines, l => l.Contains("lang: the table has no record 'no_such_key'; its labels stay empty"));
    }

    [Theory]
    [InlineData("overseas", null, "en", "Island Flight")]
    [InlineData("cn", null, "zh", "海岛飞行")]
    [InlineData("overseas", "zh", "zh", "海岛飞行")]   // a stored language: the channel is not asked
    [InlineData("cn", "fr", "fr", "Island Flight")]   // any code but "zh" reads English
    public void TheFirstUseTakesTheStoredLanguageOrTheChannels(string channel, string? stored, string lang, string title)
    {
        using var game = GameHarness.Empty(settings: s =>
        {
            if (stored != null) s.SetString(Keys.Lang, stored);
        });
        // Set before Start, because the channel is consulted when the language is first needed.
        game.Ads.ChannelName = channel;
        var label = Label(game, "title");
        game.Start();
        game.Frame();
        // The language taken from the channel is also written to the settings: "overseas" with
        // nothing stored leaves "en" there. A stored "fr" stays "fr" although the label reads
        // English.
        Assert.Equal(lang, game.Settings.GetString(Keys.Lang));
        Assert.Equal(title, label.text);
        Assert.Equal(stored == null, game.Ads.Calls.Contains("Channel"));
    }

    /// <summary>
    /// With null nothing is stored, so the language comes from the harness's default channel;
    /// expecting "zh" after one click relies on that channel not giving Chinese.
    /// </summary>
    [Theory]
    [InlineData("zh", "en")]
    [InlineData("en", "zh")]
    [InlineData("fr", "zh")]
    [InlineData(null, "zh")]
    public void TheLanguageButtonTurnsChineseToEnglishAndAnythingElseToChinese(string? stored, string expected)
    {
        using var game = GameHarness.Load("Menu", s =>
        {
            if (stored != null) s.SetString(Keys.Lang, stored);
        });
        game.Frame();
        game.Get<Button>("MenuUI/LanguageButton").Click();
        // The click changes the stored code and the manager's language at once, with no frame in
        // between; only the captions wait for one.
        Assert.Equal(expected, game.Settings.GetString(Keys.Lang));
        Assert.Equal(expected, LocalizationManager.GetInstance.language);
        // Labels follow on the next frame.
        game.Frame();
        Assert.Equal(expected == "zh" ? "开始" : "Play", game.Get<Text>("MenuUI/MainMenu/Play/Caption").text);
    }

    [Fact]
    public void EveryLabelOfTheHangarHasItsTextInBothLanguages()
    {
        using var game = GameHarness.Load("Menu", s => s.SetString(Keys.Lang, "zh"));
        game.Frame();
        var manager = LocalizationManager.GetInstance;
        Assert.True(manager.TableLoaded);
        var labels = new List<LocalizationText>();
        game.Scene.FindComponents(labels);
        // Walking all objects adds any label that FindComponents did not return, and the Contains
        // test keeps each label in the list once.
        foreach (var obj in game.Scene.AllObjects)
        {
            var text = obj.GetComponent<LocalizationText>();
            if (text != null && !labels.Contains(text)) labels.Add(text);
        }
        // Without this, an empty list would let the loop below pass with nothing checked.
        Assert.NotEmpty(labels);
        foreach (var label in labels)
        {
            Assert.True(manager.dic1.ContainsKey(label.key), $"'{label.key}' ({label.SceneObject.Name}) has no Chinese text");
            Assert.True(manager.dic2.ContainsKey(label.key), $"'{label.key}' ({label.SceneObject.Name}) has no English text");
        }
    }

    [Theory]
    [InlineData("zh", "速度", " 公里/时", " 米", " 公里", "放下", "摇杆：", "金币：0", "已暂停", "暂停：Esc / P", "时间到！", "放弃", "游戏结束", "时间到了。")]
    [InlineData("en", "SPEED", " km/h", " m", " km", "DOWN", "Stick:", "Cash: 0", "Paused", "Pause: Esc / P", "Time is up!", "Give up", "Game over", "The time ran out.")]
    public void A_timed_level_speaks_the_players_language_from_the_cockpit_to_the_game_over(
        string lang, string speed, string speedUnit, string metres, string kilometres, string gear, string keys,
        string cash, string paused, string pauseKey, string timeUp, string giveUp, string gameOver, string reason)
    {
        using var game = GameHarness.Load("Level4", s => s.SetString(Keys.Lang, lang));
        game.Run(3f);
        string Shown(string path) => game.Get<Text>(path).text;
        Assert.Equal(speed, Shown("CockpitHUD/Speedometer/Label"));
        Assert.EndsWith(speedUnit, Shown("CockpitHUD/Speedometer/Value"));
        Assert.Matches("^[0-9]+" + metres + "$", Shown("CockpitHUD/Height/Value"));
        Assert.Equal(gear, Shown("CockpitHUD/GearButton/State"));
        Assert.StartsWith(keys, Shown("CockpitHUD/KeysHint"));
        // The level-clear panel's balance, written while the panel waits hidden.
        Assert.Equal(cash, Shown("LevelUI/LevelClearPanel/CashTotal"));
        // The way dial's distance to the first ring.
        Assert.Matches("^[0-9.]+(" + metres + "|" + kilometres + ")$", game.Scene.FindComponent<Game.Missions.ArrowDial>()!.distance!.text);

        game.Input.QuickTap(Key.Escape);
        game.Frames(2);
        Assert.Equal(paused, Shown("LevelUI/PausePanel/Title"));
        Assert.Contains(pauseKey, Shown("LevelUI/PausePanel/Keys"));
        Assert.Equal(2, Shown("LevelUI/PausePanel/Keys").Split('\n').Length);
        // The second Escape closes the pause panel so that the countdown can run again.
        game.Input.QuickTap(Key.Escape);
        game.Frames(2);

        // The countdown runs out, and the player gives up.
        var control = game.Scene.FindComponent<Game.Level.GameplayControl>()!;
        Assert.True(control.timedLevel);
        // Leaves 0.05 s on the countdown, which the 0.2 s run then passes.
        control.timer = 0.05f;
        game.Run(0.2f);
        Assert.Equal(timeUp, Shown("LevelUI/RewardVideoTime/Title"));
        Assert.Equal(giveUp, Shown("LevelUI/RewardVideoTime/GiveUp/Caption"));
        game.Get<Button>("LevelUI/RewardVideoTime/GiveUp").Click();
        game.Run(1.2f);
        Assert.Equal(gameOver, Shown("LevelUI/GameOverPanel/Title"));
        Assert.Equal(reason, Shown("LevelUI/GameOverPanel/Reason"));
    }

    // Labels of a level that keep Latin letters in Chinese: the key names of the keyboard.
    private static readonly string[] LatinInBothLanguages = ["LevelUI/PausePanel/Keys", "CockpitHUD/KeysHint", "LevelUI/OptionsPanel/Card/Language/English/Caption"];

    /// <summary>The Options panel's captions of keys and gamepad buttons: Shift, Esc, RT are printed on them in Latin letters.</summary>
    private static bool KeyName(string path) =>
        path.StartsWith("LevelUI/OptionsPanel/Card/Controls/", StringComparison.Ordinal)
        && (path.EndsWith("/Key/Caption", StringComparison.Ordinal) || path.EndsWith("/Pad/Caption", StringComparison.Ordinal));

    [Theory]
    [InlineData("Level4")]
    [InlineData("Level7")]
    public void A_level_in_Chinese_shows_its_panels_and_cockpit_in_Chinese(string level)
    {
        using var game = GameHarness.Load(level, s => s.SetString(Keys.Lang, "zh"));
        game.Run(4f);
        var control = game.Scene.FindComponent<Game.Level.GameplayControl>();
        // False for a missing control as well as for a level without a countdown; both go straight
        // to the panels.
        if (control is { timedLevel: true })
        {
            // The countdown runs out: the time-out dialog.
            game.Clock.MaximumDeltaTime = 300f;
            // One frame outlasts the whole countdown: with 60 s left it is 61 s long. The raised
            // cap lets it through uncut, and the cap drops to 0.1 before normal frames resume.
            game.Frame(control.timer + 1f);
            game.Clock.MaximumDeltaTime = 0.1f;
            game.Frames(2);
            Assert.True(game.Object("LevelUI/RewardVideoTime").ActiveInHierarchy);
        }
        // Every other panel and label shown once, as the player meets them.
        foreach (var obj in game.Scene.AllObjects)
        {
            var root = obj.Node.Root.SceneObject.Name;
            // Hidden texts are skipped by the scan below, so they are switched on here.
            // RewardVideoTime is left as the countdown set it.
            if ((root == "LevelUI" || root == "CockpitHUD" || root == "ZoneWarning") && obj.Name != "RewardVideoTime") obj.SetActive(true);
        }
        game.Frames(3);
        // Two Latin letters in a row count as English, so a lone "P" passes but "Esc" does not,
        // hence the exempt paths.
        var latin = new System.Text.RegularExpressions.Regex("[A-Za-z]{2,}");
        var found = new List<string>();
        foreach (var obj in game.Scene.AllObjects)
        {
            var text = obj.GetComponent<Text>();
            if (text == null || !obj.ActiveInHierarchy) continue;
            var path = obj.Node.Root.SceneObject.Name + "/" + PathBelowRoot(obj);
            if (!new[] { "LevelUI/", "CockpitHUD/", "ZoneWarning/" }.Any(p => path.StartsWith(p, StringComparison.Ordinal))) continue;
            if (LatinInBothLanguages.Contains(path) || KeyName(path)) continue;
            if (latin.IsMatch(text.text)) found.Add($"{path}: \"{text.text}\"");
        }
        // Offenders are gathered first so that one failure lists them all.
        Assert.True(found.Count == 0, "English in a Chinese level:\n" + string.Join("\n", found));
    }

    /// <summary>
    /// Climbs from the object and puts each name in front, stopping at the node without a parent.
    /// The root's name is left out, so the caller adds it; a root itself gives an empty string.
    /// </summary>
    private static string PathBelowRoot(SceneObject obj)
    {
        var names = new List<string>();
        for (var n = obj.Node; n.Parent != null; n = n.Parent) names.Insert(0, n.Name);
        return string.Join("/", names);
    }

    [Fact]
    public void APictureFollowsTheLanguageAndAnOtherCodeKeepsIt()
    {
        using var game = GameHarness.Empty(settings: s => s.SetString(Keys.Lang, "fr"));
        var obj = new SceneObject("Flag");
        var image = obj.AddComponent<Image>();
        image.sprite = "start";
        var swap = obj.AddComponent<LocalizationImage>();
        swap.zh = "flag_zh";
        swap.en = "flag_en";
        game.Add(obj);
        game.Start();
        game.Frame();
        // Unlike a text label, which reads English for "fr", a picture keeps its sprite for a code
        // that is neither "zh" nor "en".
        Assert.Equal("start", image.sprite);
        LocalizationManager.GetInstance.setLang("zh");
        game.Frame();
        Assert.Equal("flag_zh", image.sprite);
        LocalizationManager.GetInstance.setLang("en");
        game.Frame();
        Assert.Equal("flag_en", image.sprite);
    }

    /// <summary>
    /// Returns the Text, which gets its translation only once the caller has started the game and
    /// run a frame.
    /// </summary>
    private static Text Label(GameHarness game, string key)
    {
        var obj = new SceneObject("Label");
        var text = obj.AddComponent<Text>();
        obj.AddComponent<LocalizationText>().key = key;
        game.Add(obj);
        return text;
    }
}
