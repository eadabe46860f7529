using Engine.SceneGraph;

namespace Game.Frontend;

/// <summary>The price of the hangar model it sits on: the cash a player must have to own it.</summary>
public class ModelSpecs : Component
{
    public int Worth;
}
