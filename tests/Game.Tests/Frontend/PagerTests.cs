/*
 * Tests the snapping pager that shows levels ten to a page, first in isolation and then in the
 * real hangar menu. The nested Pager class builds a small interface in an empty game, wires up
 * ScrollSnapRect, starts it and offers drags and waiting to the tests. A test turns pages by a
 * drag, a click or NextScreen, lets the glide settle, and compares the content's offset with the
 * stored page positions. RecordingSound counts the page-turn sounds meanwhile. The last two tests
 * load the Menu scene and read its own picker.
 */
using System.Globalization;
using Engine.SceneGraph;
using Engine.UI;
using Game.Frontend;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.Frontend;

/// <summary>The level pager: a scroll view of three 400-unit pages and a next button, starting on the middle page.</summary>
public class PagerTests
{
    /// <summary>
    /// Owns the harness and disposes it, so every test holds its pager in a using. Everything
    /// ScrollSnapRect depends on is assigned before Game.Start.
    /// </summary>
    private sealed class Pager : IDisposable
    {
        public readonly GameHarness Game;
        public readonly ScrollSnapRect Snap;
        public readonly RecordingSound Sound;
        public readonly Button Next;

        /// <summary>
        /// A missionSelected of -1 means no chosen level, which leaves the pager on its
        /// startingPage. With icons at -1 there is no indicator strip at all, whereas 0 would build
        /// an empty one.
        /// </summary>
        public Pager(int pages = 3, int missionSelected = -1, int icons = -1)
        {
            Game = GameHarness.Empty(settings: s => s.SetInt(Keys.MissionSelected, missionSelected));
            var root = new SceneObject("UI");
            root.AddComponent<Canvas>();
            var view = Child(root, "View", new Vec2(400f, 300f));
            view.AddComponent<Image>();
            var content = Child(view, "Content", new Vec2(400f, 300f));
            // The pages are created without positions; laying them out side by side is left to
            // ScrollSnapRect and checked below.
            for (var i = 0; i < pages; i++) Child(content, "Page" + i, new Vec2(400f, 300f));
            var scroll = view.AddComponent<ScrollRect>();
            scroll.content = RectTransform.On(content);
            scroll.vertical = false;
            // Without inertia and with unrestricted movement the scroll view neither coasts nor
            // pulls the content back, so what moves it after a release is the snapping alone.
            scroll.inertia = false;
            scroll.movementType = ScrollMovement.Unrestricted;
            Sound = view.AddComponent<RecordingSound>();
            Snap = view.AddComponent<ScrollSnapRect>();
            Snap.changeSound = Sound;
            Snap.startingPage = 1;
            var next = Child(root, "Next", new Vec2(60f, 60f));
            // At x 300 the button lies clear of the view, which reaches only 200 units from its
            // centre, so it can't catch the drags.
            RectTransform.On(next).anchoredPosition = new Vec2(300f, 0f);
            next.AddComponent<Image>();
            Next = next.AddComponent<Button>();
            Snap.nextButton = next;
            if (icons >= 0)
            {
                var parent = Child(root, "Icons", new Vec2(100f, 20f));
                for (var i = 0; i < icons; i++) Child(parent, "Icon" + i, new Vec2(20f, 20f)).AddComponent<Image>().sprite = "dot";
                Snap.pageSelectionIcons = parent.Node;
                Snap.unselectedPage = "dot";
                Snap.selectedPage = "dot_on";
            }
            Game.Add(root);
            Game.Start();
            Game.Frame();
        }

        /// <summary>
        /// Shares its coordinates with PageX, so equal values mean that the page is exactly in
        /// place.
        /// </summary>
        public float X => Snap._container!.anchoredPosition.X;

        public float PageX(int page) => Snap._pagePositions[page].X;

        /// <summary>Drags across the view by <paramref name="dx"/> screen units over <paramref name="frames"/> frames.</summary>
        public void Drag(float dx, int frames)
        {
            // For dx -160 over 8 frames the first move is -10 and the other seven share -150,
            // about -21.4 each. Use at least two frames: with one, the loop doesn't run and the
            // drag ends after 10 units.
            var at = new Vec2(640f, 360f);
            Game.PointerDown(at);
            Game.Frame();
            // Past the drag threshold first, then the rest in even steps.
            at.X += MathF.Sign(dx) * 10f;
            Game.PointerMove(at);
            Game.Frame();
            var step = (dx - MathF.Sign(dx) * 10f) / (frames - 1);
            for (var i = 1; i < frames; i++)
            {
                at.X += step;
                Game.PointerMove(at);
                Game.Frame();
            }
            Game.PointerUp(at);
            Game.Frame();
        }

