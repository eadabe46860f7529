using System.Reflection;
using Engine.Assets;

namespace Desktop.Host;

/// <summary>
/// The assemblies of the shipped program that build on the engine, besides the engine: the game
/// (its components, meshes and animator controllers) and this host. A native build cannot find them
/// by their references, so the program names them before anything looks for a class.
/// </summary>
internal static class ProgramAssemblies
{
    public static readonly Assembly[] All = [typeof(ProgramAssemblies).Assembly, typeof(Game.Core.Tags).Assembly];

    public static void Declare() => EngineAssemblies.Declare(All);
}
