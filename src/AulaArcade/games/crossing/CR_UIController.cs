using AulaArcade.Engine;
using AulaArcade.Scenes;
using AulaArcade.Session;

namespace AulaArcade.Games.Crossing;

/// <summary>A named full-screen panel.</summary>
public sealed record UIScreen(string screenName, GameObject? screenObject);

/// <summary>A named panel shown over the screens.</summary>
public sealed record UIModal(string modalName, GameObject? modalObject);

/// <summary>
/// Game 6's small interface manager: named screens (one shown at a time, with a history to go back through) and
/// named modals over them. Panels stay active; they are shown and hidden through their canvas group. It also loads
/// scenes, restarts game 6, quits, and shows the keyboard or the phone variant of the interface.
/// </summary>
public class CR_UIController : Component
{
    public GameObject? loadingScreen;
    public string initialScreen = "";
    public List<UIScreen> screens = new();
    public List<UIModal> modals = new();
    public List<UIScreen> history = new();
    public GameObject? PC;
    public GameObject? Mobile;

    public const string LevelSelectionModal = "ModalLevelSelection";

    protected override void Start()
    {
        UIInit();
        var phone = Services.Platform is RuntimePlatform.Android or RuntimePlatform.IPhone;
        (phone ? Mobile : PC)?.SetActive(true);
    }

    public void UIInit()
    {
        if (screens.Count == 0)
        {
            Log.Warning("Add at least one screen to 'screens' array to initialize UIController");
            return;
        }
        history = new List<UIScreen>();
        if (string.IsNullOrEmpty(initialScreen)) initialScreen = screens[0].screenName;
        OpenScreen(initialScreen);
    }

    public void LoadingScreenShow() => Show(loadingScreen);
    public void LoadingScreenHide() => Hide(loadingScreen);

    public void OpenScreen(string screen)
    {
        HideAllScreens();
        var found = GetScreen(screen);
        if (found == null) return;
        ShowScreen(found);
        HistoryPush(found);
    }

    public void OpenScene(string sceneName) => Scenes.LoadScene(sceneName);

    public UIScreen? GetScreen(string screenName)
    {
        foreach (var s in screens)
            if (s.screenName == screenName) return s;
        Log.Error(screenName + " was not found in 'screens' array");
        return null;
    }

    public List<UIScreen> GetAllScreens() => screens;

    public void HideAllScreens()
    {
        foreach (var s in screens) HideScreen(s);
    }

    public void HideScreen(UIScreen screen) => Hide(screen.screenObject);
    public void ShowScreen(UIScreen screen) => Show(screen.screenObject);

    public void OpenGameModal(string songConfigName)
    {
        Services.Preferences.SetString(StoredKeys.SongConfigName, songConfigName);
        OpenModal(LevelSelectionModal);
    }

    public void OpenModal(string modal)
    {
        if (GetModal(modal) is { } found) ShowModal(found);
    }

    public void CloseModal(string modal)
    {
        if (GetModal(modal) is { } found) HideModal(found);
    }

    public UIModal? GetModal(string modalName)
    {
        foreach (var m in modals)
            if (m.modalName == modalName) return m;
        Log.Error(modalName + " was not found in 'modals' array");
        return null;
    }

    public void HideAllModals()
    {
        foreach (var m in modals) HideModal(m);
    }

    public void HideModal(UIModal modal) => Hide(modal.modalObject);
    public void ShowModal(UIModal modal) => Show(modal.modalObject);

    public void HistoryPush(UIScreen screenToPush) => history.Add(screenToPush);

    public void HistoryPop()
    {
        if (history.Count > 0) history.RemoveAt(history.Count - 1);
    }

    /// <summary>The screen before the current one; the one shown is not appended again.</summary>
    public void Back()
    {
        if (history.Count < 2)
        {
            Log.Warning("Can't go back since history length is 1 or less");
            return;
        }
        HideAllScreens();
        ShowScreen(history[^2]);
        HistoryPop();
    }

    public void Restart() => Scenes.LoadScene(SceneList.Game6);

    public void QuitGame() => Host?.Quit();

    /// <summary>The screen shown now (the last entry of the history), or null.</summary>
    public string? CurrentScreen => history.Count > 0 ? history[^1].screenName : null;

    public static bool IsVisible(GameObject? panel) =>
        panel?.GetComponent<CanvasGroup>() is { Interactable: true, Alpha: 1f, BlocksRaycasts: true };

    public static void Show(GameObject? panel) => Set(panel, true);
    public static void Hide(GameObject? panel) => Set(panel, false);

    private static void Set(GameObject? panel, bool visible)
    {
        if (panel == null) return;
        var group = panel.GetComponent<CanvasGroup>() ?? panel.AddComponent<CanvasGroup>();
        group.Interactable = visible;
        group.Alpha = visible ? 1f : 0f;
        group.BlocksRaycasts = visible;
    }
}

/// <summary>A group of buttons of which one shows the active image.</summary>
public class CR_UISelectionController : Component
{
    public List<Button> buttons = new();
    public Texture2D? normal;
    public Texture2D? active;

    protected override void Start()
    {
        if (buttons.Count > 0) Select(buttons[0]);
    }

    public void Select(Button buttonToSelect)
    {
        DeselectAll();
        if (buttonToSelect.TargetGraphic is Image image) image.Sprite = active;
    }

    public void DeselectAll()
    {
        foreach (var b in buttons)
            if (b.TargetGraphic is Image image) image.Sprite = normal;
    }
}

/// <summary>On a button of a group: it becomes the group's active one whenever it is selected (a click or navigation).</summary>
public class CR_UISelectionItem : Component
{
    public CR_UISelectionController? selectionController;

    private bool _wasSelected;

    protected override void Update()
    {
        var button = GetComponent<Button>();
        var selected = button != null && button.IsSelected;
        if (selected && !_wasSelected && selectionController != null) selectionController.Select(button!);
        _wasSelected = selected;
    }
}

/// <summary>The character and mode of game 6: practice and the girl whenever the screen opens.</summary>
public class CR_CharacterSelectionController : Component
{
    protected override void Start()
    {
        SetModePractice();
        SetCharacterGirl();
    }

    public void SetModePractice() => Services.Preferences.SetInt(StoredKeys.IsPractice, 1);
    public void SetModeExam() => Services.Preferences.SetInt(StoredKeys.IsPractice, 0);
    public void SetCharacterBoy() => Services.Preferences.SetInt(StoredKeys.IsBoy, 1);
    public void SetCharacterGirl() => Services.Preferences.SetInt(StoredKeys.IsBoy, 0);
}
