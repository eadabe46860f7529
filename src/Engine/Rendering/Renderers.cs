using Engine.Core;
using Engine.SceneGraph;

namespace Engine.Rendering;

// What the renderer draws; the desktop renderer reads these each frame. Each registers itself with
// the runtime's RenderWorld while it is enabled.

/// <summary>A camera; cameras draw in order of <see cref="depth"/>, the one tagged "MainCamera" is the main camera.</summary>
public class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClip = 0.3f;
    public float farClip = 5000f;
    public float depth;

    protected override void OnEnable() => RenderWorld.Of(Runtime).Cameras.Add(this);

    protected override void OnDisable() => RenderWorld.Drop(RenderWorld.Of(Runtime).Cameras, this);

    /// <summary>
    /// Where a world position shows on a screen of <paramref name="screenSize"/> pixels (origin
    /// bottom-left, y up; <see cref="fieldOfView"/> is the vertical angle); z is its distance in
    /// front of the camera, zero or less for a point beside or behind it (x and y then mean nothing).
    /// </summary>
    public Vec3 WorldToScreenPoint(Vec3 world, Vec2 screenSize)
    {
        var local = Vec3.Transform(world - Node.Position, Quat.Inverse(Node.Rotation));
        if (local.Z <= 1e-5f || screenSize.Y <= 0f) return new Vec3(0f, 0f, local.Z);
        var tan = MathF.Tan(Math.Clamp(fieldOfView, 1f, 170f) * 0.5f * GameMath.Deg2Rad);
        var aspect = screenSize.X / screenSize.Y;
        var x = local.X / (local.Z * tan * aspect);
        var y = local.Y / (local.Z * tan);
        return new Vec3((x + 1f) * 0.5f * screenSize.X, (y + 1f) * 0.5f * screenSize.Y, local.Z);
    }
}

/// <summary>Draws a mesh (by name from the mesh library) with a material colour.</summary>
public class MeshRenderer : Component
{
    public string mesh = "cube";
    /// <summary>Multiplies the mesh's own colours (white keeps them).</summary>
    public Color4 color = Color4.White;
    public string? texture;
    /// <summary>Drawn after the solid world, blended by the colour's alpha.</summary>
    public bool transparent;
    /// <summary>Drawn without sun and fog (lamps, glowing markers).</summary>
    public bool unlit;

    protected override void OnEnable() => RenderWorld.Of(Runtime).Meshes.Add(this);

    protected override void OnDisable() => RenderWorld.Drop(RenderWorld.Of(Runtime).Meshes, this);
}

/// <summary>A flat picture facing along the object's forward axis, tinted by <see cref="color"/> (the rings).</summary>
public class SpriteRenderer : Component
{
    public string sprite = "ring";
    public Color4 color = Color4.White;
    public Vec2 size = Vec2.One;

    protected override void OnEnable() => RenderWorld.Of(Runtime).Sprites.Add(this);

    protected override void OnDisable() => RenderWorld.Drop(RenderWorld.Of(Runtime).Sprites, this);
}

public enum ParticleKind { ExhaustSmoke, TouchdownSmoke, Explosion, WaterSplash, Fire, WaterCurtain, Rain, Snow, Streaks, Smoke }

/// <summary>
/// A particle effect of one of the game's kinds. It emits <see cref="rate"/> particles a second
/// while <see cref="emitting"/>, plus <see cref="burst"/> at once each time it is enabled or played.
/// Particles are looks only: the game never reads them back.
/// Its <see cref="materials"/> tint the particles while they are drawn (their "_TintColor"), so a
/// change shows on the particles already in the air: the first material tints the kind's main look,
/// the second the glowing look of a kind that has one (a fire's flames, an explosion's fireball).
/// </summary>
public class ParticleEmitter : Component, ICloneAware
{
    public ParticleKind kind;
    public Color4 tint = Color4.White;
    public List<Material> materials = new();
    public float rate = 20f;
    public float size = 1f;
    public bool emitting = true;
    public int burst;

    /// <summary>Counts <see cref="Play"/> calls and enables, so the renderer fires each burst once.</summary>
    [NonSerialized] public int PlayCount;

    public void Play()
    {
        emitting = true;
        PlayCount++;
    }

    public void Stop() => emitting = false;

    /// <summary>The first material, added (white) when the emitter has none.</summary>
    public Material material
    {
        get
        {
            if (materials.Count == 0) materials.Add(new Material());
            return materials[0];
        }
    }

    /// <summary>The "_TintColor" of material <paramref name="index"/>, falling back to the first; white without materials.</summary>
    public Color4 MaterialTint(int index)
    {
        if (materials.Count == 0) return Color4.White;
        var m = index < materials.Count ? materials[index] : materials[0];
        return m?.GetColor(Material.TintColor) ?? Color4.White;
    }

    void ICloneAware.AfterClone(Component source)
    {
        var own = new List<Material>(materials.Count);
        foreach (var m in materials) own.Add(m != null ? new Material(m) : new Material());
        materials = own;
    }

    protected override void OnEnable()
    {
        PlayCount++;
        RenderWorld.Of(Runtime).Emitters.Add(this);
    }

    protected override void OnDisable() => RenderWorld.Drop(RenderWorld.Of(Runtime).Emitters, this);
}
