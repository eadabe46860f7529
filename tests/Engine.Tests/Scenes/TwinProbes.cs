// Two components that share a short name, so a scene naming "TwinProbe" is ambiguous.
namespace Engine.Tests.Scenes.Left
{
    public sealed class TwinProbe : Component
    {
    }
}

namespace Engine.Tests.Scenes.Right
{
    public sealed class TwinProbe : Component
    {
    }
}
