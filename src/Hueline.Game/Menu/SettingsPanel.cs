using Hueline.Engine;
using Hueline.Engine.Input;
using Hueline.Engine.Ui;
using Hueline.Game.Art;
using Hueline.Game.Shell;

namespace Hueline.Game.Menu;

/// <summary>
/// The settings screen, an overlay over the main menu or a pause panel: every change is stored
/// and applied at once. Back (or Escape) closes it and returns where it was opened from; a round
/// under it stays paused, since the pause froze it and the screen never touches the clock.
/// </summary>
public sealed class SettingsPanel : Component, IFollowSettings
{
    public GameObject cover;
    public Text soundCaption, rumbleCaption, fullScreenCaption, volumeText, schemeText, status;
    public Image soundFill, rumbleFill, fullScreenFill;
    public Slider volumeBar;
    public Button volumeDown, volumeUp;
    public Image[] paceFills;
    public Text[] bindCaptions;
    public Image[] bindFills;

    private Action onClosed;
    private int capturing = -1;
    private bool shownFullScreen;

    public const string ChooseLine = "Choose an action, then press its key.";

    public bool isOpen => cover.IsActiveSelf;

    /// <summary>Opens the screen; <paramref name="closed"/> runs when it is closed (to show what it covered).</summary>
    public void Open(Action closed = null)
    {
        onClosed = closed;
        status.text = ChooseLine;
        cover.SetActive(true);
        SettingsChanged();
    }

    public void Close()
    {
        StopCapture();
        cover.SetActive(false);
        // The key that closed the screen must not go on to act on what it uncovers.
        Runtime.Current.input.SwallowHeldKeys();
        var then = onClosed;
        onClosed = null;
        then?.Invoke();
    }

    protected override void Update()
    {
        // F11 toggles full screen behind the screen's back; the switch shows what the window is.
        if (App.fullScreen != shownFullScreen) SettingsChanged();
    }

    protected override void OnDisable() => StopCapture();

    // ---------------------------------------------------------------- the switches

    public void ToggleSound() { StopCapture(); GameSettings.SetSound(!GameSettings.soundOn); }
    public void ToggleRumble() { StopCapture(); GameSettings.SetRumble(!GameSettings.rumble); }
    public void ToggleFullScreen()
    {
        StopCapture();
        App.fullScreen = !App.fullScreen;
        SettingsChanged();
    }
    public void VolumeDown() { StopCapture(); GameSettings.SetVolume(GameSettings.volume - GameSettings.VolumeStep); }
    public void VolumeUp() { StopCapture(); GameSettings.SetVolume(GameSettings.volume + GameSettings.VolumeStep); }
    public void SchemePrevious() { StopCapture(); GameSettings.SetScheme(GameSettings.scheme - 1); }
    public void SchemeNext() { StopCapture(); GameSettings.SetScheme(GameSettings.scheme + 1); }
    public void SetPace(int percent) { StopCapture(); GameSettings.SetPace(percent); }

    // ---------------------------------------------------------------- keys

    /// <summary>An action's button: the next key pressed becomes its key.</summary>
    public void ChooseKey(int action)
    {
        StopCapture();
        capturing = action;
        status.text = "Press the new key for " + KeyBindings.Actions[action].caption + " (Escape cancels).";
        Keys.CaptureNext(KeyChosen);
        SettingsChanged();
    }

    private void KeyChosen(Key k)
    {
        int action = capturing;
        capturing = -1;
        if (action < 0) return;
        var caption = KeyBindings.Actions[action].caption;
        if (k == Key.Escape) status.text = "No change. " + ChooseLine;
        else if (k == Key.F11) status.text = "F11 is the full-screen key and cannot be bound.";
        else if (k >= Key.PadA && k <= Key.PadLeftTrigger) status.text = "The gamepad's buttons stay as they are: press a key on the keyboard.";
        else if (!GameSettings.Bind(action, k, out int swapped)) status.text = KeyBindings.Name(k) + " cannot be bound.";
        else if (swapped >= 0)
            status.text = caption + " is " + KeyBindings.Name(k) + "; " + KeyBindings.Actions[swapped].caption + " takes " + GameSettings.KeyName(swapped) + ".";
        else status.text = caption + " is " + KeyBindings.Name(k) + ".";
        SettingsChanged();
    }

    public void DefaultKeys()
    {
        StopCapture();
        GameSettings.DefaultKeys();
        status.text = "The keys are back to their defaults.";
    }

    private void StopCapture()
    {
        if (capturing < 0) return;
        capturing = -1;
        if (Runtime.Current != null) Keys.CancelCapture();
        if (status != null) status.text = ChooseLine;
        SettingsChanged();
    }

    /// <summary>The back button (and Escape): a key being chosen is cancelled first, else the screen closes.</summary>
    public void Back()
    {
        if (capturing >= 0) { StopCapture(); return; }
        Close();
    }

    // ---------------------------------------------------------------- what the screen shows

    public void SettingsChanged()
    {
        Switch(soundCaption, soundFill, GameSettings.soundOn);
        Switch(rumbleCaption, rumbleFill, GameSettings.rumble);
        shownFullScreen = App.fullScreen;
        Switch(fullScreenCaption, fullScreenFill, shownFullScreen);
        volumeText.text = GameSettings.volume + " %";
        volumeBar.value = GameSettings.volume;
        volumeDown.interactable = GameSettings.volume > 0;
        volumeUp.interactable = GameSettings.volume < 100;
        // At an end of the scale its button goes dead; a ring on it stays on the volume, else the
        // next Enter would flip whatever the ring fell back to.
        var ring = Runtime.Current.focus;
        if (!volumeDown.interactable && ring.focused == volumeDown) ring.MoveTo(volumeUp);
        if (!volumeUp.interactable && ring.focused == volumeUp) ring.MoveTo(volumeDown);
        schemeText.text = Palette.Scheme.name;
        for (int i = 0; i < paceFills.Length; i++)
            paceFills[i].color = GameSettings.Paces[i] == GameSettings.pace ? Palette.Good : Palette.ButtonSoft;
        for (int i = 0; i < bindCaptions.Length; i++)
        {
            bool choosing = i == capturing;
            bindCaptions[i].text = choosing ? "PRESS A KEY" : GameSettings.KeyName(i);
            bindCaptions[i].fontSize = choosing ? 24 : bindCaptions[i].text.Length <= 5 ? 36 : 26;
            bindCaptions[i].color = choosing ? Palette.Accent : Palette.Text;
            bindFills[i].color = choosing ? Palette.Button : Palette.PanelLight;
        }
    }

    private static void Switch(Text caption, Image fill, bool on)
    {
        caption.text = on ? "ON" : "OFF";
        fill.color = on ? Palette.Good : Palette.ButtonSoft;
    }

    protected override void RemapReferences(ReferenceMap map)
    {
        base.RemapReferences(map);
        map.Ref(ref cover);
        map.Ref(ref soundCaption);
        map.Ref(ref rumbleCaption);
        map.Ref(ref fullScreenCaption);
        map.Ref(ref volumeText);
        map.Ref(ref schemeText);
        map.Ref(ref status);
        map.Ref(ref soundFill);
        map.Ref(ref rumbleFill);
        map.Ref(ref fullScreenFill);
        map.Ref(ref volumeBar);
        map.Ref(ref volumeDown);
        map.Ref(ref volumeUp);
        map.Refs(ref paceFills);
        map.Refs(ref bindCaptions);
        map.Refs(ref bindFills);
    }
}
