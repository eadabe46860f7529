using Engine.SceneGraph;

namespace Game.Frontend;

/// <summary>
/// A locked jet's card on the aircraft screen (prefabs/JetLockCard.yaml): its unlock button asks the
/// <see cref="UnLockPlane"/> of the menu it sits under to unlock this card's jet.
/// </summary>
public class JetLockCard : Component
{
    /// <summary>The jet the card unlocks: 2, 3 or 4 ("PrivateJet2" to "PrivateJet4").</summary>
    public int jet = 2;

    /// <summary>The unlock button's click.</summary>
    public void Unlock() => GetComponentInParent<UnLockPlane>()?.ClickUnLockPlane(jet);
}
