namespace Engine.SceneFiles;

/// <summary>A value a scene or prefab file set on an object or a component, and the place in the file that set it.</summary>
/// <param name="Target">the component (or the scene's environment) that took the value</param>
/// <param name="Member">the field or property's name</param>
/// <param name="Value">the value as set</param>
/// <param name="File">the file whose line set it (a base scene's or a prefab's own file, for what it sets)</param>
public readonly record struct FileValue(object Target, string Member, object? Value, string File, long Line, long Column);
