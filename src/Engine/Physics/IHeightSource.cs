namespace Engine.Physics;

/// <summary>A component that owns terrain heights (the drawn terrain); a <see cref="TerrainCollider"/> on the same object reads them.</summary>
public interface IHeightSource
{
    HeightField? Heights { get; }
}
