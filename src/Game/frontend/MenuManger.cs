using System.Globalization;
using Engine.Audio;
using Engine.Loop;
using Engine.Rendering;
using Engine.SceneFiles;
using Engine.SceneGraph;
using Engine.UI;
using Game.Core;
using Game.Level;
using Game.State;

namespace Game.Frontend;

/// <summary>
/// The hangar: the main menu, the aircraft screens (small models at even indexes, big ones at odd),
/// owning, buying and gifting models, the level picker with its lock, sound and quality, the reward
/// offers, and the load of the chosen level. Everything it hands to a level goes through the
/// settings: the model under "Plane", the level under "MissionSelected".
/// </summary>
public class MenuManger : Component
{
    /// <summary>The text shown for an owned model (in Chinese; other languages read the table's "unlocked").</summary>
    public const string Unlocked = "已解锁";

    /// <summary>The progress of the level load, for the loading label; null until a load starts.</summary>
    public static SceneLoadHandle? async2;

    /// <summary>The state of the sound toggle, for the program's life (not kept between runs).</summary>
    public static bool txt_bool = true;
    public static bool sound_bool = true;

    public Menu1? StoreMenu;
    public List<SceneObject> Models = new();
    [NonSerialized] public int Length_Model;
    [NonSerialized] public int i_Model;
    [NonSerialized] public int Cur_Model;
    [NonSerialized] public Menu1? CurrentMenu;
    public Menu1? loading;
    public SceneObject? LockImage;
    public SceneObject? AcceptBtn;
    public SceneObject? LockGun;
    public SceneObject? PanelGift;
    public SceneObject? AcceptGun;
    public List<SceneObject> GraphicArray = new();
    public Text? WorthText;
    public SceneObject? mainCamera;
    [NonSerialized] public int planeSelect;
    public Node? mainCam1;
    public Node? mainCam2;
    [NonSerialized] public bool bigPlanes;
    [NonSerialized] private bool _showsOwned;
    [NonSerialized] private string _ownedLanguage = "";
    public SceneObject? textNoCash;
    public Text? sound;
    public Menu1? mainMenu;
    public Menu1? modelSelection;
    public SceneObject? BG;

    /// <summary>Settings keys of the three cross-promotion store pages (http or https; none shipped).</summary>
    public const string VarloLinkKey = "links.varlo";
    public const string TessimLinkKey = "links.tessim";
    public const string BrenwickLinkKey = "links.brenwick";

    protected override void OnCreate()
    {
        // The picker opens on the first level not yet cleared; past the last level, on the last one.
        Settings.SetInt(Keys.MissionSelected, Math.Min(Settings.GetInt(Keys.LevelsCleared), LastLevelIndex));
    }

    protected override void OnStart()
    {
        if (Models.Count > 0 && Models[0] != null) Settings.SetInt(Models[0].Name, 1);
        Settings.SetInt(Keys.Plane, 0);
        Length_Model = Models.Count;
        ModelSelectionScreen(Settings.GetInt(Keys.SmallPlane) != 0 ? 1 : 0);
        async2 = null;
        planeSelect = 1;
        Clock.TimeScale = 1f;
        if (Settings.GetInt(Keys.Next) == 1)
        {
            CurrentMenu = modelSelection;
            BG?.SetActive(false);
        }
        else
        {
            CurrentMenu = mainMenu;
        }
        ShowMenu(CurrentMenu);
        ShowOnlyGraphic(Settings.GetInt(Keys.MissionSelected));
        RewardPanels.Show(1, RewardOffers.CoinsGift);
    }

    protected override void OnFrame()
    {
        if (sound_bool && txt_bool) ApplySound("OFF", 1);
        else if (!sound_bool && !txt_bool) ApplySound("ON", 0);
        // The language button works on the aircraft screen too.
        if (_showsOwned && !ReferenceEquals(_ownedLanguage, LocalizationManager.GetInstance.language)) ShowUnlockedText();
    }

    protected override void OnApplicationQuit() => Settings.SetInt(Keys.Next, 0);

    private static int LastLevelIndex => LevelNumbering.LevelIndexOfLevel(LevelNumbering.LevelCount);

