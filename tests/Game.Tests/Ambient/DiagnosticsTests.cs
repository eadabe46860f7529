/*
 * Exercises the FPS overlay, the screenshot keys and the time-stop keys in NavigationLab, then the
 * switch that decides whether such aids run in a given scene. Overlay runs a GUI pass and picks
 * the frame-time label out of the drawn commands. Screenshot requests go to a recorder, so the
 * tests read names from a list.
 */
using Engine.Input;
using Engine.Loop;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;
using Game.Ambient;
using Game.State;
using Game.Tests.Support;

namespace Game.Tests.Ambient;

/// <summary>The frame-time overlay and the screenshot aid, in the developers' scene and in the game's own scenes.</summary>
public sealed class DiagnosticsTests : IDisposable
{
    private readonly GameHarness _h = GameHarness.Load("NavigationLab");
    private readonly ScreenshotRecorder _shots = new();

    /// <summary>
    /// Field initialisers run before the constructor, so the scene is already loaded when the
    /// recorder is put in place.
    /// </summary>
    public DiagnosticsTests() => _h.Rt.SetService<IScreenshotService>(_shots);

    public void Dispose() => _h.Dispose();

    private GuiCommand Overlay()
    {
        _h.Rt.RunGuiPass();
        // Single makes each call a check as well: no overlay, or two of them, fails the test.
        return GuiSystem.Of(_h.Rt).Commands.Single(c => c.Kind == GuiCommandKind.Label && c.Text.EndsWith(" fps)", StringComparison.Ordinal));
    }

    [Fact]
    public void The_overlay_on_a_1080_line_screen_is_a_1920_by_21_label_in_108_point_white_text()
    {
        ScreenInfo.Of(_h.Rt).Size = new Vec2(1920f, 1080f);
        _h.Run(4f);
        var label = Overlay();
        Assert.Equal(new Rect(0f, 0f, 1920f, 21f), label.Rect);
        Assert.Equal(108, label.Style.fontSize);
        Assert.Equal(TextAnchor.UpperLeft, label.Style.alignment);
        Assert.Equal(Engine.Core.Color4.White, label.Style.textColor);
        // Frames of 0.02 s: the average has settled on 20 ms.
        Assert.Equal("20.0 ms (50 fps)", label.Text);

        ScreenInfo.Of(_h.Rt).Size = new Vec2(800f, 600f);
        _h.Frame();
        label = Overlay();
        // The height is 2% of the screen's lines cut to a whole number (600 gives 12, 1080 gives
        // 21.6 and so 21), and the font 10% (60 and 108). The new size counts from the next frame.
        Assert.Equal(new Rect(0f, 0f, 800f, 12f), label.Rect);
        Assert.Equal(60, label.Style.fontSize);
    }

    [Fact]
    public void While_play_is_frozen_the_frame_time_drifts_to_zero()
    {
        _h.Run(1f);
        // At this scale a frame adds almost no game time, so the running average sinks towards 0
        // from 20 ms.
        _h.Clock.TimeScale = 1e-7f;
        _h.Run(2f);
        var fps = _h.Get<FPSDisplay>("Diagnostics/Aids");
        Assert.True(fps.deltaTime < 0.0005f);
        Assert.StartsWith("0.", Overlay().Text);
    }

    [Fact]
    public void Screenshots_are_numbered_from_a_fresh_store_and_G_with_F10_in_one_frame_saves_one()
    {
        _h.Frame();
        _h.PressKey(Key.G);
        _h.Frame();
        // The key has to be let go before the second press can count as a new one.
        _h.ReleaseKey(Key.G);
        _h.Frame();
        _h.PressKey(Key.G);
        _h.PressKey(Key.F10);
        _h.Frame();
        // G and F10 stay down for three more frames, which must not save further pictures.
        _h.Frames(3);
        Assert.Equal(new[] { ("ScreenShot-1280X720-0.png", 3), ("ScreenShot-1280X720-1.png", 3) }, _shots.Requests);
        // The store holds the next number to use, 2 after pictures 0 and 1.
        Assert.Equal(2, _h.Settings.GetInt(Keys.Number));
        Assert.Equal("1280X720", _h.Get<takeScreenShot>("Diagnostics/Aids").resolution);
    }

    [Fact]
    public void R_stops_game_time_T_starts_it_and_T_wins_in_one_frame()
    {
        _h.Frame();
        _h.PressKey(Key.R);
        _h.Frame();
        Assert.Equal(0f, _h.Clock.TimeScale);
        _h.ReleaseKey(Key.R);
        _h.Frame();
        _h.PressKey(Key.R);
        _h.PressKey(Key.T);
        _h.Frame();
        // T has to be noticed while game time stands at 0.
        Assert.Equal(1f, _h.Clock.TimeScale);
    }

    /// <summary>
    /// Build index 5 stands for a level and needs the option; -1 runs the aids without it.
    /// </summary>
    [Theory]
    [InlineData(5, false, false)]
    [InlineData(5, true, true)]
    [InlineData(-1, false, true)]
    public void The_aids_run_in_developers_scenes_and_in_levels_only_with_the_diagnostics_option(int buildIndex, bool option, bool expected)
    {
        using var h = GameHarness.Empty("Level5", buildIndex);
        if (option) h.Rt.SetService(new Diagnostics { Everywhere = true });
        var root = new SceneObject("Diagnostics");
        var aids = new SceneObject("Aids");
        // The aids start switched off, so only DiagnosticsSwitch on the root can bring them up.
        aids.SetActive(false);
        aids.AddComponent<FPSDisplay>();
        aids.AddComponent<takeScreenShot>();
        aids.Node.SetParent(root.Node);
        root.AddComponent<DiagnosticsSwitch>().aids = aids;
        h.Add(root);
        h.Start();
        h.Frame();
        Assert.Equal(expected, aids.ActiveInHierarchy);
        h.Rt.RunGuiPass();
        Assert.Equal(expected, GuiSystem.Of(h.Rt).Commands.Any(c => c.Text.EndsWith(" fps)", StringComparison.Ordinal)));
    }
}
