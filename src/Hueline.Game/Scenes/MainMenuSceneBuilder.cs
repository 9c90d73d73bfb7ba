/*
 * Builds the main menu with its panels, closed at first, and wires it to the components on the
 * Menu object. The components come first because button handlers are bound to those instances;
 * each visual part is then created and stored in the fields of the components that use it. Root
 * objects are made from back to front: background, dots, menu, shop, earned bombs, information,
 * settings, quit and fade, so moving a block changes what covers what. The drifting dots outlive a
 * scene, so they are looked up first and created only when none are found; the loading screen
 * raises them through the same method.
 */
using Hueline.Engine;
using Hueline.Engine.Animation;
using Hueline.Engine.Input;
using Hueline.Engine.Ui;
using Hueline.Game.Art;
using Hueline.Game.Consent;
using Hueline.Game.Menu;
using Hueline.Game.Shell;
using Hueline.Game.Timerun;

namespace Hueline.Game.Scenes;

/// <summary>
/// The main menu: stock and highscore, the level selector, both play buttons, and the shop,
/// information, data-sharing, reset and quit panels.
/// </summary>
public static class MainMenuSceneBuilder
{
    public static void Build()
    {
        Kit.Box("Background", null, 0, 0, Kit.W, Kit.H, Palette.Background, Shape.Rect);
        var particles = RaiseParticles() ?? CreateParticles();

        var menu = Kit.Obj("Menu", null, 0, 0, Kit.W, Kit.H);
        var mm = menu.AddComponent<MainMenu>();
        var shop = menu.AddComponent<MMShop>();
        var mq = menu.AddComponent<MiniQuit>();
        var share = menu.AddComponent<ShareDataControl>();
        var tre = menu.AddComponent<TimeRunEnable>();
        // Each part's references are set where the part is built, below.
        shop.mm = mm;
        share.particles = particles;

        // --- top bar: bomb stock with the shop button, and the information button
        var tools = Kit.Obj("Tools", menu, 0, 0, Kit.W, 160);
        shop.tools = tools;
        var stock = Kit.Box("BombStock", tools, 30, 40, 270, 96, Palette.Panel);
        stock.cornerRadius = 0.5f;
        Kit.Box("Icon", stock.gameObject, 14, 13, 70, 70, Palette.Text, Shape.Bomb);
        var bombsTxt = Kit.Label("Count", stock.gameObject, 90, 0, 100, 96, "0", 48, Palette.Text);
        mm.mmBombsTxt = bombsTxt;
        bombsTxt.bold = true;
        var buyBtn = Kit.Btn("BuyBombButton", stock.gameObject, 190, 13, 70, 70, "+", Palette.Accent, shop.OpenShop);
        mm.buyBombBtn = buyBtn;
        buyBtn.GetComponent<Image>().cornerRadius = 0.5f;
        Kit.DarkCaption(buyBtn);
        // The information button is the one that calls openSettingsPanel, whatever that name
        // suggests; the gear beside it opens the separate SettingsPanel.
        var infoBtn = Kit.Btn("InfoButton", tools, 600, 40, 96, 96, null, Palette.Panel, share.openSettingsPanel);
        share.infoBtn = infoBtn.gameObject;
        infoBtn.GetComponent<Image>().cornerRadius = 0.5f;
        Kit.Box("Icon", infoBtn.gameObject, 18, 18, 60, 60, Palette.Text, Shape.Info);
        // Created with a null handler, since the panel it opens is built near the end of Build;
        // onClick is set there. The reset button is handled the same way.
        var settingsBtn = Kit.Btn("SettingsButton", tools, 488, 40, 96, 96, null, Palette.Panel, null);
        settingsBtn.GetComponent<Image>().cornerRadius = 0.5f;
        Kit.Box("Icon", settingsBtn.gameObject, 18, 18, 60, 60, Palette.Text, Shape.Gear);

        // --- title with its two twinkles
        Kit.Label("Title", menu, 0, 180, Kit.W, 120, "HUELINE", 100, Palette.Text).bold = true;
        var sparkL = Kit.Sparkles("ParticleL", menu, 20, 170, 120, 140, Palette.Accent);
        mm.particleL = sparkL;
        var sparkR = Kit.Sparkles("ParticleR", menu, 580, 170, 120, 140, Palette.Accent, 0.9f);
        mm.particleR = sparkR;

        // --- highscore
        Kit.Label("HighscoreCaption", menu, 0, 330, Kit.W, 44, "HIGHSCORE", 32, Palette.TextSoft);
        var highscore = Kit.Label("Highscore", menu, 0, 376, Kit.W, 80, "0", 68, Palette.Accent);
        mm.highscoreTxt = highscore;
        highscore.bold = true;
        // The best of runs played below full pace, apart from the highscore and named as such.
        var assistBest = Kit.Label("AssistBest", menu, 0, 454, Kit.W, 40, "", 28, Palette.TextSoft, active: false);
        mm.assistBestTxt = assistBest;

        // --- level selector
        Kit.Label("LevelCaption", menu, 0, 500, Kit.W, 44, "LEVEL", 32, Palette.TextSoft);
        var left = Kit.Btn("LeftButton", menu, 150, 556, 110, 110, null, Palette.ButtonSoft, mm.Left, Key.Left);
        mm.leftBtn = left;
        Kit.Box("Arrow", left.gameObject, 25, 25, 60, 60, Palette.Text, Shape.ArrowLeft);
        var level = Kit.Label("Level", menu, 260, 556, 200, 110, "1", 80, Palette.Text);
        mm.LEVEL = level;
        level.bold = true;
        var right = Kit.Btn("RightButton", menu, 460, 556, 110, 110, null, Palette.ButtonSoft, mm.Right, Key.Right);
        mm.rightBtn = right;
        Kit.Box("Arrow", right.gameObject, 25, 25, 60, 60, Palette.Text, Shape.ArrowRight);

        // --- the two modes
        Kit.Btn("PlayButton", menu, 130, 730, 460, 140, "PLAY", Palette.Good, () => mm.EnableLoadingScene(true), Key.Enter);
        var trBtn = Kit.Btn("TimeRunButton", menu, 130, 900, 460, 120, "TIME RUN", Palette.Button, tre.ControlTRbutton);
        // The lock lies over the button and takes its clicks until the time run is unlocked.
        // Opaque, so the button's own caption does not show through the lock's text.
        var lockImg = Kit.Box("TRLocked", trBtn.gameObject, 0, 0, 460, 120, Color.Rgb(0x5A5F78));
        mm.trLocked = lockImg.gameObject;
        lockImg.cornerRadius = 0.3f;
        lockImg.raycastTarget = true;
        Kit.Box("Lock", lockImg.gameObject, 30, 25, 70, 70, Palette.Text, Shape.Lock);
        Kit.Label("Text", lockImg.gameObject, 100, 0, 350, 120, "TIME RUN\nWin level 20 to unlock", 28, Palette.Text);

        Kit.Btn("QuitButton", menu, 210, 1110, 300, 96, "Quit", Palette.ButtonSoft, mq.QuitConf);

        // --- shop panel, with the advert offer and its confirmation
        var shopPanel = Kit.Cover("ShopPanel", null, Palette.Dim);
        // Two components hold this panel, the shop and MiniQuit, so a replacement has to be given
        // to both.
        shop.shopPanel = shopPanel;
        mq.shopPanel = shopPanel;
        var shopCard = Kit.Card("Card", shopPanel, 640, 820);
        Kit.Label("Title", shopCard, 0, 40, 640, 70, "BOMB SHOP", 56, Palette.Text).bold = true;
        var close = Kit.Btn("CloseButton", shopCard, 540, 30, 80, 80, null, Palette.ButtonSoft, shop.CloseShop);
        close.GetComponent<Image>().cornerRadius = 0.5f;
        Kit.Box("Icon", close.gameObject, 20, 20, 40, 40, Palette.Text, Shape.Close);
        Kit.Label("Have", shopCard, 0, 130, 640, 50, "You have", 34, Palette.TextSoft);
        Kit.Box("Icon", shopCard, 230, 190, 70, 70, Palette.Text, Shape.Bomb);
        var shopBombs = Kit.Label("ShopBombs", shopCard, 310, 190, 120, 70, "0", 56, Palette.Text, TextAlign.Left);
        // This count belongs to the menu component, not to the shop, so the same component holds
        // both stock texts: this one and the one in the top bar.
        mm.mmShopBombTxt = shopBombs;
        shopBombs.bold = true;

        var shopBomb = Kit.Obj("ShopBomb", shopCard, 0, 300, 640, 480);
        shop.shopBomb = shopBomb;
        Kit.Box("BigBomb", shopBomb, 250, 20, 140, 140, Palette.Accent, Shape.Bomb);
        Kit.Label("Offer", shopBomb, 20, 190, 600, 110, "Watch an advert\nand get 5 bombs", 40, Palette.Text);
        Kit.Btn("GetBombsButton", shopBomb, 120, 330, 400, 120, "Get 5 bombs", Palette.Good, shop.OpenConfirm);
        var shopSparkL = Kit.Sparkles("ParticleL", shopCard, 120, 300, 120, 160, Palette.Accent);
        shop.particleL = shopSparkL;
        var shopSparkR = Kit.Sparkles("ParticleR", shopCard, 400, 300, 120, 160, Palette.Accent, 0.9f);
        shop.particleR = shopSparkR;

        // Sits at the same spot on the card as ShopBomb (0, 300), so the two would overlap if both
        // were active. It is created inactive, and the shop component holds both.
        var confirm = Kit.Obj("ConfirmPanel", shopCard, 0, 300, 640, 500, active: false);
        shop.confirmPanel = confirm;
        Kit.Label("Question", confirm, 20, 0, 600, 110, "Watch a short advert\nto earn 5 bombs?", 40, Palette.Text);
        Kit.Btn("WatchButton", confirm, 120, 150, 400, 110, "Watch", Palette.Good, shop.ConfirmClicked, Key.Enter);
        Kit.Btn("NotNowButton", confirm, 170, 300, 300, 100, "Not now", Palette.ButtonSoft, shop.CloseConfirm);

        var reward = menu.AddComponent<MMReward>();
        shop.mmReward = reward;
        reward.mmShop = shop;
        AdParts.RewardedPanels(reward);

        // --- bombs earned: the bomb pops in with the amount, then the stock texts catch up
        var earn = Kit.Cover("BombEarnPanel", null, Palette.Dim);
        mm.bombEarnPanel = earn;
        var earnBomb = Kit.Box("Bomb", earn, 260, 460, 200, 200, Palette.Accent, Shape.Bomb);
        var earned = Kit.Label("Earned", earn, 0, 690, Kit.W, 110, "x 5", 96, Palette.Text);
        mm.mmEarnedBombsTxt = earned;
        earned.bold = true;
        var bombAnim = earn.AddComponent<Animator>();
        mm.bombAnim = bombAnim;
        bombAnim.updateMode = AnimatorUpdateMode.UnscaledTime;
        // The parts overlap in time: the bomb grows to 1.3 by 0.35 s and settles at 1 by 0.55, the
        // amount stays invisible until 0.4 and is full at 0.7, and the last track, which names no
        // child, fades the panel itself from 1.3 to 1.6 s. The other tracks find their targets by
        // child name, so renaming Bomb or Earned means changing the tracks too.
        bombAnim.AddState(new AnimState("Earn", 1.6f)
            .With(new Track("Bomb", AnimProperty.Scale, new KeyFrame(0, 0), new KeyFrame(0.35f, 1.3f), new KeyFrame(0.55f, 1f)))
            .With(new Track("Bomb", AnimProperty.Rotation, new KeyFrame(0, -20), new KeyFrame(0.55f, 0)))
            .With(new Track("Earned", AnimProperty.Alpha, new KeyFrame(0, 0), new KeyFrame(0.4f, 0), new KeyFrame(0.7f, 1)))
            .With(new Track(AnimProperty.Alpha, new KeyFrame(0, 1), new KeyFrame(1.3f, 1), new KeyFrame(1.6f, 0))));
        _ = earnBomb;

        // --- information panel: the policy link, data sharing and the full reset
        var infoPanel = Kit.Cover("InfoPanel", null, Palette.Dim);
        mq.infoPanel = infoPanel;
        share.infoPanel = infoPanel;
        var infoCard = Kit.Card("Card", infoPanel, 640, 960);
        Kit.Label("Title", infoCard, 0, 40, 640, 70, "INFORMATION", 52, Palette.Text).bold = true;
        Kit.Label("About", infoCard, 30, 130, 580, 110,
            "Hueline: match the colours,\nrow by row. Thanks for playing!", 34, Palette.TextSoft);

        var (mini, link) = Kit.PolicyLinkPill<MiniPolicy>(infoCard, 120, 280);

        Kit.Btn("DataSharingButton", infoCard, 120, 420, 400, 110, "Data sharing", Palette.Button, share.OpenSharePanel);
        var resetBtn = Kit.Btn("ResetButton", infoCard, 120, 570, 400, 110, "Reset all progress", Palette.Bad, null);
        // GoBack also serves the Keep sharing button on the share panel, so a change to it affects
        // the way out of both.
        Kit.Btn("BackButton", infoCard, 170, 800, 300, 110, "Back", Palette.ButtonSoft, share.GoBack);

        // A child of the information panel, like ResetConfirm and the connection error panel
        // below, so these lie above the information card and belong to its panel.
        var sharePanel = Kit.Cover("SharePanel", infoPanel, Palette.Dim);
        share.sharePanel = sharePanel;
        var shareCard = Kit.Card("Card", sharePanel, 620, 620);
        Kit.Label("Title", shareCard, 0, 40, 620, 70, "Stop sharing data?", 48, Palette.Text).bold = true;
        Kit.Label("Text", shareCard, 30, 130, 560, 200,
            "The game will forget that you\naccepted the privacy policy.\nYou will need to accept it\nagain before you can play.", 34, Palette.TextSoft);
        Kit.Btn("StopSharingButton", shareCard, 110, 370, 400, 100, "Stop sharing", Palette.Bad, share.StopSharing);
        Kit.Btn("KeepSharingButton", shareCard, 110, 490, 400, 100, "Keep sharing", Palette.ButtonSoft, share.GoBack);

        var resetConf = Kit.Cover("ResetConfirm", infoPanel, Palette.Dim);
        var resetCard = Kit.Card("Card", resetConf, 620, 720);
        Kit.Label("Title", resetCard, 0, 40, 620, 70, "Reset everything?", 48, Palette.Text).bold = true;
        Kit.Label("Text", resetCard, 30, 130, 560, 300,
            "Your levels, bombs, highscore\nand settings will be deleted.\n\nThe next time you start the game,\nyou will be asked to accept the\nprivacy policy again.",
            30, Palette.TextSoft);
        Kit.Btn("ResetYesButton", resetCard, 110, 470, 400, 100, "Reset", Palette.Bad, mq.ResetYes);
        // No component holds ResetConfirm, so this lambda and the one on the reset button, which
        // capture the local, are what close and open it.
        Kit.Btn("CancelButton", resetCard, 110, 590, 400, 100, "Cancel", Palette.ButtonSoft, () => resetConf.SetActive(false));
        resetBtn.onClick = () => resetConf.SetActive(true);

        var linkError = Kit.ConnectionErrorPanel("ConnectionErrorPanel", infoPanel,
            "Please connect to the internet\nto read the policy.", out var linkOk);
        // PolicyLinkPill returned mini before this panel existed, so its field and the OK button's
        // handler are filled in here.
        mini.connectionErrorPanel = linkError;
        linkOk.onClick = mini.CloseConnectionErrorPanel;

        // --- settings, over the menu
        var settings = SettingsPartBuilder.Build();
        settingsBtn.onClick = () => settings.Open();

        // --- quit confirmation, above every other panel
        var quitConf = Kit.Cover("QuitConfirm", null, Palette.Dim);
        mq.quitConf = quitConf;
        var quitCard = Kit.Card("Card", quitConf, 600, 460);
        Kit.Label("Title", quitCard, 0, 50, 600, 70, "Quit Hueline?", 52, Palette.Text).bold = true;
        Kit.Label("Text", quitCard, 0, 130, 600, 50, "Your progress is saved.", 32, Palette.TextSoft);
        Kit.Btn("QuitYesButton", quitCard, 40, 250, 250, 110, "Quit", Palette.Bad, mq.QuitYes);
        // Enter is bound to Stay, not to Quit, so the key that starts a level from the menu does
        // not confirm leaving.
        Kit.Btn("QuitNoButton", quitCard, 310, 250, 250, 110, "Stay", Palette.Good, mq.QuitNo, Key.Enter);

        // Shown while the policy screen is being reached after data sharing was stopped.
        var (cover, _) = Kit.Fade("CoverPanel", null, 0.8f);
        share.coverPanel = cover;

        Kit.FadeIn("FadeIn", null);

        // Panels start closed.
        shopPanel.SetActive(false);
        earn.SetActive(false);
        infoPanel.SetActive(false);
        sharePanel.SetActive(false);
        resetConf.SetActive(false);
        linkError.SetActive(false);
        quitConf.SetActive(false);
    }

