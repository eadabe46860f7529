using Desktop.Rendering;
using Engine.Loop;
using Engine.Rendering;

namespace Desktop.Window;

/// <summary>
/// The cheaper drawing for a window whose OpenGL runs on the processor (no graphics card: a virtual
/// machine, a remote desktop, a virtual screen): no multisampling, the world's cheap shaders (lit and
/// fogged per corner, the sky behind the ground with its sun as a picture, no glitter on the sea), no
/// meshes wholly in the fog or smaller than a pixel or two, a coarser sea grid, ground more than
/// 700 m off from a grid twice as coarse (except where a runway or another laid piece lies), every quality level
/// drawing 40% of its trees and particles (plainer trees, of a third to a sixth of the triangles), and
/// the game starting at Low quality (no clouds, no ground shadows, the ground from a coarser grid). The
/// player may still raise the quality.
/// Multisampling is chosen before the window opens: it is left out where OpenGL can only work on
/// the processor, or where it did last time (the last renderer seen is kept in the data folder).
/// </summary>
internal static class SoftwareDrawing
{
    private const string MemoryFile = "graphics-driver.txt";

    /// <summary>True when the window will likely be drawn on the processor: it was last time, or nothing else can draw it here.</summary>
    public static bool Expected(string dataFolder) =>
        GraphicsDriver.IsSoftware(Remembered(dataFolder)) || GraphicsDriver.LikelySoftware(Environment.GetEnvironmentVariable, p => Directory.Exists(p) || File.Exists(p));

    /// <summary>The renderer named in the data folder, or null.</summary>
    public static string? Remembered(string dataFolder)
    {
        try
        {
            var path = Path.Combine(dataFolder, MemoryFile);
            return File.Exists(path) ? File.ReadAllText(path).Trim() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Keeps the renderer's name for the next start (best effort: a folder that cannot be written costs only that start's multisampling choice).</summary>
    public static void Remember(string dataFolder, string? renderer)
    {
        if (renderer == null || renderer == Remembered(dataFolder)) return;
        try
        {
            Directory.CreateDirectory(dataFolder);
            File.WriteAllText(Path.Combine(dataFolder, MemoryFile), renderer + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Next start opens with multisampling first and finds out again.
        }
    }

    /// <summary>The booted game at the quality it will have on a renderer on the processor (unless the player chose one in the Options).</summary>
    public static Runtime Prepare(Runtime rt)
    {
        var quality = GraphicsQuality.Of(rt);
        quality.DrawnOnProcessor = true;
        // A quality the player chose in the Options stays; otherwise Low.
        if (!Game.Core.PlayerOptions.Of(rt).ChoseQuality) quality.SetLevel(GraphicsQuality.Low);
        return rt;
    }

    /// <summary>Sets the renderer and the game's quality for a renderer on the processor, and says so once in the log.</summary>
    public static void Apply(Runtime rt, SceneRenderer renderer, string driver, bool multisampled)
    {
        // Full resolution: with the cheap shaders a pixel costs little, and a smaller picture's
        // stretching over the window costs more than it saves.
        renderer.UseCheapShaders();
        renderer.FarCulling = true;
        renderer.UseCoarseSea();
        Prepare(rt);
        var edges = multisampled ? "multisampling until the next start" : "no multisampling";
        var quality = Game.Core.PlayerOptions.Of(rt).ChoseQuality ? "the graphics quality the player chose" : "graphics quality Low";
        rt.Log.Info($"The window is drawn by {driver}, on the processor: {edges}, cheaper shading, no meshes lost in the fog or smaller than a pixel, a coarser sea, coarser ground far off, {quality}, fewer and plainer trees and fewer particles at every quality.");
    }
}
