using Waketrail.Engine.Ui;

namespace QV;

/// <summary>
/// The exit menu's keyboard and gamepad choice and its settings: a cursor marks the chosen entry (arrows or
/// d-pad up and down, Enter or A picks, Escape or B goes back a page); the settings page sets the music, effects
/// and UI volumes through the audio manager (its stored levels keep them across runs) and full screen on or off;
/// the controls page lists every binding. The mouse works on the same buttons; a click on a volume bar sets the
/// level at that point.
/// </summary>
public sealed class SettingsMenu : Behaviour
{
    /// <summary>The three pages, in the order one goes deeper.</summary>
    public enum Page
    {
        Main = 0,
        Settings = 1,
        Controls = 2,
    }

    /// <summary>Where the cursor stands beside a volume row's name, in the settings page's units.</summary>
    private const float RowCursorX = -310f;

    /// <summary>How much one press of Left or Right changes a volume.</summary>
    public const float VolumeStep = 0.1f;

    public Button[] mainItems = [];
    public GameObject? settingsPage;
    public Button[] settingsItems = [];
    public GameObject? controlsPage;
    public Button[] controlsItems = [];

    private static int s_backConsumedFrame = -1;
    private static Page s_openPage;

    private Page _page;
    private int _selected;
    private Image? _musicFill, _effectsFill, _uiFill;
    private Text? _musicValue, _effectsValue, _uiValue, _fullScreenLabel;
    private RectTransform? _mainCursor, _settingsCursor, _controlsCursor;
    private readonly string[] _percent = new string[11];

    /// <summary>
    /// True while a page below the main one is open, or when this frame's back key already went back a page: the
    /// zone's own back key handling then leaves the menu open.
    /// </summary>
    public static bool OwnsBackKey => s_openPage != Page.Main || s_backConsumedFrame == Time.FrameCount;

    public Page CurrentPage => _page;

    /// <summary>A new world starts with no page open.</summary>
    internal static void ResetStatics()
    {
        s_openPage = Page.Main;
        s_backConsumedFrame = -1;
    }

    /// <summary>The entry the keyboard and gamepad act on, on the current page.</summary>
    public Button? Selected => Items.Length > 0 ? Items[Math.Clamp(_selected, 0, Items.Length - 1)] : null;

    private Button[] Items => _page switch { Page.Settings => settingsItems, Page.Controls => controlsItems, _ => mainItems };

    protected override void Awake()
    {
        for (int i = 0; i <= 10; i++) _percent[i] = $"{i * 10} %";
        _musicFill = Find<Image>(settingsPage, "music_bar/fill");
        _effectsFill = Find<Image>(settingsPage, "effects_bar/fill");
        _uiFill = Find<Image>(settingsPage, "ui_bar/fill");
        _musicValue = Find<Text>(settingsPage, "music_value");
        _effectsValue = Find<Text>(settingsPage, "effects_value");
        _uiValue = Find<Text>(settingsPage, "ui_value");
        _fullScreenLabel = Find<Text>(settingsPage, "fullscreen_btn/label");
        _mainCursor = Find<RectTransform>(GameObject, "cursor");
        _settingsCursor = Find<RectTransform>(settingsPage, "cursor");
        _controlsCursor = Find<RectTransform>(controlsPage, "cursor");
    }

    private static T? Find<T>(GameObject? root, string path) where T : class =>
        root.Exists() ? root.Transform.Find(path)?.GetComponent<T>() : null;

    /// <summary>Each opening of the menu starts on its main page with the first entry chosen.</summary>
    protected override void OnEnable() => ShowPage(Page.Main, 0);

    protected override void OnDisable() => s_openPage = Page.Main;

    protected override void Update()
    {
        var hovered = World.Rendering.HoveredButton;
        var items = Items;
        for (int i = 0; i < items.Length; i++)
            if (hovered is not null && items[i] == hovered) _selected = i;

        if (NavUp()) Move(-1);
        if (NavDown()) Move(1);
        if (NavLeft()) Adjust(-1);
        if (NavRight()) Adjust(1);
        if (NavPick()) Selected?.Click();
        if (NavBack())
        {
            if (_page != Page.Main) Back();
            // On the main page B closes the menu; Escape and Start do that through the zone already.
            else if (Input.GetGamepadButtonDown(GamepadButton.East)) (QVMain.CurScene as SceneBase)?.ActiveFalseMunu();
        }
        Refresh();
    }