        /// <summary>
        /// Two seconds are enough for a glide to finish, which the swipe test confirms by checking
        /// _lerp.
        /// </summary>
        public void Settle() => Game.Run(2f);

        public void Dispose() => Game.Dispose();

        private static SceneObject Child(SceneObject parent, string name, Vec2 size)
        {
            var child = new SceneObject(name);
            child.Node.SetParent(parent.Node, keepWorldPose: false);
            RectTransform.On(child).sizeDelta = size;
            return child;
        }
    }

    /// <summary>
    /// Replaces playback with a counter, so tests can tell how often the pager asked for its sound.
    /// </summary>
    internal sealed class RecordingSound : Engine.Audio.AudioSource
    {
        public int Plays;

        public override void Play() => Plays++;
    }

    /// <summary>
    /// The page is the level index divided by ten: 9 gives 0, 10 gives 1 and 29 gives 2. Index 30
    /// goes to the starting page and not to the last one, while 29 with only two pages is clamped
    /// from 2 to 1.
    /// </summary>
    [Theory]
    [InlineData(9, 3, 0)]
    [InlineData(10, 3, 1)]
    [InlineData(29, 3, 2)]
    [InlineData(30, 3, 1)]   // the scene's own starting page
    [InlineData(-1, 3, 1)]
    [InlineData(29, 2, 1)]   // clamped to the pages there are
    public void ThePagerStartsOnThePageOfTheChosenLevel(int missionSelected, int pages, int expected)
    {
        using var pager = new Pager(pages, missionSelected);
        Assert.Equal(expected, pager.Snap._currentPage);
        // Opening happens without a glide or a sound: the content is in place after the first
        // frame.
        Assert.Equal(pager.PageX(expected), pager.X);
        Assert.Equal(0, pager.Sound.Plays);
    }

    [Fact]
    public void PagesSitSideBySideAndTheContentIsAsWideAsAllOfThem()
    {
        using var pager = new Pager(3);
        // The content moves against the page order: it shifts right by 400 to show the first page
        // and left by 400 to show the third.
        Assert.Equal(new[] { 400f, 0f, -400f }, pager.Snap._pagePositions.Select(p => p.X));
        Assert.Equal(1200f, pager.Snap._container!.sizeDelta.X);
        // The limit for a fast swipe equals one page width, which is why the drag of -410 below
        // doesn't count as one.
        Assert.Equal(400, pager.Snap._fastSwipeThresholdMaxLimit);
    }

    /// <summary>
    /// After -160 the middle page is still the nearest, 160 units away against 240 for the next, so
    /// only the speed of the first case turns the page. At -410 the last page is the nearest by
    /// position.
    /// </summary>
    [Theory]
    [InlineData(-160f, 8, 2)]    // a quick swipe toward lower x: the next page
    [InlineData(160f, 8, 0)]     // toward higher x: the previous page
    [InlineData(-160f, 20, 1)]   // the same distance slowly: back to the nearest page
    [InlineData(-410f, 8, 2)]    // a full page or more is no fast swipe: the nearest page
    [InlineData(-60f, 4, 1)]     // too short for a swipe: the page it was on
    public void ASwipeTurnsOnePageAndAnythingElseSettlesOnTheNearest(float dx, int frames, int expected)
    {
        using var pager = new Pager(3);
        pager.Drag(dx, frames);
        // Counted right after the release: one sound per drag, even when the pager returns to the
        // page it was on.
        Assert.Equal(1, pager.Sound.Plays);
        pager.Settle();
        Assert.Equal(expected, pager.Snap._currentPage);
        Assert.Equal(pager.PageX(expected), pager.X);
        Assert.False(pager.Snap._lerp);
    }

    [Fact]
    public void TheNextButtonOnTheLastPageGlidesToItAgainWithTheSound()
    {
        // Index 25 opens the third page, so there is no further one for the button to reach.
        using var pager = new Pager(3, missionSelected: 25);
        pager.Next.Click();
        pager.Settle();
        Assert.Equal(2, pager.Snap._currentPage);
        Assert.Equal(1, pager.Sound.Plays);
        Assert.Equal(pager.PageX(2), pager.X);
    }

    [Fact]
    public void AGlideEasesOverSeveralFramesAndComesToRestExactlyOnThePage()
    {
        using var pager = new Pager(3);
        pager.Snap.NextScreen();
        pager.Game.Frame();
        var first = pager.X;
        // The glide goes from 0 to -400, so after one frame the offset must lie between -399 and
        // -1: under way, but not there yet.
        Assert.InRange(first, pager.PageX(2) + 1f, pager.PageX(1) - 1f);
        pager.Settle();
        // Exact equality is intended: easing must end on the page position itself, with no
        // remainder left over.
        Assert.Equal(pager.PageX(2), pager.X);
    }

