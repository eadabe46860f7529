using Desktop.Host;
using Desktop.Rendering;
using Engine.Rendering;

namespace Desktop.Tests.Rendering;

/// <summary>The long shadows of a low sun, baked with the static world.</summary>
public sealed class SunShadowTests : IDisposable
{
    private readonly TempFolder _dir = new("host");

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("Level6", true)]   // dusk
    [InlineData("Level14", true)]  // morning
    [InlineData("Level2", false)]  // day: a high sun
    [InlineData("Level18", false)] // rain at dusk: overcast
    [InlineData("Level10", false)] // night
    public void A_low_sun_in_a_clear_sky_casts_long_shadows_and_no_other_sky_does(string scene, bool shadows)
    {
        var rt = GameBoot.Create(new HostOptions { SettingsDir = _dir, Scene = scene });
        rt.Frame(0.02f);
        using var plan = StaticWorld.Prepare(RenderWorld.Of(rt), rt.Scene.Environment, GraphicsQuality.Of(rt));
        Assert.Equal(shadows, plan.Shadows != null);
    }
}
