/*
 * Plays a scripted run of key, pointer, axis and pad input through a recorder, then replays the
 * recorded text in a fresh UI kit with a larger window and expects the same frame-by-frame log.
 * Run drives both passes, which differ in window size and in where the input comes from; Script
 * feeds only the first. A second test gives the parser malformed lines and checks the place and
 * reason it reports.
 */
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.Input;

public class ReplayTests
{
    /// <summary>What a run saw, frame by frame, in reference-resolution terms.</summary>
    private static List<string> Run(UI.UiKit kit, IInputSource source, Action<ScriptedInput, int>? script, ScriptedInput? scripted, int frames)
    {
        var window = kit.Ui.ScreenSize;
        var input = InputState.Of(kit.Rt);
        input.Source = source;
        var slider = kit.Widget<Slider>("Throttle", size: new Vec2(400f, 40f));
        var seen = new List<string>();
        for (var f = 0; f < frames; f++)
        {
            // Input is set before the frame runs, so frame f already sees it. The replay passes no
            // script, and scripted is then not touched.
            script?.Invoke(scripted!, f);
            kit.Rt.Frame(1f / 60f);
            var keys = $"{input.GetKeyDown(Key.Space)}/{input.GetKey(Key.Space)}/{input.GetAxis("Throttle"):0.00}/{input.GetPad(PadInput.LeftStickX):0.00}";
            // X is scaled to a 1280-wide reference so that logs from different windows compare:
            // 810 in a 1920 window and 540 in a 1280 one both read 540.0.
            var touch = input.touchCount > 0 ? $"{input.GetTouch(0).phase}@{input.GetTouch(0).position.X * 1280f / window.X:0.0}" : "-";
            seen.Add($"{f}: {keys} {touch} slider={slider.Value:0.000}");
        }
        return seen;
    }

    private static void Script(ScriptedInput s, int frame)
    {
        var centre = new Vec2(640f, 360f);
        switch (frame)
        {
            case 2: s.Press(Key.Space); break;
            case 3: s.PointerDown(centre + new Vec2(-100f, 0f)); break;
            case 4: s.PointerMove(centre + new Vec2(-50f, 3f)); break;
            // The pointer ends at 640 + 120 = 760; on a centred 400-wide slider, spanning 440 to
            // 840, that is 320 / 400 = 0.8.
            case 5: s.PointerMove(centre + new Vec2(120f, 8f)); s.SetAxis("Throttle", 0.5f); s.SetPad(PadInput.LeftStickX, -0.25f); break;
            case 6: s.PointerUp(centre + new Vec2(120f, 8f)); s.Release(Key.Space); break;
        }
    }

    [Fact]
    public void ReplayReproducesTheRecordedRunAtAnotherWindowSize()
    {
        var scripted = new ScriptedInput();
        var text = new StringWriter();
        var kit = new UI.UiKit(1280f, 720f);
        var recorder = new InputRecorder(scripted, text, kit.Rt.Clock);
        var recorded = Run(kit, recorder, Script, scripted, 10);

        var file = text.ToString();
        Assert.StartsWith(InputRecordFormat.Header, file);
        Assert.Contains(" pointer-down 0 540 360", file);
        Assert.Contains(" pad LeftStickX -0.25", file);

        var replayed = Run(new UI.UiKit(1920f, 1080f), InputReplay.Parse(new StringReader(file), "run.input"), null, null, 10);
        Assert.Equal(recorded, replayed);
        Assert.Contains(recorded, l => l.Contains("slider=0.800")); // the drag really moved the slider
    }

    [Theory]
    [InlineData("0.1 key-down Spacebar", "run.input:3: unknown key 'Spacebar'")]
    [InlineData("0.1 pointer-down 0 10", "run.input:3: 'pointer-down' takes 3 argument(s)")]
    [InlineData("x wheel 1", "run.input:3: bad time 'x'")]
    [InlineData("0.1 jump", "run.input:3: unknown kind 'jump'")]
    [InlineData("0.1 pad Trigger 1", "run.input:3: unknown gamepad input 'Trigger'")]
    [InlineData("0.05 wheel 1", "run.input:3: times must not go backwards")]
    public void BadLinesAreNamedWithTheirPlace(string line, string message)
    {
        var text = $"{InputRecordFormat.HeaderOfVersion1}\n0.1 wheel 1\n{line}\n";
        var e = Assert.Throws<FormatException>(() => InputReplay.Parse(new StringReader(text), "run.input"));
        Assert.StartsWith(message, e.Message);
    }
}
