using Hueline.Engine;
using Hueline.Engine.Input;
using Hueline.Engine.Ui;
using Hueline.Game.Art;
using Hueline.Game.Level;

namespace Hueline.Game.Scenes;

/// <summary>
/// The level gifts of the win panel: the card set, the shelf that makes the cards when the panel
/// is first shown, one card's look and bindings, and the confirmation that offers to double a gift.
/// </summary>
public static class GiftCardsPartBuilder
{
    public const float CardSize = 176f;
    public const float CardGap = 16f;

    /// <summary>Puts the shelf on the win panel's card and the doubling offer over it.</summary>
    public static void Build(WinLose wl)
    {
        var winCard = wl.winPanel.GetChild(0);
        var shelfObj = Kit.Obj("GiftCards", winCard, 20, 308, 3 * CardSize + 2 * CardGap, CardSize);
        var row = shelfObj.AddComponent<HorizontalLayout>();
        row.spacing = CardGap;
        row.childAlignment = Alignment.MiddleCenter;

        var (heartTitle, heartDetail) = HeartPanelTexts(wl);
        var doubleAmount = DoublePanel(wl);

        var shelf = shelfObj.AddComponent<GiftCardShelf>();
        shelf.cards = GiftCards.All;
        shelf.makeCard = c => MakeCard(shelfObj, c, wl, heartTitle, heartDetail, doubleAmount);
    }

    // The heart-gift panel says what was given: rounds with an extra heart, or a slot and no rounds.
    private static (Text title, Text detail) HeartPanelTexts(WinLose wl)
    {
        var card = wl.heartEarnPanel.GetChild(0);
        var title = card.FindChild("Text").GetComponent<Text>();
        var detail = Kit.Label("Detail", card, 10, 290, 420, 50, "", 28, Palette.TextSoft);
        return (title, detail);
    }

    private static Text DoublePanel(WinLose wl)
    {
        var panel = Kit.Cover("DoublePanel", null, Palette.Dim);
        var card = Kit.Card("Card", panel, 560, 540);
        Kit.Label("Title", card, 0, 40, 560, 80, "DOUBLE IT?", 58, Palette.Accent).bold = true;
        Kit.Icon("Icon", card, 220, 130, 120, 120, Shape.Gift, Palette.Text);
        Kit.Label("Line", card, 20, 270, 520, 50, "Watch a short advert", 36, Palette.Text);
        var amount = Kit.Label("Amount", card, 20, 322, 520, 56, "", 40, Palette.Accent);
        amount.bold = true;
        Kit.Btn("Watch", card, 40, 416, 230, 96, "WATCH", Palette.Good, wl.ConfirmClicked, Key.Enter);
        Kit.Btn("NoThanks", card, 290, 416, 230, 96, "NO THANKS", Palette.Button, wl.CloseDoubleConfirm, Key.Escape);
        wl.doublePanel = panel;
        return amount;
    }

