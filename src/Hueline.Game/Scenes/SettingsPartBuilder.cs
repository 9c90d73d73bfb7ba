/*
 * Builds the settings card, closed, and returns its SettingsPanel for the calling scene to open.
 * Rows are placed at fixed heights; their controls call methods on the panel, and the captions and
 * fills that show state are stored in the panel's fields. Paces and key actions come from tables,
 * and the arrays kept for them follow the table order, so an index means the same entry on both
 * sides.
 */
using Hueline.Engine;
using Hueline.Engine.Input;
using Hueline.Engine.Ui;
using Hueline.Game.Art;
using Hueline.Game.Menu;
using Hueline.Game.Shell;

namespace Hueline.Game.Scenes;

/// <summary>
/// The settings screen as a panel over the scene it is opened from (the main menu, either pause):
/// sound, volume, rumble, full screen, colours, pace and keys, with a way back. Built large, so
/// it reads in the smallest window.
/// </summary>
public static class SettingsPartBuilder
{
    private const float CardW = 680, CardH = 1240;
    /// <summary>
    /// The upper rows start 95 apart (110, 205, 300, 395, 490), which leaves 15 between rows of
    /// height 80.
    /// </summary>
    private const float RowH = 80, LabelX = 30, LabelW = 260;

    public static SettingsPanel Build()
    {
        // Opaque: the card fills the canvas all but its margins, and what moves beneath it (the menu's
        // dots, the board's arrow) would otherwise be drawn again every frame for a sliver of dim.
        var cover = Kit.Cover("SettingsPanel", null, Palette.BackgroundDeep);
        var card = Kit.Card("Card", cover, CardW, CardH, 20);
        var p = cover.AddComponent<SettingsPanel>();
        p.cover = cover;

        Kit.Label("Title", card, 0, 20, CardW, 76, "SETTINGS", 58, Palette.Text).bold = true;

        Row(card, "Sound", 110);
        (p.soundCaption, p.soundFill) = Toggle(card, "SoundToggle", 110, p.ToggleSound);

        Row(card, "Volume", 205);
        p.volumeDown = Kit.Btn("VolumeDown", card, 330, 205, 80, RowH, "-", Palette.ButtonSoft, p.VolumeDown);
        p.volumeText = Kit.Label("Volume", card, 410, 205, 160, 60, "100 %", 38, Palette.Text);
        p.volumeText.bold = true;
        // The bar takes y 267 to 277, just under the text, which ends at 265, and still inside the
        // row, which ends at 285.
        var barBack = Kit.Box("VolumeBar", card, 425, 205 + 62, 130, 10, Palette.BackgroundDeep).gameObject;
        var barFill = Kit.Icon("Fill", barBack, 0, 0, 130, 10, Shape.RoundedRect, Palette.Accent);
        barFill.fillMethod = FillMethod.Horizontal;
        p.volumeBar = barBack.AddComponent<Slider>();
        p.volumeBar.fill = barFill;
        p.volumeBar.minValue = 0;
        p.volumeBar.maxValue = 100;
        p.volumeUp = Kit.Btn("VolumeUp", card, 570, 205, 80, RowH, "+", Palette.ButtonSoft, p.VolumeUp);

        Row(card, "Rumble", 300);
        (p.rumbleCaption, p.rumbleFill) = Toggle(card, "RumbleToggle", 300, p.ToggleRumble);

        Row(card, "Full screen", 395);
        (p.fullScreenCaption, p.fullScreenFill) = Toggle(card, "FullScreenToggle", 395, p.ToggleFullScreen);

        Row(card, "Colours", 490);
        var prev = Kit.Btn("SchemePrevious", card, 250, 490, 80, RowH, null, Palette.ButtonSoft, p.SchemePrevious);
        Kit.Icon("Arrow", prev.gameObject, 20, 20, 40, 40, Shape.ArrowLeft, Palette.Text);
        p.schemeText = Kit.Label("Scheme", card, 330, 490, 240, RowH, "", 30, Palette.Text);
        p.schemeText.bold = true;
        var next = Kit.Btn("SchemeNext", card, 570, 490, 80, RowH, null, Palette.ButtonSoft, p.SchemeNext);
        Kit.Icon("Arrow", next.gameObject, 20, 20, 40, 40, Shape.ArrowRight, Palette.Text);
        // The five squares in the chosen colours, each with its symbol, as the board shows them.
        var preview = Kit.Obj("Preview", card, 282, 580, 336, 56);
        for (int i = 0; i < 5; i++)
        {
            var sq = Kit.Tint(Kit.Box("Square" + i, preview, i * 70, 0, 56, 56, Palette.Squares[i]), i);
            sq.cornerRadius = 0.18f;
            Kit.Icon("Symbol", sq.gameObject, 12, 12, 32, 32, Palette.Symbols[i], new Color(0.06f, 0.07f, 0.14f, 0.62f));
        }

        Row(card, "Pace", 660);
        p.paceFills = new Image[GameSettings.Paces.Length];
        for (int i = 0; i < GameSettings.Paces.Length; i++)
        {
            // A fresh copy for each pass: a lambda capturing i would share the one loop variable
            // and read its final value when clicked. Buttons are 124 wide and 136 apart, so a
            // third ends at 646 and a fourth would run past the 680-wide card.
            int pace = GameSettings.Paces[i];
            var b = Kit.Btn("Pace" + pace, card, 250 + i * 136, 660, 124, RowH, pace + " %", Palette.ButtonSoft, () => p.SetPace(pace));
            p.paceFills[i] = b.GetComponent<Image>();
        }
        Kit.Label("PaceNote", card, 250, 742, 400, 36, "Slower clocks; time-run bests kept apart", 22, Palette.TextSoft);

        Kit.Label("KeysTitle", card, LabelX, 790, 400, 50, "Keys", 38, Palette.TextSoft, TextAlign.Left);
        int n = KeyBindings.Actions.Length;
        p.bindCaptions = new Text[n];
        p.bindFills = new Image[n];
        // gridX comes to (680 - 630) / 2 = 25, which centres the four columns on the card.
        const float cellW = 150, cellH = 110, gap = 10, gridX = (CardW - (4 * cellW + 3 * gap)) / 2, gridY = 845;
        // Runs one pass beyond the actions, and that extra cell holds DEFAULTS. Cell 5, for
        // example, is in the second column and second row, at x 185, y 965. Two rows end at 1075,
        // just above the status line at 1088, so seven actions plus DEFAULTS are the most that
        // fit.
        for (int i = 0; i <= n; i++)
        {
            float x = gridX + (i % 4) * (cellW + gap), y = gridY + (i / 4) * (cellH + gap);
            if (i == n)
            {
                // Kit.Btn keeps its caption in a child named Label; this line and Toggle both rely
                // on that name.
                Kit.Btn("DefaultKeys", card, x, y, cellW, cellH, "DEFAULTS", Palette.ButtonSoft, p.DefaultKeys)
                    .gameObject.FindChild("Label").GetComponent<Text>().fontSize = 28;
                break;
            }
            int action = i;
            var b = Kit.Btn("Bind_" + KeyBindings.Actions[i].tag, card, x, y, cellW, cellH, null, Palette.PanelLight, () => p.ChooseKey(action));
            p.bindFills[i] = b.GetComponent<Image>();
            ActionIcon(b.gameObject, i, cellW);
            var caption = Kit.Label("Key", b.gameObject, 4, 58, cellW - 8, 48, "", 36, Palette.Text);
            caption.bold = true;
            p.bindCaptions[i] = caption;
        }

        p.status = Kit.Label("Status", card, 20, 1088, CardW - 40, 44, SettingsPanel.ChooseLine, 26, Palette.TextSoft);
        Kit.Btn("BackButton", card, 220, 1140, 240, 84, "BACK", Palette.Button, p.Back, Key.Escape);

        // Closed here, once wired, so callers need not hide it themselves.
        cover.SetActive(false);
        return p;
    }

