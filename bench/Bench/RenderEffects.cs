using Engine.Core;
using Engine.Loop;
using Engine.Rendering;
using Engine.SceneGraph;
using Engine.UI;

namespace Bench;

/// <summary>
/// Every particle kind in a row in front of the camera and an immediate-mode box and label, for
/// looking at effects and GUI drawing (`RENDER_EFFECTS=1 Bench render --screenshot FILE`).
/// </summary>
public sealed class RenderEffects : Component
{
    private static readonly GuiStyle Big = new() { fontSize = 40, textColor = new Color4(1f, 0.9f, 0.3f, 1f) };

    public static void AddTo(Runtime rt, Vec3 origin, Vec3 right)
    {
        var kinds = Enum.GetValues<ParticleKind>();
        for (var i = 0; i < kinds.Length; i++)
        {
            var o = new SceneObject("Effect " + kinds[i]);
            o.Node.LocalPosition = origin + right * (i - kinds.Length / 2f) * 14f;
            o.Node.LocalEulerAngles = new Vec3(0, 90, 0);
            var e = o.AddComponent<ParticleEmitter>();
            e.kind = kinds[i];
            // As the game's own effect prefabs set them.
            e.rate = kinds[i] switch { ParticleKind.Explosion => 60f, ParticleKind.WaterSplash => 80f, _ => 40f };
            e.size = kinds[i] switch { ParticleKind.Explosion => 6f, ParticleKind.WaterSplash => 7f, ParticleKind.TouchdownSmoke => 2f, ParticleKind.Rain or ParticleKind.Snow => 0.4f, _ => 1f };
            rt.AddToScene(o);
        }
        var arrow = new SceneObject("Arrow sprite");
        arrow.Node.LocalPosition = origin + new Vec3(0, 8, 10);
        var sr = arrow.AddComponent<SpriteRenderer>();
        sr.sprite = "arrow";
        sr.size = new Vec2(6, 6);
        sr.color = new Color4(1f, 0.8f, 0.2f, 0.9f);
        rt.AddToScene(arrow);
        var gui = new SceneObject("Gui check");
        gui.AddComponent<RenderEffects>();
        rt.AddToScene(gui);
    }

    protected override void OnFrame()
    {
        // The streak emitter swings to the side, drawing its ribbon.
        var streak = FindObject("Effect Streaks");
        if (streak != null) streak.Node.LocalPosition += new Vec3(MathF.Cos(Clock.Time * 3f), MathF.Sin(Clock.Time * 2f), 0f) * (Clock.DeltaTime * 8f);
    }

    protected override void OnGui()
    {
        Gui.Box(new Rect(20, 20, 360, 110), "Immediate-mode box 盒子");
        Gui.Label(new Rect(36, 60, 340, 60), "16.7 ms (60 fps)", Big);
    }
}