    private static void MakeCard(GameObject shelf, GiftCard c, WinLose wl, Text heartTitle, Text heartDetail, Text doubleAmount)
    {
        const float s = CardSize;
        var bg = Kit.Box("Card_" + c.tag, shelf, 0, 0, s, s, Palette.PanelLight);
        bg.cornerRadius = 0.12f;
        var card = bg.gameObject;
        card.tag = c.tag;

        // Top: the gift. Middle: the bar, or the card's buttons once full, or its taken mark.
        // Bottom: the progress count, always in view.
        var (icon, iconColor, amount, caption) = Face(c);
        Kit.Icon("GiftIcon", card, 16, 12, 50, 50, icon, iconColor);
        var amt = Kit.Label("Gift", card, 72, 10, s - 80, 54, amount, 40, Palette.Accent, TextAlign.Left);
        amt.bold = true;
        Kit.Label("Caption", card, 0, 66, s, 28, caption, 22, Palette.TextSoft);

        var barObj = Kit.Box("Bar", card, 16, 104, s - 32, 18, Palette.BackgroundDeep).gameObject;
        var fill = Kit.Tint(Kit.Icon("Fill", barObj, 0, 0, s - 32, 18, Shape.RoundedRect, Palette.GiftBar), Shell.SchemeTint.GiftBar);
        fill.fillMethod = FillMethod.Horizontal;
        var bar = barObj.AddComponent<Slider>();
        bar.fill = fill;
        bar.minValue = 0;
        bar.maxValue = GiftCards.LEVELS_TO_DO;
        bar.value = 0;
        var counter = Kit.Label("Counter", card, 0, 136, s, 34, "0 / " + GiftCards.LEVELS_TO_DO, 26, Palette.Text);

        var buttons = MiddleBand("Buttons", card);
        var collected = MiddleBand("Collected", card);
        Kit.Icon("Check", collected, 22, 12, 40, 40, Shape.Check, Palette.Good);
        Kit.Label("Text", collected, 68, 8, 100, 48, "TAKEN", 30, Palette.Good, TextAlign.Left).bold = true;

        // The lock leaves the gift in view and says which level opens it.
        var lockImg = Kit.Box("Lock", card, 0, 62, s, s - 62, new Color(0.11f, 0.13f, 0.25f, 1f)).gameObject;
        Kit.Icon("Icon", lockImg, s / 2 - 18, 10, 36, 40, Shape.Lock, Palette.TextSoft);
        Kit.Label("Level", lockImg, 0, 56, s, 40, "LEVEL " + c.unlockLevel, 28, Palette.TextSoft);

        var info = new RewardInfo
        {
            card = c,
            heartTitle = heartTitle,
            heartDetail = heartDetail,
            doubleAmount = doubleAmount,
            unlockLevel = c.unlockLevel,
            levelsToDo = GiftCards.LEVELS_TO_DO,
            rewardValue = c.kind == GiftKind.Bombs ? c.value : 0,
            buttons = buttons,
            lockImg = lockImg,
            collected = collected,
            counter = counter,
            levelBar = bar,
            wl = wl,
        };

        switch (c.kind)
        {
            case GiftKind.Bombs:
                Kit.Btn("Collect", buttons, 8, 2, 104, 60, "COLLECT", Palette.Good, info.CollectGift);
                Kit.DarkCaption(Kit.Btn("Double", buttons, 118, 2, 50, 60, "x2", Palette.Accent, info.OfferDouble));
                break;
            case GiftKind.HeartRounds:
            case GiftKind.HeartSlot:
                Kit.Btn("Collect", buttons, 18, 2, s - 36, 60, "COLLECT", Palette.Good, info.CollectHeart);
                break;
            case GiftKind.Timerun:
                Kit.Btn("Play", buttons, 8, 2, 76, 60, "PLAY", Palette.Good, wl.GoTimerun);
                Kit.Btn("Later", buttons, 92, 2, 76, 60, "LATER", Palette.Button, info.LaterButton);
                break;
        }
        // Added last: the card reads its level and key the moment it is made.
        card.Add(info);
    }

    // An opaque strip over the caption and the bar, so what replaces them reads cleanly.
    private static GameObject MiddleBand(string name, GameObject card)
    {
        var band = Kit.Box(name, card, 0, 64, CardSize, 66, Palette.PanelLight, Shape.Rect, active: false);
        return band.gameObject;
    }

    private static (Shape icon, Color color, string amount, string caption) Face(GiftCard c) => c.kind switch
    {
        GiftKind.Bombs => (Shape.Bomb, Palette.Text, "x " + c.value, "BOMBS"),
        GiftKind.HeartRounds => (Shape.Heart, Palette.Bad, "x " + c.value, "HEART RUNS"),
        GiftKind.HeartSlot => (Shape.Heart, Palette.Bad, c.value < 0 ? "4TH" : "5TH", "HEART SLOT"),
        _ => (Shape.Clock, Palette.Accent, "NEW", "TIME RUN"),
    };
}
