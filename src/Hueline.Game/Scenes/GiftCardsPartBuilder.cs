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
    /// <summary>Taller than wide: the gift stays in view above two buttons.</summary>
    public const float CardHeight = 232f;
    public const float CardGap = 16f;
    /// <summary>The shelf's top on the win panel's card, below the score and the bomb stock.</summary>
    public const float ShelfY = 308f;

    /// <summary>Puts the shelf on the win panel's card and the doubling offer over it.</summary>
    public static void Build(WinLose wl)
    {
        var winCard = wl.winPanel.GetChild(0);
        var shelfObj = Kit.Obj("GiftCards", winCard, 20, ShelfY, 3 * CardSize + 2 * CardGap, CardHeight);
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
        const float s = CardSize, h = CardHeight;
        var bg = Kit.Box("Card_" + c.tag, shelf, 0, 0, s, h, Palette.PanelLight);
        bg.cornerRadius = 0.12f;
        var card = bg.gameObject;
        card.tag = c.tag;

        // Top: the gift, always in view, so a player sees what a button takes. Below it the bar and
        // the progress count, or the card's buttons once full, or its taken mark.
        var (icon, iconColor, amount, caption) = Face(c);
        Kit.Icon("GiftIcon", card, 16, 12, 50, 50, icon, iconColor);
        var amt = Kit.Label("Gift", card, 72, 10, s - 80, 54, amount, 40, Palette.Accent, TextAlign.Left);
        amt.bold = true;
        Kit.Label("Caption", card, 0, 66, s, 30, caption, 24, Palette.TextSoft);

        var barObj = Kit.Box("Bar", card, 16, 120, s - 32, 20, Palette.BackgroundDeep).gameObject;
        var fill = Kit.Tint(Kit.Icon("Fill", barObj, 0, 0, s - 32, 20, Shape.RoundedRect, Palette.GiftBar), Shell.SchemeTint.GiftBar);
        fill.fillMethod = FillMethod.Horizontal;
        var bar = barObj.AddComponent<Slider>();
        bar.fill = fill;
        bar.minValue = 0;
        bar.maxValue = GiftCards.LEVELS_TO_DO;
        bar.value = 0;
        var counter = Kit.Label("Counter", card, 0, 156, s, 44, "0 / " + GiftCards.LEVELS_TO_DO, 30, Palette.Text);

        var buttons = LowerBand("Buttons", card);
        var collected = LowerBand("Collected", card);
        Kit.Icon("Check", collected, 18, 44, 40, 40, Shape.Check, Palette.Good);
        Kit.Label("Text", collected, 64, 40, 104, 48, "TAKEN", 30, Palette.Good, TextAlign.Left).bold = true;

        // The lock leaves the gift in view and says which level opens it.
        var lockImg = Kit.Box("Lock", card, 0, 100, s, h - 100, new Color(0.11f, 0.13f, 0.25f, 1f)).gameObject;
        Kit.Icon("Icon", lockImg, s / 2 - 18, 20, 36, 40, Shape.Lock, Palette.TextSoft);
        Kit.Label("Level", lockImg, 0, 70, s, 40, "LEVEL " + c.unlockLevel, 28, Palette.TextSoft);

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

        // Buttons run the card's width, one above the other, so their captions read at the smallest window.
        switch (c.kind)
        {
            case GiftKind.Bombs:
                CardBtn("Collect", buttons, 0, "COLLECT", Palette.Good, info.CollectGift);
                Kit.DarkCaption(CardBtn("Double", buttons, 1, "x2", Palette.Accent, info.OfferDouble));
                break;
            case GiftKind.HeartRounds:
            case GiftKind.HeartSlot:
                CardBtn("Collect", buttons, 0.5f, "COLLECT", Palette.Good, info.CollectHeart);
                break;
            case GiftKind.Timerun:
                CardBtn("Play", buttons, 0, "PLAY", Palette.Good, wl.GoTimerun);
                CardBtn("Later", buttons, 1, "LATER", Palette.Button, info.LaterButton);
                break;
        }
        // Added last: the card reads its level and key the moment it is made.
        card.Add(info);
    }

    /// <summary>Height of a card's button and the size of its caption, in canvas units.</summary>
    public const float CardButtonHeight = 58f, CardButtonText = 30f;

    // Slot 0 is the upper place, 1 the lower, 0.5 between them for a card with one button.
    private static Button CardBtn(string name, GameObject band, float slot, string caption, Color color, Action onClick)
    {
        var b = Kit.Btn(name, band, 8, 6 + slot * (CardButtonHeight + 8), CardSize - 16, CardButtonHeight, caption, color, onClick);
        var label = b.gameObject.FindChild("Label").GetComponent<Text>();
        label.fontSize = CardButtonText;
        label.bold = true;
        return b;
    }

    // An opaque strip below the gift, over the bar and the count, so what replaces them reads cleanly.
    private static GameObject LowerBand(string name, GameObject card)
    {
        var band = Kit.Box(name, card, 0, 98, CardSize, CardHeight - 98, Palette.PanelLight, Shape.Rect, active: false);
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