    [Fact]
    public void IndicatorsMarkTheCurrentPageAndAMismatchedSetIsLeftAlone()
    {
        using (var pager = new Pager(3, icons: 3))
        {
            // The images are fetched once and read again after the turn, so the same icons must
            // have swapped their sprites.
            var icons = pager.Snap._pageSelectionImages;
            Assert.Equal(new[] { "dot", "dot_on", "dot" }, icons.Select(i => i!.sprite));
            pager.Snap.NextScreen();
            pager.Settle();
            Assert.Equal(new[] { "dot", "dot", "dot_on" }, icons.Select(i => i!.sprite));
        }
        // Two icons for three pages can't be matched up, so the pager logs a warning, turns the
        // indicators off and leaves every sprite as it was.
        using var mismatched = new Pager(3, icons: 2);
        Assert.False(mismatched.Snap._showPageSelection);
        Assert.Contains(mismatched.Game.Rt.Log.Lines, l => l.Contains(ScrollSnapRect.IconCountWarning));
        Assert.All(mismatched.Snap.pageSelectionIcons!.Children, c => Assert.Equal("dot", c.SceneObject.GetComponent<Image>()!.sprite));
    }

    [Fact]
    public void TheHangarsPickerPagesTenLevelsAPageAndOpensOnTheChosenOne()
    {
        // With no progress stored the picker opens on the first page, whose indicator is the
        // filled circle.
        using (var first = GameHarness.Load("Menu"))
        {
            first.Frame();
            Assert.Equal("circle", first.Get<Image>("MenuUI/LevelPicker/PageIcons/Page1").sprite);
            Assert.Equal("ring_thick", first.Get<Image>("MenuUI/LevelPicker/PageIcons/Page2").sprite);
        }

        // Twelve cleared levels make index 12 the next one to fly, and 12 / 10 puts it on page
        // index 1. Object names count from 1, so that page is called Page2.
        using var game = GameHarness.Load("Menu", s => s.SetInt(Keys.LevelsCleared, 12));
        game.Frame();
        var snap = game.Get<ScrollSnapRect>("MenuUI/LevelPicker/Pager");
        Assert.Equal(2, snap._pageCount);
        Assert.Equal(1, snap._currentPage);
        Assert.Equal(10, game.Object("MenuUI/LevelPicker/Pager/Content/Page1").Node.ChildCount);
        // 19 levels in all: ten on the first page and the remaining nine here.
        Assert.Equal(9, game.Object("MenuUI/LevelPicker/Pager/Content/Page2").Node.ChildCount);
        // Only the page it opens on has the filled dot.
        Assert.Equal("ring_thick", game.Get<Image>("MenuUI/LevelPicker/PageIcons/Page1").sprite);
        Assert.Equal("circle", game.Get<Image>("MenuUI/LevelPicker/PageIcons/Page2").sprite);
    }

    [Fact]
    public void EachLevelButtonShowsItsNumberItsPadlockWhileLockedAndChoosesItsLevel()
    {
        using var game = GameHarness.Load("Menu", s => s.SetInt(Keys.LevelsCleared, 12));
        game.Frame();
        for (var n = 1; n <= 19; n++)
        {
            var page = n <= 10 ? 1 : 2;
            var button = $"MenuUI/LevelPicker/Pager/Content/Page{page}/Level{n}";
            Assert.Equal(n.ToString(CultureInfo.InvariantCulture), game.Get<Text>(button + "/Caption").text);
            // Level 13 (index 12) is the next to fly: open; the ones after it are locked.
            Assert.Equal(n > 13, game.Object(button + "/Lock").ActiveSelf);
        }

        var level = game.Get<LevelButton>("MenuUI/LevelPicker/Pager/Content/Page2/Level12");
        // As a player: Play, Select the owned aircraft, and the picker opens on the page of level 13.
        game.Run(0.5f);
        game.Tap("MenuUI/MainMenu/Play");
        game.Tap("MenuUI/ModelSelection/Price/AcceptGun/Select");
        game.Tap("MenuUI/LevelPicker/Pager/Content/Page2/Level12");
        // The stored value is a zero-based index, so the button named Level12 saves 11, while the
        // preview keeps the number from the name.
        Assert.Equal(11, game.Settings.GetInt(Keys.MissionSelected));
        Assert.True(game.Object("MenuUI/LevelPicker/Preview/Preview12").ActiveSelf);
        Assert.Equal(level.chosen, level.GetComponent<Image>()!.color);
        var locked = game.Get<LevelButton>("MenuUI/LevelPicker/Pager/Content/Page2/Level15");
        // Level15 lies beyond the open level 13, so it must still wear the locked colour after
        // another level was chosen.
        Assert.Equal(locked.locked, locked.GetComponent<Image>()!.color);
    }
}
