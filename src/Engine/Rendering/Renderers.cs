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

    protected override void OnDisable() => RenderWorld.Of(Runtime).Cameras.Remove(this);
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

    protected override void OnDisable() => RenderWorld.Of(Runtime).Meshes.Remove(this);
}

/// <summary>A flat picture facing along the object's forward axis, tinted by <see cref="color"/> (the rings).</summary>
public class SpriteRenderer : Component
{
    public string sprite = "ring";
    public Color4 color = Color4.White;
    public Vec2 size = Vec2.One;

    protected override void OnEnable() => RenderWorld.Of(Runtime).Sprites.Add(this);

    protected override void OnDisable() => RenderWorld.Of(Runtime).Sprites.Remove(this);
}

public enum ParticleKind { ExhaustSmoke, TouchdownSmoke, Explosion, WaterSplash, Fire, WaterCurtain, Rain, Snow, Streaks }

/// <summary>
/// A particle effect of one of the game's kinds. It emits <see cref="rate"/> particles a second
/// while <see cref="emitting"/>, plus <see cref="burst"/> at once each time it is enabled or played.
/// Particles are looks only: the game never reads them back.
/// </summary>
public class ParticleEmitter : Component
{
    public ParticleKind kind;
    public Color4 tint = Color4.White;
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

    protected override void OnEnable()
    {
        PlayCount++;
        RenderWorld.Of(Runtime).Emitters.Add(this);
    }

    protected override void OnDisable() => RenderWorld.Of(Runtime).Emitters.Remove(this);
}
