/*
 * Checks the mission texts a player reads against the language and the level, scene name or build
 * index that pick them, and checks that the authored text stays when nothing matches. The first
 * test works on the popup of the loaded workshop scene. The next two and the last build an empty
 * harness and one label carrying the component under test, set it up before Start, then step
 * frames and read the label. One test needs no label: it walks the text keys and looks each up in
 * both languages.
 */
using System.Reflection;
using Engine.Input;
using Engine.SceneGraph;
using Engine.UI;
using Game.Frontend;
using Game.Missions;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.Missions;

public class ObjectiveTextTests
{
    private const string Timed75 = "Go through all the checkpoints to reach your destination in 75 seconds";

    [Fact]
    public void TheObjectivePopupFollowsTheChosenLevelAndTheLanguageEveryFrame()
    {
        using var lab = new MissionLab(s => s.SetString(Keys.Lang, "en"));
        var game = lab.Game;
        var text = game.Get<Text>("LevelUI/PlayHUD/Objective/Text");
        // Read before the test runs a frame, so it holds the text from the scene for the cases
        // that expect nothing to be written.
        var authored = text.text;
        // The popup is up from 1 s to 6 s.
        game.Settings.SetString(Keys.Lang, "");
        // Lands just inside the popup's window. The cases below take one frame each and must
        // finish before it closes.
        game.Run(1.2f);

        // Changes the settings, steps a single frame and compares, so a text that lagged behind
        // its setting would fail. The order of the calls matters: a selection without a text
        // leaves what the previous call put there. Selection 30 therefore expects the authored
        // text after -1, but the 75-second text after 27.
        void Shows(string lang, int selected, string expected)
        {
            game.Settings.SetString(Keys.Lang, lang);
            game.Settings.SetInt(Keys.MissionSelected, selected);
            game.Frame();
            Assert.Equal(expected, text.text);
        }

        Shows("", 0, authored);
        Shows("EN", 0, authored);
        Shows("en", -1, authored);
        Shows("en", 30, authored);
        // The same selection 0 kept the authored text under "" and "EN", so the language code has
        // to match in case as well.
        Shows("en", 0, "Tutorial Level: Learn to take off and land the plane ");
        Shows("en", 23, Timed75);
        Shows("en", 25, Timed75);
        Shows("en", 27, Timed75);
        Shows("en", 30, Timed75);
        Shows("zh", 1, "沿着红点飞行，小心降落在另一个机场 ");
        Shows("en", 13, "It’s a sunny morning nice charter flight to the 2nd airport awaits you.");
        Shows("en", 17, "It’s raining heavily but your charter flight must fly anyway. Follow the checkpoints to the other airport..");
        // No text exists for the language "xx", so the English text of the previous case must
        // stay, although selection 4 does have a Chinese one.
        Shows("xx", 4, "It’s raining heavily but your charter flight must fly anyway. Follow the checkpoints to the other airport..");
        Shows("zh", 18, "森林里发生了火灾，请按照检查站的指示，寻找将水洒在火上的最佳路线。");
        // Differs from the text of selection 18 by the missing final full stop alone, so the exact
        // comparison proves that the label was written again.
        Shows("zh", 4, "森林里发生了火灾，请按照检查站的指示，寻找将水洒在火上的最佳路线");
    }

    /// <summary>
    /// The build index is 1 in all these cases, so the scene name does the choosing. Its case
    /// counts: "Level1" gets the training text, while "level1" gets the same 90-second text as
    /// "Level17".
    /// </summary>
    [Theory]
    [InlineData("Level1", "en", "Training - Take off and landing")]
    [InlineData("Level17", "en", "Go through all the checkpoints to reach your destination in 90 seconds")]
    [InlineData("level1", "en", "Go through all the checkpoints to reach your destination in 90 seconds")]
    [InlineData("Level20", "zh", "通过所有检查点，在90秒内到达目的地")]
    [InlineData("Level18", "zh", "通过所有检查点，在90秒内营救溺水者")]
    [InlineData("Level1", "", "as authored")]
    [InlineData("Level1", "EN", "as authored")]
    public void TheSceneNameTextIsWrittenOnceAtTheStart(string scene, string lang, string expected)
    {
        using var game = GameHarness.Empty(scene, 1, s => s.SetString(Keys.Lang, lang));
        var label = new SceneObject("Objective");
        var text = label.AddComponent<Text>();
        text.text = "as authored";
        label.AddComponent<MissionScript>().objectiveText = text;
        game.Add(label);
        game.Start();
        game.Frame();
        Assert.Equal(expected, text.text);

        // Switches to a language that has a text for the scene, so a component that kept following
        // the setting would change the label here, unlike the popup above.
        game.Settings.SetString(Keys.Lang, lang == "zh" ? "en" : "zh");
        game.Frame();
        Assert.Equal(expected, text.text);
    }

