using Engine.Audio;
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
/// <remarks>Its jobs have a file each: MenuManger.Aircraft.cs (the aircraft screens and owning a
/// model), MenuManger.Levels.cs (the level picker and the load), MenuManger.Offers.cs (reward offers
/// and the publisher's other games); this file holds the state, the start, panels, sound, quality and
/// the orbit camera.</remarks>
public partial class MenuManger : Component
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
    [NonSerialized] private bool _levelPicked;
    [NonSerialized] private UnLockPlane? _jetLocks;
    public SceneObject? textNoCash;
    public Text? sound;
    public Menu1? mainMenu;
    public Menu1? modelSelection;
    public SceneObject? BG;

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
        _levelPicked = false;
        _jetLocks = Runtime.Scene.FindComponent<UnLockPlane>();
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
        // The label shows the state, in the interface language ("ON" while sound is on).
        if (sound_bool && txt_bool) ApplySound(LocalizationManager.GetInstance.GetValue("sound_on", "ON"), 1);
        else if (!sound_bool && !txt_bool) ApplySound(LocalizationManager.GetInstance.GetValue("sound_off", "OFF"), 0);
        // Ownership is the model's key alone: bought, unlocked through a jet's card or given by a
        // reward offer, the screen follows the key on the next frame.
        if (IsOwned(Cur_Model) != _showsOwned) RefreshModel();
        // The language button works on the aircraft screen too.
        if (_showsOwned && !ReferenceEquals(_ownedLanguage, LocalizationManager.GetInstance.language)) ShowUnlockedText();
    }

    protected override void OnApplicationQuit() => Settings.SetInt(Keys.Next, 0);

    private static int LastLevelIndex => LevelNumbering.LevelIndexOfLevel(LevelNumbering.LevelCount);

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
}
