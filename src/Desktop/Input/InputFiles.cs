using Engine.Input;
using Engine.Loop;
using Game.Autopilot;

namespace Desktop.Input;

/// <summary>
/// The game's input source for a run: the devices, recorded to a file (--record) or replaced by a
/// recording (--replay). The window and the headless host both install their input through here, so
/// a run recorded in one replays the same in the other.
/// </summary>
public static class InputFiles
{
    /// <summary>
    /// Installs the run's input; <paramref name="devices"/> is what the player works (none when
    /// headless). With <paramref name="autopilot"/> the autopilot works the flight controls on top
    /// of the devices (a recording then keeps its flight). A file that cannot be read or written is
    /// logged, the devices are used instead, and the answer is false: the host then ends the run, since
    /// it would not be the run that was asked for.
    /// </summary>
    public static bool Install(Runtime rt, string? record, string? replay, IInputSource? devices, bool autopilot = false)
    {
        // The autopilot stands by in every run: it flies throughout with --autopilot, and during a
        // demonstration flight from the hangar.
        devices = new AutopilotInput(rt, devices, engaged: autopilot);
        var source = devices;
        var ok = true;
        try
        {
            if (replay != null)
            {
                var controls = InputState.Of(rt).Controls;
                var recording = InputReplay.Load(replay, name => controls.Find(name) != null);
                rt.SetService(recording);
                // The recorded run's bindings, whatever this player has bound.
                Game.Core.PlayerOptions.Of(rt).UseRecorded(recording.Options, replay);
                // The recording holds the autopilot's hands too; the autopilot only watches over a
                // demonstration, as it did in the recorded run.
                source = new AutopilotInput(rt, recording, engaged: false, replayed: true);
            }
            else if (record != null)
            {
                // The bindings in force go first, so a replay on another player's settings plays the same.
                source = InputRecorder.ToFile(devices, record, rt.Clock, rt.Log, Game.Core.PlayerOptions.Of(rt).ControlSettings());
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidDataException)
        {
            rt.Log.Error($"Input file: {e.Message}; playing with the devices instead.");
            ok = false;
        }
        InputState.Of(rt).Source = source;
        return ok;
    }

    /// <summary>The recording being replayed, if the run has one.</summary>
    public static InputReplay? Replay(Runtime rt) => rt.GetService<InputReplay>();

    /// <summary>Why the run's recording stopped before the end (a full disk); null when it did not, or the run records nothing.</summary>
    public static string? RecordingFailure(Runtime rt) => (rt.GetService<InputState>()?.Source as InputRecorder)?.Failure;

    /// <summary>Closes a recording, if the run has one.</summary>
    public static void Close(Runtime rt)
    {
        if (rt.GetService<InputState>()?.Source is IDisposable recorder) recorder.Dispose();
    }

    /// <summary>A source with nothing to report: the headless host's devices.</summary>
    private sealed class NoDevices : IInputSource
    {
        public static readonly NoDevices Instance = new();

        public void Poll(IInputSink sink)
        {
        }
    }
}