    /// <summary>
    /// The scene name is the same in all four cases and the build index picks the text: 5 and 15
    /// have one, 1 and 16 keep the authored text.
    /// </summary>
    [Theory]
    [InlineData(5, "Complete Series of Stunts while avoiding crashing!")]
    [InlineData(15, "Reach the top of the stunts Mountain and be the King of Stunts!.")]
    [InlineData(1, "as authored")]
    [InlineData(16, "as authored")]
    public void TheStuntPopupShowsItsTextAndClosesOnTheFirstKeyAfterThreeSeconds(int buildIndex, string expected)
    {
        using var game = GameHarness.Empty("Stunts", buildIndex);
        var popup = new SceneObject("Popup");
        var text = popup.AddComponent<Text>();
        text.text = "as authored";
        popup.AddComponent<Objective>().objective = popup;
        game.Add(popup);
        game.Start();
        game.Frame();
        Assert.Equal(expected, text.text);

        // The first tap comes at about 2.5 s, too early to count, and the popup is still there at
        // 2.8 s. After 0.4 s more the time is about 3.2 s, past the three seconds, and a fresh tap
        // closes it.
        game.Run(2.5f);
        game.Input.Tap(Key.Space);
        game.Run(0.3f);
        Assert.False(popup.IsRemoved);

        game.Run(0.4f);
        game.Input.Tap(Key.Space);
        game.Frames(3);
        Assert.True(popup.IsRemoved);
        // A delayed call still waiting here would outlive the popup it was made for.
        Assert.Equal(0, game.Rt.Calls.PendingCount);
    }

    [Fact]
    public void EveryMissionAndLessonTextHasItsRecordInBothLanguages()
    {
        using var game = GameHarness.Empty();
        var manager = LocalizationManager.GetInstance;
        Assert.True(manager.TableLoaded);
        // Reflection gathers the public string constants, so a constant added to MissionTexts is
        // checked without touching this test, and must then have a record in both languages.
        // OtherScene is left out here because it is appended by hand below.
        var lessons = typeof(MissionTexts).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string) && f.Name != nameof(MissionTexts.OtherScene))
            .Select(f => (string)f.GetValue(null)!);
        var keys = MissionTexts.Selection.Concat(MissionTexts.SceneNames).Concat(MissionTexts.Stunts).Concat(lessons).Append(MissionTexts.OtherScene).ToList();
        Assert.Contains(MissionTexts.Stopping, keys);
        // The content check walks the same keys.
        Assert.Equal(keys.Distinct().Order(), MissionTexts.AllKeys.Order());
        foreach (var key in keys)
        {
            Assert.False(string.IsNullOrEmpty(MissionTexts.For(key, "zh")), $"'{key}' has no Chinese text");
            Assert.False(string.IsNullOrEmpty(MissionTexts.For(key, "en")), $"'{key}' has no English text");
        }
        Assert.DoesNotContain(game.Rt.Log.Lines, l => l.Contains("has no record"));
    }

    [Fact]
    public void AMissingRecordKeepsTheAuthoredTextAndIsLoggedOnceNamingTheTable()
    {
        using var game = GameHarness.Empty(settings: s =>
        {
            s.SetString(Keys.Lang, "en");
            s.SetInt(Keys.MissionSelected, 1);
        });
        // Replaces the table with a single record, made of key, Chinese and English text.
        // Selection 1 then asks for 'objective_1', which it lacks.
        LocalizationManager.UseTable("objective_0=学习=Learn", "content/My/lang");
        var label = new SceneObject("Objective");
        var text = label.AddComponent<Text>();
        text.text = "as authored";
        label.AddComponent<MissionObjectiveText>();
        game.Add(label);
        game.Start();
        game.Frames(5);
        Assert.Equal("as authored", text.text);
        // Five frames have run with the record missing, so a component that logged at each lookup
        // would leave more than one line.
        Assert.Single(game.Rt.Log.Lines, l => l.Contains("content/My/lang") && l.Contains("'objective_1'"));

        // A missing record must not stop the component: a selection that has one is written on the
        // next frame.
        game.Settings.SetInt(Keys.MissionSelected, 0);
        game.Frame();
        Assert.Equal("Learn", text.text);
    }
}
