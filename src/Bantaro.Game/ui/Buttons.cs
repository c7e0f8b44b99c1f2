using Bantaro.Game.Core;
using Bantaro.Game.Enemies;
using Bantaro.Game.Items;
using Bantaro.Game.Multiplayer;
using Bantaro.Game.Player;
using Bantaro.Game.Stages;
using Bantaro.Platform;
using Bantaro.Platform.Audio;
using Bantaro.Platform.Input;
using Bantaro.Platform.Net;

namespace Bantaro.Game.UI;

/// <summary>
/// The stage's pause and navigation handlers, bound to its buttons; and the two common ways out of a stage,
/// home and restart, which every card of the stage uses.
/// </summary>
public class Buttons : NetworkBehaviour
{
    public InventoryManager? Invmanager;
    public bool Paused;
    public SaveGame? saveGame;
    public GameObject? Pausemenu;

    public const string NoEnergyTitleEN = "NO ENERGY", NoEnergyTitleTL = "WALANG ENERHIYA";
    public const string NoEnergyMessageEN = "Return to the map and wait for energy to refill, or use an energy refill from your inventory.";
    public const string NoEnergyMessageTL = "Bumalik sa mapa at hintaying mapuno ang enerhiya, o gumamit ng Pampuno ng Enerhiya mula sa imbentaryo.";

    private Inputs? _keys;

    protected override void Awake()
    {
        _keys = new Inputs();
        _keys.Player.Pause.started += OnPauseKey;
    }

    protected override void OnEnable() => _keys?.Enable();
    protected override void OnDisable() => _keys?.Disable();

    protected override void OnDestroy()
    {
        if (_keys is null) return;
        _keys.Player.Pause.started -= OnPauseKey;
        _keys.Dispose();
    }

    protected override void Start() => saveGame = SaveGame.Instance;

    // Escape (the pad's start button) opens the pause card and closes it again; while another card holds the
    // stage still (the results, the game over) it does nothing.
    private void OnPauseKey(InputAction.CallbackContext _)
    {
        if (!Pausemenu || ScreenOverCard || VideoManager.IsPresenting) return;
        if (Paused) SetRunning();
        else if (Time.timeScale > 0f) SetPaused();
    }

    public void SetPaused()
    {
        Paused = true;
        Time.timeScale = 0f;
        if (Pausemenu) Pausemenu!.SetActive(true);
        Log.Info("paused");
    }

    public void SetRunning()
    {
        Paused = false;
        Time.timeScale = 1f;
        if (Pausemenu) Pausemenu!.SetActive(false);
    }

    public void Pausegame() => SetPaused();
    public void Inventorybutton() => SetPaused();
    public void Resumegame() => SetRunning();

    // A screen opened from the paused stage (the shop from the pause card, the inventory from the HUD) covers
    // the card; the card comes back when that screen closes, and the player resumes from it.
    private GameObject? _screenOverCard;

    public void OpenShop() => OverCard(ShopScreen.Open().gameObject);

    public void OpenInventory()
    {
        Inventorybutton();
        OverCard(InventoryScreen.Open().gameObject);
    }

    private void OverCard(GameObject screen)
    {
        if (Pausemenu) Pausemenu!.SetActive(false);
        _screenOverCard = screen;
    }

    private bool ScreenOverCard => _screenOverCard is not null && _screenOverCard && _screenOverCard.activeInHierarchy;

    protected override void Update()
    {
        if (_screenOverCard is null || ScreenOverCard) return;
        _screenOverCard = null;
        if (Paused && Pausemenu) Pausemenu!.SetActive(true);
    }

    public void Homebutton()
    {
        SetRunning();
        NavigateHome(StartUI.ReturnScreen.Adventure);
    }

    public void Restartgame()
    {
        SetRunning();
        RestartCurrentStage();
    }

    public void Back_inventory(GameObject? invback)
    {
        if (Invmanager) Invmanager!.Closeinv();
        if (invback) invback!.SetActive(false);
        SetRunning();
    }

    public void closeshop(GameObject? shopmenu)
    {
        if (shopmenu) shopmenu!.SetActive(false);
        SetRunning();
    }

    public void closemultiplayer()
    {
        if (ListHandler.Instance) ListHandler.Instance!.Quitroom();
    }

    public void back(GameObject? target) { if (target) target!.SetActive(false); }
    public void closecharinfo(GameObject? target) { if (target) target!.SetActive(false); }
    public void openarcadeinv(GameObject? target) { if (target) target!.SetActive(true); }
    public void opencharinfo(GameObject? target) { if (target) target!.SetActive(true); }

    public void saveinv()
    {
        var result = saveGame ? saveGame!.LoadData() : null;
        Log.Info(string.Format("{0}", result));
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) PauseUnlessPaying();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) PauseUnlessPaying();
    }

    // The payment window sends the game to the background on purpose; it pauses audio itself.
    private void PauseUnlessPaying()
    {
        if (GoldTopUpCheckout.IsOpen) return;
        SetPaused();
    }

    public static void NavigateHome() => NavigateHome(StartUI.ReturnScreen.Adventure);

    public static void NavigateHome(StartUI.ReturnScreen destination)
    {
        Time.timeScale = 1f;
        AudioListener.pause = false;
        SurvivalManager.StartSurvivalOnLoad = false;
        StartUI.ReturnToMenu(destination);
    }

    /// <summary>Reloads the active stage, unless it spends adventure lives and none is left.</summary>
    public static void RestartCurrentStage()
    {
        if (Energymanager.UsesAdventureLives && Energymanager.Instance && !Energymanager.Instance!.CanPlay())
        {
            NotYetAvailablePanel.ShowNotice(GameLanguage.Pick(NoEnergyTitleEN, NoEnergyTitleTL), GameLanguage.Pick(NoEnergyMessageEN, NoEnergyMessageTL));
            return;
        }
        Time.timeScale = 1f;
        AudioListener.pause = false;
        SurvivalManager.StartSurvivalOnLoad = SurvivalManager.IsSurvivalMode;
        ArcPackLoader.LoadScene(SceneManager.GetActiveScene().name, null);
    }
}
