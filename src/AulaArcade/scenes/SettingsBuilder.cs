using System.Numerics;
using AulaArcade.Content;
using AulaArcade.Engine;
using AulaArcade.Menus;

namespace AulaArcade.Scenes;

/// <summary>"settings": language, music and effects switches, the statistics and the sign-out.</summary>
public static class SettingsBuilder
{
    /// <summary>The menu screen the settings were opened from; back leads there.</summary>
    public static string ReturnTo { get; set; } = SceneList.Courses;

    public static void Build(GameHost host)
    {
        var root = MenuParts.Screen(host, "SettingsCanvas");
        MenuParts.Title(root, Texts.Settings.Title, null);
        MenuParts.Back(root, () => host.Scenes.LoadScene(ReturnTo));

        var card = UiBuilder.Panel(root, "Card", UiAnchor.Center, new Vector2(0, -60), new Vector2(1400, 800), Color.White, 40);

        MenuParts.Text(card.Transform, "LanguageTitle", Texts.Settings.Language, UiAnchor.TopLeft, new Vector2(70, -40), new Vector2(600, 70), 40,
            Theme.Ink, bold: true, alignment: TextAlignment.MiddleLeft);
        LoginBuilder.LanguageButtons(host, card.Transform, new Vector2(0, 590));

        var configObject = host.CreateObject("ConfigurationScene", root);
        configObject.SetActive(false);
        var config = configObject.AddComponent<ConfigurationScene>();
        config.MusicSlider = Switch(card.Transform, "Music", Texts.Settings.Music, MenuArt.Note, -270, v => config.MainVolumeControl(v));
        config.SFXSlider = Switch(card.Transform, "Effects", Texts.Settings.Effects, MenuArt.Speaker, -400, v => config.SFXVolumeControl(v));

        MenuParts.Button(card.Transform, "Statistics", Texts.Settings.Statistics, UiAnchor.BottomLeft, new Vector2(70, 60), new Vector2(560, 120),
            Theme.Blue, () => host.Scenes.LoadScene(SceneList.Statistics), 42);

        // The sign-out row: its label's object holds the button, so hiding it hides the whole control.
        var signOut = MenuParts.Text(card.Transform, "LogoutObject", Texts.Settings.SignOut, UiAnchor.BottomRight, new Vector2(-70, 60), new Vector2(560, 120),
            42, Color.White, bold: true);
        var frame = UiBuilder.Panel(signOut.Transform, "Frame", UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, Theme.Red, 24);
        frame.Transform.SetAsFirstSibling();
        var button = signOut.GameObject.AddComponent<Button>();
        button.TargetGraphic = frame;
        button.OnClick.AddListener(config.Logout);
        // The label draws under its own children, so the text is drawn again above the frame.
        MenuParts.Text(signOut.Transform, "Text", Texts.Settings.SignOut, UiAnchor.Stretch, Vector2.Zero, Vector2.Zero, 42, Color.White, bold: true);
        signOut.Color = Color.Clear;
        config.LogoutObject = signOut;

        configObject.SetActive(true);
    }

    /// <summary>A row with an icon, a name, and a two-position slider (0 off, 1 on) whose label says which.</summary>
    private static Slider Switch(Transform card, string name, LocalizedText text, Texture2D glyph, float y, Action<float> changed)
    {
        var row = UiBuilder.Rect(card, name, UiAnchor.Top, new Vector2(0, y), new Vector2(1260, 110));
        var icon = UiBuilder.Panel(row.Transform, "Icon", UiAnchor.Left, Vector2.Zero, new Vector2(96, 96), Theme.DeepPurple, 48);
        icon.RaycastTarget = false;
        UiBuilder.Picture(icon.Transform, "Glyph", glyph, UiAnchor.Center, Vector2.Zero, new Vector2(60, 60)).RaycastTarget = false;
        MenuParts.Text(row.Transform, "Name", text, UiAnchor.Left, new Vector2(130, 0), new Vector2(600, 90), 44, Theme.Ink, bold: true,
            alignment: TextAlignment.MiddleLeft);
        var slider = UiBuilder.Slider(row.Transform, "Slider", UiAnchor.Right, new Vector2(-230, 0), new Vector2(180, 72), 0, 1, 1, wholeNumbers: true);
        // A switch: a click anywhere on it flips it; the knob sits inside the track rather than over it.
        slider.ClickToggles = true;
        slider.HandleRect!.SizeDelta = new Vector2(56, 56);
        if (slider.HandleRect.GameObject.GetComponent<Image>() is { } knob) knob.CornerRadius = 28;
        var state = UiBuilder.Label(row.Transform, "State", "", UiAnchor.Right, new Vector2(0, 0), new Vector2(200, 90), 36, Theme.MutedInk,
            TextAlignment.MiddleLeft, bold: true);
        var look = row.GameObject.AddComponent<SwitchLabel>();
        (look.Slider, look.State) = (slider, state);
        slider.OnValueChanged.AddListener(v => changed(v));
        return slider;
    }
}

/// <summary>Says "On" or "Off" beside a two-position slider and colours its fill.</summary>
public sealed class SwitchLabel : Component
{
    public Slider? Slider;
    public Label? State;

    protected override void LateUpdate()
    {
        if (Slider == null || State == null) return;
        var on = Slider.Value > 0f;
        State.Text = (on ? Texts.Settings.On : Texts.Settings.Off).Current;
        State.Color = on ? Theme.Green : Theme.MutedInk;
        if (Slider.FillRect?.GameObject.GetComponent<Image>() is { } fill) fill.Color = on ? Theme.Green : Theme.Line;
    }
}
