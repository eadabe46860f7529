using Engine.Loop;
using Engine.SceneGraph;
using Game.Core;
using Game.State;

namespace Game.Frontend;

/// <summary>
/// The lock panels of the three jets: a watched sponsor card unlocks one, and the panel of an
/// unlocked jet goes away. The keys "PrivateJet2" to "PrivateJet4" are the whole state.
/// </summary>
public class UnLockPlane : Component
{
    /// <summary>The lock panels of "PrivateJet2", "PrivateJet3" and "PrivateJet4", in that order.</summary>
    public List<SceneObject> Panel = new();

    protected override void OnStart() => Refresh();

    public void ClickUnLockPlane(int Num) => AdService.ShowRewardedVideo(() => Unlocked(Num));

    /// <summary>Shows the panel of every locked jet and hides that of every owned one, however it came to be owned.</summary>
    public void Refresh()
    {
        for (var n = 2; n <= 4; n++)
        {
            var i = n - 2;
            if (i < Panel.Count) Panel[i]?.SetActive(Settings.GetInt(Keys.PrivateJet(n)) != 1);
        }
    }

    private void Unlocked(int num)
    {
        // A card that ends after the hangar was left still unlocks the jet; only the panels are gone.
        Runtime.Current.Settings.SetInt(Keys.PrivateJet(num), 1);
        if (!IsRemoved) Refresh();
    }
}
