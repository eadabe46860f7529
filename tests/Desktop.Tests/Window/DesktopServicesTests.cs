/*
 * Checks the desktop side's helpers for screenshots and sound through the values they return. The
 * screenshot tests give a folder lookup and a name filter some awkward input, the synthesis tests
 * measure the generated sample arrays, and the last test reads an encoded WAV image back by byte
 * offset. The sound checks set bounds on loudness, length and loop seam instead of comparing exact
 * samples, so a clip can be retuned within them.
 */
using Desktop.Audio;
using Desktop.Window;

namespace Desktop.Tests.Window;

public class DesktopServicesTests
{
    [Theory]
    [InlineData("/home/pat/Bilder", "/home/pat", "/home/pat/Bilder/IslandFlight")]
    [InlineData(null, "/home/pat", "/home/pat/Pictures/IslandFlight")]
    [InlineData("relative/dir", "/home/pat", "/home/pat/Pictures/IslandFlight")]
    public void Screenshots_go_to_the_pictures_folder(string? xdg, string? home, string expected)
    {
        // The lookup goes in as a delegate, so the process environment stays untouched. A null or
        // relative XDG value falls back to Pictures under HOME.
        var env = new Dictionary<string, string?> { ["XDG_PICTURES_DIR"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, ScreenshotFolder.Resolve(k => env.GetValueOrDefault(k), "/data"));
    }

    [Theory]
    [InlineData("ScreenShot-1280X720-0.png", "ScreenShot-1280X720-0.png")]
    [InlineData("../../etc/passwd", "passwd.png")]
    [InlineData("sub/dir/shot.png", "shot.png")]
    [InlineData("", "ScreenShot.png")]
    public void A_screenshot_name_never_leaves_the_folder(string asked, string saved) =>
        Assert.Equal(saved, ScreenshotFolder.SafeFileName(asked));

    public static TheoryData<string> Clips => new() { "engine", "jet", "screech", "splash", "gear", "click", "chime", "explosion", "knock", "stall", "something-else" };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_sound_is_soft_short_and_audible(string clip)
    {
        var s = SoundSynth.Make(clip);
        var peak = s.Max(MathF.Abs);
        // The root mean square covers the whole clip; a single loud sample in silence would
        // satisfy the peak check alone.
        var rms = MathF.Sqrt(s.Sum(v => v * v) / s.Length);
        Assert.InRange(peak, 0.05f, SoundSynth.Peak + 1e-4f);
        Assert.True(rms > 0.005f, "inaudible");
        Assert.InRange(s.Length / (float)SoundSynth.SampleRate, 0.03f, 2.01f);
    }

    [Theory]
    [InlineData("engine")]
    [InlineData("jet")]
    public void The_engine_loop_has_no_click_at_its_seam(string clip)
    {
        var s = SoundSynth.Make(clip);
        var largestStep = 0f;
        for (var i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        // Going from the last sample back to the first is no bigger a jump than any step inside.
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep * 1.05f, $"seam jump {MathF.Abs(s[0] - s[^1])} vs {largestStep}");
    }

    [Fact]
    public void Clip_names_the_scenes_use_map_to_their_sounds()
    {
        Assert.Equal("chime", SoundSynth.BaseName("ring"));
        Assert.Equal("explosion", SoundSynth.BaseName("Crash"));
        Assert.Null(SoundSynth.BaseName("no-such-sound"));
    }

    [Fact]
    public void A_wav_image_holds_the_samples_as_16_bit_mono()
    {
        var wav = WavFile.Encode(new[] { 0f, 0.5f, -1f }, 22050);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // A 44-byte header plus three samples of two bytes each.
        Assert.Equal(44 + 6, wav.Length);
        Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
        // Samples start at byte 44, so this is the second: 0.5 * 32767 = 16383.5, and either
        // rounding passes.
        Assert.InRange(BitConverter.ToInt16(wav, 46), 16383, 16384);
        Assert.Equal(-32767, BitConverter.ToInt16(wav, 48));
    }
}
