using System.Globalization;
using Engine.SceneGraph;
using Game.Core;
using Game.State;

namespace Game.Frontend;

/// <summary>The hangar's aircraft screens: stepping through the models, their price or lock, buying and gifting them.</summary>
public partial class MenuManger
{
    public void ModelSelectionScreen(int curModel)
    {
        Cur_Model = curModel;
        var spot = curModel != 0 ? mainCam1 : mainCam2;
        if (mainCamera != null && spot != null)
        {
            mainCamera.Node.Position = spot.Position;
            mainCamera.Node.Rotation = spot.Rotation;
        }
        Settings.SetInt(Keys.Plane, curModel != 0 ? 1 : 0);
        bigPlanes = curModel != 0;
        // The lock and price follow the model on display, so a switch never shows a stale lock.
        RefreshModel();
        Runtime.Log.Info(bigPlanes ? "Big aircraft" : "Small aircraft");
    }

    public void Next_Model()
    {
        var allowed = bigPlanes ? Cur_Model <= 4 : Cur_Model < Length_Model - 1;
        if (allowed) Step(Cur_Model + planeSelect + 1);
        RefreshModel();
        if (!bigPlanes) Runtime.Log.Info("GunSelected " + Settings.GetInt(Keys.GunSelected).ToString(CultureInfo.InvariantCulture));
    }

    public void Prev_Model()
    {
        if (Cur_Model > 0) Step(Cur_Model - (planeSelect + 1));
        RefreshModel();
    }

    private void Step(int to)
    {
        if (to < 0 || to > Length_Model - 1) return;
        Cur_Model = to;
        Settings.SetInt(Keys.Plane, Cur_Model);
        Runtime.Log.Info("Model " + Cur_Model.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Price or "unlocked", lock or accept, for the model on display; then shows only that model.</summary>
    private void RefreshModel()
    {
        var model = ModelAt(Cur_Model);
        if (IsOwned(Cur_Model)) ShowOwned();
        else
        {
            _showsOwned = false;
            if (WorthText != null) WorthText.text = PriceOf(model).ToString(CultureInfo.InvariantCulture);
            AcceptGun?.SetActive(false);
            LockGun?.SetActive(true);
            PanelGift?.SetActive(true);
        }
        if (_jetLocks != null && !_jetLocks.IsRemoved) _jetLocks.Refresh();
        ShowOnlyModel();
    }

    /// <summary>The model at <paramref name="index"/> is the player's: its key is 1.</summary>
    public bool IsOwned(int index) => ModelAt(index) is { } model && Settings.GetInt(model.Name) == 1;

    private void ShowOwned()
    {
        AcceptGun?.SetActive(true);
        LockGun?.SetActive(false);
        PanelGift?.SetActive(false);
        ShowUnlockedText();
    }

    private void ShowUnlockedText()
    {
        _showsOwned = true;
        var localization = LocalizationManager.GetInstance;
        _ownedLanguage = localization.language;
        var text = _ownedLanguage == LocalizationManager.chinese ? Unlocked : localization.GetValue("unlocked") ?? Unlocked;
        if (WorthText != null) WorthText.text = text;
    }

    private void ShowOnlyModel()
    {
        for (i_Model = 0; i_Model < Models.Count; i_Model++)
        {
            Models[i_Model]?.SetActive(i_Model == Cur_Model);
        }
    }

    private SceneObject? ModelAt(int index) => index >= 0 && index < Models.Count ? Models[index] : null;

    private static int PriceOf(SceneObject? model) => model?.GetComponent<ModelSpecs>()?.Worth ?? 0;

    // ---- owning a model -------------------------------------------------------------------------

    /// <summary>The price is a threshold: cash at or above it buys the model, and cash is never spent.</summary>
    public void BuyBtn()
    {
        var model = ModelAt(Cur_Model);
        if (model == null) return;
        if (Settings.GetInt(Keys.Cash) < PriceOf(model))
        {
            textNoCash?.SetActive(true);
            CallLater(nameof(DisableCash), 3f);
            return;
        }
        Settings.SetInt(model.Name, 1);
        RefreshModel();
    }

    public void DisableCash() => textNoCash?.SetActive(false);

    public void Gift()
    {
        var model = ModelAt(Cur_Model);
        if (model == null || Settings.GetInt(model.Name) == 1) return;
        AdService.ShowRewardedVideo(GiftWatched);
    }

    private void GiftWatched()
    {
        // A card that ends after the hangar was left has nothing to unlock.
        if (IsRemoved || ModelAt(Cur_Model) is not { } model) return;
        Settings.SetInt(model.Name, 1);
        RefreshModel();
    }

    public void PlaneSelection(int planeselection) => planeSelect = planeselection;
}