    private static bool NavUp() => Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.W) || Input.GetGamepadButtonDown(GamepadButton.DPadUp);

    private static bool NavDown() => Input.GetKeyDown(Key.Down) || Input.GetKeyDown(Key.S) || Input.GetGamepadButtonDown(GamepadButton.DPadDown);

    private static bool NavLeft() => Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.A) || Input.GetGamepadButtonDown(GamepadButton.DPadLeft);

    private static bool NavRight() => Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.D) || Input.GetGamepadButtonDown(GamepadButton.DPadRight);

    private static bool NavPick() => Input.GetKeyDown(Key.Enter) || Input.GetGamepadButtonDown(GamepadButton.South);

    /// <summary>Escape, a gamepad's Start (both the zone's back key) or B.</summary>
    private static bool NavBack() => Input.BackKeyDown || Input.GetGamepadButtonDown(GamepadButton.East);

    private void Move(int by)
    {
        int n = Items.Length;
        if (n > 0) _selected = (_selected + by + n) % n;
    }

    /// <summary>Left and Right change the chosen volume, or switch full screen.</summary>
    private void Adjust(int direction)
    {
        if (_page != Page.Settings) return;
        var item = Selected;
        if (item is null) return;
        switch (item.Name)
        {
            case "music_bar": if (direction < 0) MusicDown(); else MusicUp(); break;
            case "effects_bar": if (direction < 0) EffectsDown(); else EffectsUp(); break;
            case "ui_bar": if (direction < 0) UiDown(); else UiUp(); break;
            case "fullscreen_btn": ToggleFullScreen(); break;
        }
    }

    private void ShowPage(Page page, int selected)
    {
        _page = page;
        s_openPage = page;
        _selected = selected;
        if (settingsPage.Exists()) settingsPage.SetActive(page == Page.Settings);
        if (controlsPage.Exists()) controlsPage.SetActive(page == Page.Controls);
        Refresh();
    }

    public void OpenSettings() => ShowPage(Page.Settings, 0);

    public void OpenControls() => ShowPage(Page.Controls, 0);

    /// <summary>One page back: controls to settings, settings to the menu.</summary>
    public void Back()
    {
        s_backConsumedFrame = Time.FrameCount;
        if (_page == Page.Controls) ShowPage(Page.Settings, Array.IndexOf(settingsItems, Find<Button>(settingsPage, "controls_btn")));
        else ShowPage(Page.Main, 1);
    }

    // Volumes as ratios 0..1: the audio manager keeps levels in decibels, −80 dB at 0 and 0 dB at 1.
    public static float Ratio(float decibels) => Math.Clamp((decibels + 80f) / 80f, 0f, 1f);

    private static AudioManager? Audio => AudioManager.Instance;

    public static float MusicRatio => Audio is { } a ? Ratio(a.GetBGMVolume()) : 1f;
    public static float EffectsRatio => Audio is { } a ? Ratio(a.GetEffectVolume()) : 1f;
    public static float UiRatio => Audio is { } a ? Ratio(a.GetUIVolume()) : 1f;

    private static float Step(float ratio, int direction) => Math.Clamp(MathF.Round(ratio / VolumeStep) * VolumeStep + direction * VolumeStep, 0f, 1f);

    public void MusicDown() => Audio?.SetBGMVolume(Step(MusicRatio, -1));
    public void MusicUp() => Audio?.SetBGMVolume(Step(MusicRatio, 1));
    public void EffectsDown() => Audio?.SetEffectVolume(Step(EffectsRatio, -1));
    public void EffectsUp() => Audio?.SetEffectVolume(Step(EffectsRatio, 1));
    public void UiDown() => Audio?.SetUIVolume(Step(UiRatio, -1));
    public void UiUp() => Audio?.SetUIVolume(Step(UiRatio, 1));

    public void MusicAtPointer() => Audio?.SetBGMVolume(PointerRatio("music_bar"));
    public void EffectsAtPointer() => Audio?.SetEffectVolume(PointerRatio("effects_bar"));
    public void UiAtPointer() => Audio?.SetUIVolume(PointerRatio("ui_bar"));

    /// <summary>Where the pointer lies along a bar, 0 at its left end and 1 at its right; a keyboard pick keeps the level.</summary>
    private float PointerRatio(string bar)
    {
        var rt = Find<RectTransform>(settingsPage, bar);
        if (rt is null) return 1f;
        var r = rt.ScreenRect;
        var p = Input.MousePosition;
        if (!r.Contains(p) || r.Width <= 0f)
            return bar switch { "music_bar" => MusicRatio, "effects_bar" => EffectsRatio, _ => UiRatio };
        return Math.Clamp((p.X - r.X) / r.Width, 0f, 1f);
    }

    public void ToggleFullScreen() => GameSettings.SetFullScreen(!Application.FullScreen);

    private void Refresh()
    {
        if (_page == Page.Settings)
        {
            Show(_musicFill, _musicValue, MusicRatio);
            Show(_effectsFill, _effectsValue, EffectsRatio);
            Show(_uiFill, _uiValue, UiRatio);
            if (_fullScreenLabel is not null) _fullScreenLabel.Value = Application.FullScreen ? "On" : "Off";
        }
        PlaceCursor(_mainCursor, _page == Page.Main);
        PlaceCursor(_settingsCursor, _page == Page.Settings);
        PlaceCursor(_controlsCursor, _page == Page.Controls);
    }

    private void Show(Image? fill, Text? value, float ratio)
    {
        if (fill is not null) fill.FillAmount = ratio;
        if (value is not null) value.Value = _percent[(int)MathF.Round(ratio * 10f)];
    }

    /// <summary>The cursor stands just left of the chosen entry, on the page that is open.</summary>
    private void PlaceCursor(RectTransform? cursor, bool open)
    {
        if (cursor is null) return;
        var item = Selected;
        var rt = item?.GetComponent<RectTransform>();
        bool show = open && rt is not null && rt.Transform.Parent == cursor.Transform.Parent;
        cursor.GameObject.SetActive(show);
        if (!show) return;
        // A volume row is marked at its name, left of its buttons.
        bool row = item!.Name.EndsWith("_bar", StringComparison.Ordinal);
        cursor.AnchoredPosition = row
            ? new Vector2(RowCursorX, rt!.AnchoredPosition.Y)
            : rt!.AnchoredPosition + new Vector2(-rt.SizeDelta.X * 0.5f - 18f, 0f);
        cursor.SizeDelta = new Vector2(10f, row ? 44f : rt.SizeDelta.Y);
    }
}
