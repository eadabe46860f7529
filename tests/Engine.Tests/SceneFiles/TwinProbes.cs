using Engine.SceneGraph;

// Two components that share a short name, so a scene naming "TwinProbe" is ambiguous.
namespace Engine.Tests.SceneFiles.Left
{
    public sealed class TwinProbe : Component
    {
    }
}

namespace Engine.Tests.SceneFiles.Right
{
    public sealed class TwinProbe : Component
    {
    }
}
