using Engine.SceneGraph;

namespace Game.Frontend;

/// <summary>
/// The price of the hangar model it sits on: the cash a player must have to own it. (The class
/// keeps the name the hangar's scenes use; the file says what it holds.)
/// </summary>
public class ModelSpecs : Component
{
    public int Worth;
}