    /// <summary>
    /// Spaces are dropped from the object's name: the caption "Full screen" gives RowFullscreen.
    /// </summary>
    private static void Row(GameObject card, string caption, float y)
        => Kit.Label("Row" + caption.Replace(" ", ""), card, LabelX, y, LabelW, RowH, caption, 38, Palette.TextSoft, TextAlign.Left);

    /// <summary>
    /// Hands back the caption and the button's own image, the two parts through which the panel can
    /// show on or off.
    /// </summary>
    private static (Text caption, Image fill) Toggle(GameObject card, string name, float y, Action onClick)
    {
        var b = Kit.Btn(name, card, 450, y, 200, RowH, "ON", Palette.Good, onClick);
        var caption = b.gameObject.FindChild("Label").GetComponent<Text>();
        caption.bold = true;
        return (caption, b.GetComponent<Image>());
    }

    // What each key does, drawn as the game draws it: a colour's square with its symbol, the bomb, the pause.
    private static void ActionIcon(GameObject button, int action, float cellW)
    {
        const float s = 48;
        // In a 150-wide cell x is 51. The icon ends at y 56, clear of the key caption that starts
        // at 58.
        float x = (cellW - s) / 2, y = 8;
        // Actions 0 to 4 index Squares and Symbols alike. Of the rest only Bomb is tested for, so
        // any other action gets the pause shape, and a new one needs its own case here.
        if (action < 5)
        {
            var sq = Kit.Tint(Kit.Box("Colour", button, x, y, s, s, Palette.Squares[action]), action);
            sq.cornerRadius = 0.18f;
            Kit.Icon("Symbol", sq.gameObject, 10, 10, 28, 28, Palette.Symbols[action], new Color(0.06f, 0.07f, 0.14f, 0.62f));
            return;
        }
        Kit.Icon("Icon", button, x, y, s, s, action == KeyBindings.Bomb ? Shape.Bomb : Shape.Pause, Palette.Text);
    }
}