    /// <summary>
    /// The kept-alive dots, if a menu made them earlier: moved up just above the new background
    /// so they float behind the screen's contents again. Null when there are none.
    /// </summary>
    public static GameObject RaiseParticles()
    {
        var dots = GameObject.Find(Particles.NAME);
        // Null tells the menu to create new dots, while the loading screen ignores the result.
        // Dots that sit under a parent are returned where they are, unmoved, and still count as
        // found.
        if (dots == null || dots.Parent != null) return dots;
        // The dots are already a root here, so this changes no parent; it is called for its effect
        // on order, which puts them last among the roots made so far. Callers therefore run this
        // right after making the background and before making the rest of the screen.
        dots.SetParent(null);
        return dots;
    }

    /// <summary>Slow, faint dots in the game's colours drifting up the screen; they never catch clicks.</summary>
    private static GameObject CreateParticles()
    {
        // RaiseParticles finds the dots by this name, so both must keep using Particles.NAME. The
        // root starts at 0, 0 with the canvas size, which lets the dots' positions be measured
        // against the canvas edges.
        var root = Kit.Obj(Particles.NAME, null, 0, 0, Kit.W, Kit.H);
        const int count = 18;
        for (int i = 0; i < count; i++)
        {
            // Spread by fixed irrational steps, so the dots look scattered but never depend on the seed.
            float fx = (i * 0.618034f + 0.1f) % 1f, fy = (i * 0.381966f + 0.27f) % 1f;
            // 7 and 18 share no factor, so the 18 dots take each whole size from 10 to 27 once:
            // 10, 17, 24, 13 and so on. Another count would lose that even spread.
            float size = 10 + (i * 7) % 18;
            // Keeps a dot's left edge between 20 and Kit.W - 20. Dot 0 has fx 0.1 and fy 0.27, dot
            // 1 has 0.718 and 0.652.
            float x = 20 + fx * (Kit.W - 40), y = fy * Kit.H;
            var col = Palette.Squares[i % Palette.Squares.Length].WithAlpha(0.3f);
            var dot = Kit.Tint(Kit.Box("Dot" + i, root, x, y, size, size, col, Shape.Circle), i % Palette.Squares.Length);
            // Loops last 11 to 18 s (11, 14, 17, 12 for the first four), so neighbouring dots
            // drift out of step.
            float length = 11 + (i * 3) % 8;
            // Up and off the top, then round again from below the bottom edge.
            float up = y + size + 20, rest = Kit.H - y + 20;
            // Both distances are measured from the resting y. Moving by -up leaves the dot's lower
            // edge 20 above the top, since y - up + size = -20, and moving by rest puts its upper
            // edge 20 below the bottom. The loop is split in proportion to them, so both legs run
            // at one speed: with up 300, rest 900 and length 12, tTop is 3 s, and 300 in 3 s
            // matches 900 in 9 s.
            float tTop = length * up / (up + rest);
            var anim = dot.gameObject.AddComponent<Animator>();
            anim.updateMode = AnimatorUpdateMode.UnscaledTime;
            // Two keys share the time tTop: the first ends the climb, the second starts below the
            // bottom edge, which gives a jump out of view instead of a slide back down. Each of
            // the three tracks ends on the value it began with, so the loop closes without a
            // visible step.
            anim.AddState(new AnimState("Float", length).Loop()
                .With(new Track(AnimProperty.OffsetY, new KeyFrame(0, 0), new KeyFrame(tTop, -up), new KeyFrame(tTop, rest), new KeyFrame(length, 0)))
                .With(new Track(AnimProperty.OffsetX, new KeyFrame(0, 0), new KeyFrame(length * 0.25f, 14), new KeyFrame(length * 0.5f, 0),
                    new KeyFrame(length * 0.75f, -14), new KeyFrame(length, 0)))
                .With(new Track(AnimProperty.ImageAlpha, new KeyFrame(0, 0.22f), new KeyFrame(length * 0.5f, 0.42f), new KeyFrame(length, 0.22f))));
        }
        root.AddComponent<Particles>();
        return root;
    }
}
