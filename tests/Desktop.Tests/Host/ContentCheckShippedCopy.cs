namespace Desktop.Tests.Host;

/// <summary>A copy of the shipped content folder (scenes, prefabs, the string table, the build list) to plant faults in.</summary>
internal static class ShippedContent
{
    public static TempFolder Copy()
    {
        var root = new TempFolder("check");
        var shipped = Engine.Assets.ContentLocator.Root;
        foreach (var folder in new[] { "scenes", "prefabs", "My" })
        {
            Directory.CreateDirectory(Path.Combine(root, folder));
            foreach (var file in Directory.GetFiles(Path.Combine(shipped, folder))) File.Copy(file, Path.Combine(root, folder, Path.GetFileName(file)));
        }
        File.Copy(Path.Combine(shipped, "build.yaml"), Path.Combine(root, "build.yaml"));
        return root;
    }
}
