namespace Engine.Rendering;

// Skeleton of what the renderer draws; the desktop renderer reads these each frame.

/// <summary>A camera; cameras draw in order of <see cref="depth"/>, the one tagged "MainCamera" is the main camera.</summary>
public class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClip = 0.3f;
    public float farClip = 5000f;
    public float depth;
}

/// <summary>Draws a mesh (by name from the mesh library) with a material colour.</summary>
public class MeshRenderer : Component
{
    public string mesh = "cube";
    public Color4 color = Color4.White;
    public string? texture;
    public bool transparent;
}

/// <summary>A flat picture facing along the object's forward axis, tinted by <see cref="color"/> (the rings).</summary>
public class SpriteRenderer : Component
{
    public string sprite = "ring";
    public Color4 color = Color4.White;
    public Vec2 size = Vec2.One;
}

public enum ParticleKind { ExhaustSmoke, TouchdownSmoke, Explosion, WaterSplash, Fire, WaterCurtain, Rain, Snow, Streaks }

/// <summary>A particle effect of one of the game's kinds.</summary>
public class ParticleEmitter : Component
{
    public ParticleKind kind;
    public Color4 tint = Color4.White;
    public float rate = 20f;
    public float size = 1f;
}