    // ---- the aircraft screens -------------------------------------------------------------------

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
        if (model != null && Settings.GetInt(model.Name) == 1) ShowOwned();
        else
        {
            _showsOwned = false;
            if (WorthText != null) WorthText.text = PriceOf(model).ToString(CultureInfo.InvariantCulture);
            AcceptGun?.SetActive(false);
            LockGun?.SetActive(true);
            PanelGift?.SetActive(true);
        }
        ShowOnlyModel();
    }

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
        ShowOwned();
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
        LockGun?.SetActive(false);
        AcceptGun?.SetActive(true);
        PanelGift?.SetActive(false);
    }

    public void PlaneSelection(int planeselection) => planeSelect = planeselection;

    // ---- the level picker and the load ----------------------------------------------------------

    public void Level_selected(int selected)
    {
        Settings.SetInt(Keys.MissionSelected, selected);
        ShowOnlyGraphic(selected);
        var locked = Settings.GetInt(Keys.LevelsCleared) < selected;
        AcceptBtn?.SetActive(!locked);
        LockImage?.SetActive(locked);
        Runtime.Log.Info("Level selected " + selected.ToString(CultureInfo.InvariantCulture));
    }

    private void ShowOnlyGraphic(int index)
    {
        for (var i = 0; i < GraphicArray.Count; i++) GraphicArray[i]?.SetActive(i == index);
    }

    public void Load_Level1()
    {
        if (loading != null) loading.isOpen = true;
        CallLater(nameof(level1load), 3f);
    }

    public void level1load()
    {
        var index = Settings.GetInt(Keys.Next) == 1
            ? Settings.GetInt(Keys.CurrentLevel) + 1
            : LevelNumbering.BuildIndexOfLevelIndex(Settings.GetInt(Keys.MissionSelected));
        // Past the last level (every level cleared, or a level gift beyond the end) there is no
        // level to go on to: the last one is flown again.
        index = Math.Clamp(index, LevelNumbering.BuildIndexOfLevel(1), LevelNumbering.BuildIndexOfLevel(LevelNumbering.LevelCount));
        async2 = SceneLoader.Of(Runtime).LoadSceneAsync(index);
    }

    // ---- panels -----------------------------------------------------------------------------------

    public void ShowMenu(Menu1? menu)
    {
        if (CurrentMenu == null) return;
        CurrentMenu.isOpen = false;
        CurrentMenu = menu;
        if (menu != null) menu.isOpen = true;
    }

    public void Showothermenu(Menu1? menu)
    {
        if (CurrentMenu == null) return;
        CurrentMenu = menu;
        if (menu != null) menu.isOpen = true;
    }

    public void othermenuopen(Menu1? menu)
    {
        if (menu != null) menu.isOpen = true;
    }

    public void OtherMenu(Menu1? othermenu)
    {
        if (othermenu != null) othermenu.isOpen = false;
    }

    // ---- sound and quality --------------------------------------------------------------------------

    public void Sound()
    {
        sound_bool = !sound_bool;
        txt_bool = !txt_bool;
    }

    private void ApplySound(string label, int vol)
    {
        if (sound != null && !string.Equals(sound.text, label, StringComparison.Ordinal)) sound.text = label;
        // Written only when it changes: the value is the same, the trace stays readable.
        if (Settings.GetInt(Keys.Vol, -1) != vol) Settings.SetInt(Keys.Vol, vol);
        AudioListener.Volume = vol;
    }

    public void High_Quality() => GraphicsQuality.Of(Runtime).SetLevel(GraphicsQuality.High);

    public void Med_Quality() => GraphicsQuality.Of(Runtime).SetLevel(GraphicsQuality.Medium);

    public void Low_Quality() => GraphicsQuality.Of(Runtime).SetLevel(GraphicsQuality.Low);

    // ---- the orbit camera ---------------------------------------------------------------------------

    public void TurnOfftheMainCameraRotation() => SetOrbit(false);

    public void TurnOntheMainCameraRotation() => SetOrbit(true);

    private void SetOrbit(bool on)
    {
        var orbit = mainCamera?.GetComponent<CameraMovement>();
        if (orbit != null) orbit.Enabled = on;
    }

    // ---- reward offers --------------------------------------------------------------------------------

    public void changeState1() => RewardPanels.Show(1, RewardOffers.CoinsGift);

    public void changeState5() =>
        RewardPanels.Show(5, Settings.GetInt(Keys.LevelsCleared) <= LastLevelIndex ? RewardOffers.LevelGift : null);

    public void changeState6()
    {
        var anyLocked = false;
        for (var n = 2; n <= 4; n++) anyLocked |= Settings.GetInt(Keys.PrivateJet(n)) == 0;
        RewardPanels.Show(6, anyLocked ? RewardOffers.PlaneGift : null);
    }

    public void WatchRewardVideoAd()
    {
        Runtime.Log.Info("Reward video");
        RewardSuc();
    }

    public void RewardSuc() => Settings.SetInt(Keys.Cash, Settings.GetInt(Keys.Cash) + 300);

    // ---- other games of the publisher -----------------------------------------------------------------

    public void VarloLink() => OpenLink(VarloLinkKey);

    public void TessimLink() => OpenLink(TessimLinkKey);

    public void BrenwickLink() => OpenLink(BrenwickLinkKey);

    private void OpenLink(string key)
    {
        var address = Settings.GetString(key);
        if (Links.IsWebAddress(address)) Links.Open(address);
    }
}
