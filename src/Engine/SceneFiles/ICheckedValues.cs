namespace Engine.SceneFiles;

/// <summary>
/// A component whose file-set values have rules beyond their types (a known name, a list of
/// "NAME=true" entries); the scene loader asks once a value is set and refuses the file with the
/// value's place when the answer is a problem.
/// </summary>
public interface ICheckedValues
{
    /// <summary>What is wrong with the value of <paramref name="field"/>, in words ("[2]: ..." for one item of a list), or null when it is fine.</summary>
    string? CheckValue(string field);
}
